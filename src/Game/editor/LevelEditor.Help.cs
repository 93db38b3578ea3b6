using System.Numerics;
using JellyRain.Engine;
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

    private static readonly Dictionary<string, string> ButtonTips = new()
    {
        ["backBtn"] = "Back to the level select (Escape)",
        ["newBtn"] = "Start a new level",
        ["undoBtn"] = "Undo (Z or Ctrl+Z)",
        ["redoBtn"] = "Redo (Y)",
        ["copyBtn"] = "Copy the selected piece (Ctrl+D)",
        ["deleteBtn"] = "Delete the selected piece (Delete)",
        ["saveBtn"] = "Save into My levels (Ctrl+S)",
        ["checkBtn"] = "Check: play it 10 times while you go on building",
        ["playBtn"] = "Play it (Tab or F5; Tab again comes back)",
        ["zoomOutBtn"] = "Zoom out (mouse wheel)",
        ["zoomInBtn"] = "Zoom in (mouse wheel)",
        ["fitBtn"] = "Show every piece (F)",
        ["helpBtn"] = "All the keys (?)",
    };

    /// <summary>The keys, a line each: what to press, then what it does.</summary>
    public static readonly (string Keys, string Does)[] KeyList =
    [
        ("Drag from the palette", "place a piece (a click: in the middle)"),
        ("Press, drag", "select, move (Shift: move freely)"),
        ("Shift+press, drag a box", "select more pieces; Ctrl+A all"),
        ("Yellow / blue handle", "size / turn (Shift: freely)"),
        ("Q, E", "turn a step of 15 degrees"),
        ("Arrow keys", "nudge 10 (Shift: 1)"),
        ("Delete, Backspace", "delete the selected piece"),
        ("Ctrl+D", "copy the selected piece"),
        ("Ctrl+C, Ctrl+V", "copy pieces (or the level) as text, paste"),
        ("Z or Ctrl+Z, Y", "undo, redo"),
        ("Ctrl+S", "save"),
        ("Tab or F5", "play the level; Tab again comes back"),
        ("Mouse wheel", "zoom about the pointer"),
        ("Middle drag, Space+drag", "move the view"),
        ("F", "show every piece"),
        ("Escape", "let go of the selection, then back"),
        ("?", "this list"),
    ];

    private GameObject? tip;
    private GameObject? tipFor;
    private float tipRest;
    private Vector2 tipPoint = new(float.NaN);
    private GameObject? keyList;

    public bool KeyListShown => keyList is { ActiveSelf: true };

    /// <summary>The tip of a toolbar, zoom or palette button, or null for any other object.</summary>
    public static string? TipOf(GameObject button)
    {
        if (ButtonTips.TryGetValue(button.Name, out var text)) return text;
        if (button.Parent?.Name != "palette") return null;
        var kind = PieceCatalog.Palette.FirstOrDefault(k => k.CellName == button.Name);
        return kind == null ? null : $"{kind.Label}: {PieceCatalog.Describe(kind)}. Drag it onto the level";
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
        var label = tip.Find("text")!.GetComponent<Text>()!;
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
        return obj;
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
        var card = Plain(panel, "card", Vector2.Zero, new Vector2(660, 120 + KeyList.Length * 40), new Color(1f, 0.97f, 0.94f, 1f));
        card.Shape = ImageShape.RoundedRect;
        card.CornerRadius = 36;
        float top = card.GameObject.Size.Y / 2;
        AddLine(card.GameObject, "title", "Keys", new Vector2(0, top - 46), 600, 38, TextAlign.Center);
        for (int i = 0; i < KeyList.Length; i++)
        {
            float y = top - 104 - i * 40;
            AddLine(card.GameObject, "keys" + (i + 1), KeyList[i].Keys, new Vector2(-170, y), 290, 21, TextAlign.Right);
            AddLine(card.GameObject, "does" + (i + 1), KeyList[i].Does, new Vector2(152, y), 330, 21, TextAlign.Left);
        }
        AddLine(card.GameObject, "close", "Press anywhere, ? or Escape to close", new Vector2(0, -top + 30), 600, 17, TextAlign.Center);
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
