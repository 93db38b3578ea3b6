using System.Numerics;
using JellyRain.Engine;
using JellyRain.Engine.Storage;
using JellyRain.Engine.UI;

namespace JellyRain.Game;

/// <summary>
/// The banner that tells the player their progress is not being kept this run (another copy of
/// the game holds the data folder, the folder cannot be written, a save failed). It sits on the
/// persistent root over every screen, shows once, when that is first known, for
/// <see cref="ShownSeconds"/>, and never takes a touch.
/// </summary>
public sealed class SaveNotice : Component
{
    public const string ObjectName = "saveNotice";
    public const float ShownSeconds = 10f;

    // Near the bottom edge, below the menu's buttons, clear of the counters along the top.
    private const float BannerY = -572f;

    private GameObject? banner;
    private bool said;
    private float shownFor;

    protected override void Update()
    {
        if (!said && Prefs.NotKeptReason is { } reason)
        {
            said = true;
            banner = Build(reason);
        }
        if (banner == null || !banner.ActiveSelf) return;
        shownFor += Time.UnscaledDeltaTime;
        if (shownFor >= ShownSeconds) banner.SetActive(false);
    }

    /// <summary>The reason as the player reads it: its first words, before any technical detail in brackets.</summary>
    public static string ShortReason(string reason)
    {
        int detail = reason.IndexOf(" (", StringComparison.Ordinal);
        string shown = detail > 0 ? reason[..detail] : reason;
        return shown.Length == 0 ? shown : char.ToUpperInvariant(shown[0]) + shown[1..];
    }

    private GameObject Build(string reason)
    {
        var root = World.CreateObject(ObjectName, GameObject);
        root.AddComponent<Canvas>().SortOrder = 50;
        root.LocalPosition = new Vector3(0, BannerY, 0);

        var back = World.CreateObject("bg", root);
        back.Size = new Vector2(680, 92);
        var image = back.AddComponent<Image>();
        image.Shape = ImageShape.RoundedRect;
        image.CornerRadius = 24;
        image.Color = new Color(0.12f, 0.1f, 0.2f, 0.86f);
        image.RaycastTarget = false;

        Line(root, "title", "", 30, 18).Key = "notice.notKept";
        var because = Line(root, "reason", "", 22, -22);
        if (ReasonKey(reason) is { } key) because.Key = key;
        else because.Value = SavedText.Show(ShortReason(reason));
        return root;
    }

    /// <summary>The text for the reasons the game itself gives; another one is shown as it is.</summary>
    private static string? ReasonKey(string reason) =>
        reason.StartsWith("another copy of the game", StringComparison.Ordinal) ? "notice.otherCopy"
        : reason.StartsWith("the data folder cannot be made", StringComparison.Ordinal) ? "notice.folderNotMade"
        : reason.StartsWith("the data folder cannot be written", StringComparison.Ordinal) ? "notice.folderNotWritable"
        : reason.StartsWith("the preferences could not be saved", StringComparison.Ordinal) ? "notice.saveFailed"
        : reason.StartsWith(FilePreferencesStorage.FileName + " ", StringComparison.Ordinal) ? "notice.saveUnreadable"
        : null;

    private Text Line(GameObject parent, string name, string value, float size, float y)
    {
        var line = World.CreateObject(name, parent);
        line.Size = new Vector2(660, size + 8);
        line.LocalPosition = new Vector3(0, y, 0);
        var text = line.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = new Color(1f, 0.93f, 0.6f, 1f);
        return text;
    }
}
