using System.Numerics;
using JellyRain.Engine;
using JellyRain.Engine.Language;
using JellyRain.Engine.UI;

namespace JellyRain.Game.Editor;

/// <summary>
/// The editor's help: a tip under the pointer for every toolbar and palette button (what it does
/// and its key), and the list of keys on "?" (Shift and /, or the ? button).
/// </summary>
public sealed partial class LevelEditor
{
    /// <summary>How long the pointer rests on a button before its tip shows.</summary>
    public const float TipDelay = 0.4f;

    /// <summary>The tips of the toolbar and zoom buttons, by button: keys of the text tables.</summary>
    private static readonly Dictionary<string, string> ButtonTips = new()
    {
        ["backBtn"] = "editorTip.back",
        ["newBtn"] = "editorTip.new",
        ["undoBtn"] = "editorTip.undo",
        ["redoBtn"] = "editorTip.redo",
        ["copyBtn"] = "editorTip.copy",
        ["deleteBtn"] = "editorTip.delete",
        ["saveBtn"] = "editorTip.save",
        ["checkBtn"] = "editorTip.check",
        ["playBtn"] = "editorTip.play",
        ["zoomOutBtn"] = "editorTip.zoomOut",
        ["zoomInBtn"] = "editorTip.zoomIn",
        ["fitBtn"] = "editorTip.fit",
        ["helpBtn"] = "editorTip.help",
    };

    /// <summary>The lines of the list of keys, each a pair of texts: "editorKeys.NAME.keys" (what to press) and "editorKeys.NAME.does".</summary>
    private static readonly string[] KeyLines =
        ["place", "select", "selectMore", "handles", "turn", "nudge", "delete", "copy", "clipboard", "undo", "save", "rename", "play", "zoom", "pan", "fit", "escape", "help"];

    /// <summary>The keys, a line each: what to press, then what it does, in the player's language.</summary>
    public static (string Keys, string Does)[] KeyList =>
        KeyLines.Select(line => (Strings.Get($"editorKeys.{line}.keys"), Strings.Get($"editorKeys.{line}.does"))).ToArray();

    private GameObject? tip;
    private Text? tipLabel;
    private GameObject? tipFor;
    private float tipRest;
    private Vector2 tipPoint = new(float.NaN);
    private GameObject? keyList;

    public bool KeyListShown => keyList is { ActiveSelf: true };

    /// <summary>The tip of a toolbar, zoom or palette button, or null for any other object.</summary>
    public static string? TipOf(GameObject button)
    {
        if (ButtonTips.TryGetValue(button.Name, out var key)) return Strings.Get(key);
        if (button.Parent?.Name == "status") return Strings.Get("editorTip.rename");
        if (button.Parent?.Name != "palette") return null;
        var kind = PieceCatalog.Palette.FirstOrDefault(k => k.CellName == button.Name);
        return kind == null ? null : Strings.Format("editorTip.piece", kind.Shown, PieceCatalog.Describe(kind));
    }

    /// <summary>Shows the tip of the button the pointer has rested on, while no button is held.</summary>
    private void ShowTip(Vector2 p)
    {
        // Looked up again only when the pointer moves: a resting pointer rests on the same button.
        var over = tipFor;
        if (Input.PointerHeld || gesture != Gesture.None) over = null;
        else if (p != tipPoint || over == null) over = World.UI.HitTest(p);
        tipPoint = p;
        if (over != tipFor)
        {
            tipFor = over;
            tipRest = 0;
            tip?.SetActive(false);
        }
        if (over == null || TipOf(over) is not { } text) return;
        tipRest += Time.DeltaTime;
        if (tipRest < TipDelay || tip is { ActiveSelf: true }) return;
        tip ??= BuildTip();
        var label = tipLabel!;
        label.Value = text;
        // About 11 units a letter at this size; the tip stays inside the canvas.
        float width = Math.Clamp(text.Length * 11 + 30, 120, 600);
        tip.Size = new Vector2(width, 40);
        label.GameObject.Size = new Vector2(width - 20, 32);
        var at = new Vector2(over.Position.X, over.Position.Y - over.Size.Y / 2 - 28);
        if (at.Y < -600) at.Y = over.Position.Y + over.Size.Y / 2 + 28;
        at.X = Math.Clamp(at.X, -360 + width / 2 + 4, 360 - width / 2 - 4);
        tip.Position = new Vector3(at, 0);
        tip.SetActive(true);
    }

