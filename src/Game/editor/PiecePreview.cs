using System.Numerics;
using JellyRain.Engine;
using JellyRain.Engine.Content;
using JellyRain.Engine.Physics;

namespace JellyRain.Game.Editor;

/// <summary>
/// A piece as the editor shows it: a real copy of its template, so it looks exactly as in play,
/// but still: its physics and its reactions to candies are switched off before it wakes, and a
/// ticket is shown although the game hides it until one is due.
/// </summary>
public static class PiecePreview
{
    /// <summary>The piece's template with its level overrides, as one object.</summary>
    public static Template TemplateOf(AssetLoader assets, LevelPiece piece) =>
        assets.ParseTemplate(LevelDocument.PieceLine(piece), piece.Use);

    /// <summary>A still copy of <paramref name="template"/> under <paramref name="parent"/>.</summary>
    public static GameObject Create(World world, Template template, GameObject parent)
    {
        var holder = world.CreateObject("preview holder");
        holder.SetActive(false);
        var obj = world.Instantiate(template, holder);
        foreach (var component in Descendants(obj).SelectMany(o => o.Components))
        {
            // A piece's own layer (lines and tickets are drawn over the candies) would sort it under the editor.
            if (IsLive(component) || component is Engine.UI.Canvas) component.Enabled = false;
        }
        obj.SetActive(true);
        obj.SetParent(parent, worldPositionStays: false);
        world.Destroy(holder);
        return obj;
    }

    /// <summary>Physics, and the game's components that react to candies or the finger.</summary>
    private static bool IsLive(Component component) =>
        component is Collider2D or Rigidbody2D or SurfaceEffector2D
        || (component.GetType().Namespace == typeof(LevelManager).Namespace && component.GetType().Name.EndsWith("Control", StringComparison.Ordinal));

    private static IEnumerable<GameObject> Descendants(GameObject root)
    {
        yield return root;
        foreach (var child in root.Children)
        {
            foreach (var d in Descendants(child)) yield return d;
        }
    }

    /// <summary>
    /// What a piece draws, as a size and the centre of that box about the piece's own place: more than
    /// its size where parts stand outside it (a spring's pad and coils hang below its area by about the
    /// area's height; a timed gate's housing and lamp stand beside its shutter).
    /// </summary>
    public static (Vector2 Size, Vector2 Centre) Extent(LevelPiece piece)
    {
        var size = LevelProblems.SizeOf(piece);
        if (piece.Use.EndsWith("LaunchPad", StringComparison.Ordinal)) return (size + new Vector2(0, size.Y), new Vector2(0, -size.Y / 2));
        if (piece.Use != PieceCatalog.TimedGate) return (size, Vector2.Zero);
        float lamp = TimedGateShape.DefaultLampSize;
        var layout = TimedGateShape.Layout(size, piece.Rot, TimedGateShape.DefaultHousingLip, lamp);
        var housing = layout.Housing;
        var min = Vector2.Min(-layout.Board / 2, housing.At - housing.Size / 2);
        var max = Vector2.Max(layout.Board / 2, Vector2.Max(housing.At + housing.Size / 2, layout.Lamp + new Vector2(lamp * 0.56f)));
        return (max - min, (min + max) / 2);
    }

    /// <summary>Scales a preview to fit inside <paramref name="box"/> (a palette picture).</summary>
    public static void FitInto(GameObject preview, Vector2 size, Vector2 box)
    {
        float scale = MathF.Min(box.X / MathF.Max(1, size.X), box.Y / MathF.Max(1, size.Y));
        preview.LocalScale = new Vector3(MathF.Min(scale, 1.2f), MathF.Min(scale, 1.2f), 1);
    }
}
