using System.Globalization;
using System.Numerics;
using JellyRain.Engine.Hosting;

namespace JellyRain.Engine.UI;

/// <summary>
/// A one-line text the player types into, on an object with a "text" child: a blinking caret, a
/// selection (Shift with the arrows, Home and End, a drag, Ctrl+A), Backspace and Delete, and the
/// clipboard (Ctrl+C, Ctrl+X, Ctrl+V). It takes only the characters the fonts can show, up to
/// <see cref="MaxLength"/>. Enter submits, Escape cancels; neither leaves it by itself.
/// </summary>
public sealed class TextField : Component
{
    private const float Padding = 14;
    private const float BlinkPeriod = 1.06f;

    private string value = "";
    private Text? text;
    private GameObject? caretBar;
    private GameObject? selectionBox;
    private float blink;
    private bool dragging;

    public int MaxLength { get; set; } = 40;

    public string Value => value;

    /// <summary>Where the caret is, as a count of characters before it.</summary>
    public int Caret { get; private set; }

    /// <summary>The other end of the selection; equal to <see cref="Caret"/> when nothing is selected.</summary>
    public int Anchor { get; private set; }

    public bool Focused { get; private set; }

    public string Selected => value[Math.Min(Caret, Anchor)..Math.Max(Caret, Anchor)];

    /// <summary>Whether a text field of the world takes the keys now: screens leave Enter, Escape and the arrows to it.</summary>
    public static bool Typing(World world) => world.Services.Get<Typist>()?.Field is { Focused: true, IsActiveAndEnabled: true };

    /// <summary>The text field that has the keys (a service, set by the field itself).</summary>
    private sealed class Typist
    {
        public TextField? Field;
    }

    public event Action<string>? Submitted;

    public event Action? Cancelled;

    /// <summary>Starts typing into the field with this text, all of it selected (typing replaces it).</summary>
    public void Begin(string initial)
    {
        value = Filter(initial);
        Anchor = 0;
        Caret = value.Length;
        Focused = true;
        blink = 0;
        var typist = World.Services.Get<Typist>();
        if (typist == null) World.Services.Set(typist = new Typist());
        typist.Field = this;
        Show();
    }

    public void End()
    {
        Focused = false;
        dragging = false;
        Show();
    }

    /// <summary>Types text at the caret, in place of the selection (as typing or a paste does).</summary>
    public void Insert(string typed)
    {
        var clean = Filter(typed);
        int from = Math.Min(Caret, Anchor), to = Math.Max(Caret, Anchor);
        int room = MaxLength - (value.Length - (to - from));
        if (clean.Length > room) clean = CutAt(clean, Math.Max(0, room));
        value = value[..from] + clean + value[to..];
        Caret = Anchor = from + clean.Length;
        Changed();
    }

    protected internal override void Awake()
    {
        text = GameObject.Find("text")?.GetComponent<Text>();
        if (text != null) text.Alignment = TextAlign.Left;
        caretBar = Bar("caret", new Color(0.35f, 0.23f, 0.39f, 1f));
        selectionBox = Bar("selection", new Color(0.45f, 0.65f, 1f, 0.38f));
        Show();
    }

    protected internal override void Update()
    {
        if (!Focused) return;
        blink += Time.UnscaledDeltaTime;
        bool shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        bool command = Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);
        var clipboard = World.Services.Get<Clipboard>();

        if (command && Input.GetKeyDown(Key.A)) Select(0, value.Length);
        else if (command && Input.GetKeyDown(Key.C)) clipboard?.SetText(Selected);
        else if (command && Input.GetKeyDown(Key.X))
        {
            clipboard?.SetText(Selected);
            Insert("");
        }
        else if (command && Input.GetKeyDown(Key.V) && clipboard != null) Insert(FirstLine(clipboard.GetText()));
        else if (Input.TypedText.Length > 0 && !command) Insert(Input.TypedText);

