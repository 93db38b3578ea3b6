using System.Numerics;
using JellyRain.Engine;
using JellyRain.Engine.Hosting;

namespace JellyRain.Game.Editor;

/// <summary>
/// The editor in a landscape window: the level in the middle, the palette to its right and the
/// status, settings, problems and check in a column to its left, in the room beside the canvas.
/// A portrait window keeps the layout of the scene (everything under the level).
/// </summary>
public sealed partial class LevelEditor
{
    /// <summary>Room needed each side of the canvas (canvas units) for the wide layout.</summary>
    public const float WideRoom = 420;

    /// <summary>The level's scale in a wide window, where it has the canvas's whole height.</summary>
    public const float WideViewScale = 0.88f;

    private const float ColumnWidth = 400;

    private readonly Dictionary<GameObject, (Vector3 Pos, Vector2 Size)> portrait = new();
    private bool? wideShown;

    public bool Wide => wideShown == true;

    /// <summary>Lays the screen out for the window's shape when that changes.</summary>
    private void FollowWindowShape()
    {
        var area = World.Services.Get<ScreenArea>();
        bool wide = area != null && area.SideRoom >= WideRoom;
        if (area != null) area.UseWidth = wide;
        if (wide == wideShown) return;
        wideShown = wide;
        if (portrait.Count == 0) RememberPortrait();
        foreach (var (obj, place) in portrait)
        {
            obj.LocalPosition = place.Pos;
            obj.Size = place.Size;
        }
        view.LocalScale = new Vector3(wide ? WideViewScale : ViewScale, wide ? WideViewScale : ViewScale, 1);
        ApplyCamera();
        if (wide) LayOutWide();
        shownProblems = null; // the list is laid out again for its new size
        shownVersion = -1;
    }

    private void RememberPortrait()
    {
        foreach (var path in new[] { "view", "frame", "zoomBar", "palette", "status", "status/text", "settings", "settings/none",
                     "settings/slot1", "settings/slot2", "settings/slot3", "settings/slot4", "problems", "problems/Viewport",
                     "problems/Viewport/Content", "check" })
        {
            if (GameObject.Find(path) is { } obj) portrait[obj] = (obj.LocalPosition, obj.Size);
        }
    }

    private void LayOutWide()
    {
        // The level fills the height under the toolbar; the palette and the column stand beside it.
        var viewAt = new Vector3(0, -50, 0);
        var half = view.Size * WideViewScale / 2;
        Place("view", viewAt);
        Place("frame", viewAt);
        Resize("frame", half * 2 + new Vector2(4));
        Place("zoomBar", viewAt + new Vector3(half.X - 130, -half.Y + 30, 0));
        Place("palette", new Vector3(half.X + 20 + 102, -50, 0));
        float ColumnX = -half.X - 30 - ColumnWidth / 2;
        Place("status", new Vector3(ColumnX, 400, 0));
        Resize("status/text", new Vector2(ColumnWidth, 40));
        Place("settings", new Vector3(ColumnX, 250, 0));
        Place("settings/none", new Vector3(0, 0, 0));
        Resize("settings/none", new Vector2(ColumnWidth, 80));
        for (int i = 1; i <= 4; i++) Place($"settings/slot{i}", new Vector3(0, 62 - (i - 1) * 62, 0));
        Place("problems", new Vector3(ColumnX, -120, 0));
        foreach (var path in new[] { "problems", "problems/Viewport", "problems/Viewport/Content" }) Resize(path, new Vector2(ColumnWidth, 200));
        Place("check", new Vector3(ColumnX + 80, -330, 0));
    }

    private void Place(string path, Vector3 at)
    {
        if (GameObject.Find(path) is { } obj) obj.LocalPosition = at;
    }

    private void Resize(string path, Vector2 size)
    {
        if (GameObject.Find(path) is { } obj) obj.Size = size;
    }

    protected override void OnDestroy()
    {
        if (World.Services.Get<ScreenArea>() is { } area) area.UseWidth = false;
    }
}