    private GameObject BuildTip()
    {
        var obj = World.CreateObject("tip", dragLayer);
        var back = obj.AddComponent<Image>();
        back.Color = new Color(0.12f, 0.08f, 0.2f, 0.94f);
        back.Shape = ImageShape.Pill;
        back.RaycastTarget = false;
        var label = World.CreateObject("text", obj).AddComponent<Text>();
        label.FontSize = 19;
        label.MinFontSize = 13;
        label.Font = statusFont;
        label.OutlineWidth = 0;
        tipLabel = label;
        return obj;
    }

    /// <summary>Asks for the level's name (F2, or a press on the status line), as a step of history.</summary>
    public void AskName()
    {
        var title = Model.Document.Title;
        session.Question?.AskName(Strings.Get("editor.renameTitle"), Strings.Format("editor.renameText", title), title,
            Strings.Get("editor.rename"), typed => Model.Retitle(typed));
    }

    /// <summary>The status line's name takes a press: it asks for the level's name.</summary>
    private void MakeNamePressable()
    {
        var line = GameObject.Find("status/text");
        if (line == null) return;
        var hit = line.AddComponent<Image>();
        hit.Color = new Color(0, 0, 0, 0);
        line.AddComponent<Button>().OnClick.AddListener(AskName);
    }

    /// <summary>Opens or closes the list of keys.</summary>
    public void ToggleKeyList()
    {
        keyList ??= BuildKeyList();
        keyList.SetActive(!keyList.ActiveSelf);
        tip?.SetActive(false);
    }

    private GameObject BuildKeyList()
    {
        var panel = World.CreateObject("keyList", dragLayer);
        panel.Size = new Vector2(720, 1280);
        var dim = panel.AddComponent<Image>();
        dim.Color = new Color(0.16f, 0.09f, 0.22f, 0.72f);
        panel.AddComponent<Button>().OnClick.AddListener(ToggleKeyList);
        var lines = KeyList;
        var card = Plain(panel, "card", Vector2.Zero, new Vector2(660, 120 + lines.Length * 40), new Color(1f, 0.97f, 0.94f, 1f));
        card.Shape = ImageShape.RoundedRect;
        card.CornerRadius = 36;
        float top = card.GameObject.Size.Y / 2;
        AddLine(card.GameObject, "title", Strings.Get("editorKeys.title"), new Vector2(0, top - 46), 600, 38, TextAlign.Center);
        for (int i = 0; i < lines.Length; i++)
        {
            float y = top - 104 - i * 40;
            AddLine(card.GameObject, "keys" + (i + 1), lines[i].Keys, new Vector2(-170, y), 290, 21, TextAlign.Right);
            AddLine(card.GameObject, "does" + (i + 1), lines[i].Does, new Vector2(152, y), 330, 21, TextAlign.Left);
        }
        AddLine(card.GameObject, "close", Strings.Get("editorKeys.close"), new Vector2(0, -top + 30), 600, 17, TextAlign.Center);
        panel.SetActive(false);
        return panel;
    }

    private void AddLine(GameObject parent, string name, string value, Vector2 at, float width, float size, TextAlign align)
    {
        var obj = World.CreateObject(name, parent);
        obj.Size = new Vector2(width, size * 1.5f);
        obj.LocalPosition = new Vector3(at, 0);
        var text = obj.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.MinFontSize = size * 0.7f;
        text.Alignment = align;
        text.Font = statusFont;
        text.Color = new Color(0.35f, 0.23f, 0.39f, 1f);
        text.OutlineWidth = 0;
    }
}