        if (Input.GetKeyDown(Key.Backspace)) Erase(-1, command);
        if (Input.GetKeyDown(Key.Delete)) Erase(+1, command);
        if (Input.GetKeyDown(Key.Left)) MoveCaret(Step(-1, command), shift);
        if (Input.GetKeyDown(Key.Right)) MoveCaret(Step(+1, command), shift);
        if (Input.GetKeyDown(Key.Home)) MoveCaret(0, shift);
        if (Input.GetKeyDown(Key.End)) MoveCaret(value.Length, shift);
        HandlePointer(shift);
        if (Input.GetKeyDown(Key.Enter)) Submitted?.Invoke(value);
        else if (Input.GetKeyDown(Key.Escape)) Cancelled?.Invoke();
        Show();
    }

    private void HandlePointer(bool shift)
    {
        var p = Input.PointerPosition;
        if (Input.PointerPressed && Inside(p))
        {
            MoveCaret(IndexAt(p), shift);
            dragging = true;
        }
        else if (Input.PointerHeld && dragging) MoveCaret(IndexAt(p), keep: true);
        if (!Input.PointerHeld) dragging = false;
    }

    private bool Inside(Vector2 p)
    {
        var d = p - new Vector2(GameObject.Position.X, GameObject.Position.Y);
        return MathF.Abs(d.X) <= GameObject.Size.X / 2 && MathF.Abs(d.Y) <= GameObject.Size.Y / 2;
    }

    /// <summary>The caret place nearest to a canvas point.</summary>
    private int IndexAt(Vector2 p)
    {
        float x = p.X - Left;
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i <= value.Length; i = Next(i))
        {
            float d = MathF.Abs(Width(value[..i]) - x);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
            if (i == value.Length) break;
        }
        return best;
    }

    private void Select(int anchor, int caret)
    {
        Anchor = anchor;
        Caret = caret;
        blink = 0;
    }

    private void MoveCaret(int to, bool keep)
    {
        int at = Math.Clamp(to, 0, value.Length);
        // Without Shift an arrow first lets go of the selection, at its end.
        Select(keep ? Anchor : at, at);
    }

    /// <summary>Where one step left or right (a word with Ctrl) takes the caret.</summary>
    private int Step(int direction, bool word)
    {
        bool shiftHeld = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        if (Caret != Anchor && !shiftHeld) return direction < 0 ? Math.Min(Caret, Anchor) : Math.Max(Caret, Anchor);
        int at = direction < 0 ? Previous(Caret) : Next(Caret);
        if (!word) return at;
        while (at > 0 && at < value.Length && !char.IsWhiteSpace(value[direction < 0 ? at - 1 : at])) at = direction < 0 ? Previous(at) : Next(at);
        return at;
    }

    private void Erase(int direction, bool word)
    {
        if (Caret == Anchor) Anchor = Step(direction, word);
        Insert("");
    }

    private int Next(int i) => i >= value.Length ? value.Length : i + StringInfo.GetNextTextElementLength(value, i);

    private int Previous(int i)
    {
        int at = 0;
        while (at < i)
        {
            int next = Next(at);
            if (next >= i) return at;
            at = next;
        }
        return 0;
    }

    private void Changed() => blink = 0;

    private float Left => GameObject.Position.X - GameObject.Size.X / 2 + Padding;

    private float Width(string s) => text == null ? 0 : (World.Services.Get<TextMeasure>() ?? new TextMeasure()).Width(text, s);

    /// <summary>Draws the value, the caret (blinking) and the selection.</summary>
    private void Show()
    {
        if (text == null) return;
        text.Value = value;
        text.GameObject.Size = new Vector2(GameObject.Size.X - 2 * Padding, text.GameObject.Size.Y);
        float left = -GameObject.Size.X / 2 + Padding;
        float height = text.FontSize * 1.15f;
        if (caretBar != null)
        {
            caretBar.SetActive(Focused && blink % BlinkPeriod < BlinkPeriod * 0.6f);
            caretBar.LocalPosition = new Vector3(left + Width(value[..Caret]), 0, 0);
            caretBar.Size = new Vector2(3, height);
        }
        if (selectionBox != null)
        {
            int from = Math.Min(Caret, Anchor), to = Math.Max(Caret, Anchor);
            selectionBox.SetActive(Focused && to > from);
            float x0 = left + Width(value[..from]), x1 = left + Width(value[..to]);
            selectionBox.LocalPosition = new Vector3((x0 + x1) / 2, 0, 0);
            selectionBox.Size = new Vector2(MathF.Max(2, x1 - x0), height);
        }
    }

    private GameObject Bar(string name, Color color)
    {
        var obj = World.CreateObject(name, GameObject);
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        obj.SetActive(false);
        return obj;
    }

    /// <summary>The characters of the text the fonts can show; line breaks and control characters go.</summary>
    public static string Filter(string typed)
    {
        var sb = new System.Text.StringBuilder(typed.Length);
        foreach (var rune in typed.EnumerateRunes())
        {
            if (FontCharacters.Shows(rune.Value)) sb.Append(rune.ToString());
        }
        return sb.ToString();
    }

    private static string FirstLine(string text)
    {
        int end = text.IndexOfAny(['\r', '\n']);
        return (end < 0 ? text : text[..end]).Trim();
    }

    /// <summary>At most <paramref name="length"/> characters, never half a letter.</summary>
    private static string CutAt(string s, int length)
    {
        if (s.Length <= length) return s;
        int at = 0;
        while (at < s.Length)
        {
            int next = at + StringInfo.GetNextTextElementLength(s, at);
            if (next > length) break;
            at = next;
        }
        return s[..at];
    }
}
