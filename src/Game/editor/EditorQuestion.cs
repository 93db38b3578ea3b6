using JellyRain.Engine;
using JellyRain.Engine.Language;
using JellyRain.Engine.UI;

namespace JellyRain.Game.Editor;

/// <summary>One answer of an <see cref="EditorQuestion"/>.</summary>
/// <param name="Warns">The answer throws something away: drawn red.</param>
public sealed record EditorAnswer(string Label, Action Act, bool Warns = false);

/// <summary>
/// The editor's questions, over every screen: a title, a line and two or three answers. Enter gives
/// the first answer, Escape the one the asker names (the one that loses nothing).
/// </summary>
public sealed class EditorQuestion : Component
{
    public const string Template = "UI/EditorQuestion";

    private static readonly Color MainColor = new(0.3f, 0.77f, 0.42f, 1f);
    private static readonly Color WarnColor = new(0.94f, 0.35f, 0.4f, 1f);
    private static readonly Color OtherColor = new(0.6f, 0.44f, 0.88f, 1f);

    private readonly List<EditorAnswer> answers = new();
    private int escapeAnswer;
    private long answeredFrame = -1;
    private long askedFrame = -1;

    public bool Shown => GameObject.ActiveSelf;

    /// <summary>Shown, or answered in this frame: the keys and presses of this frame were the question's.</summary>
    public bool Blocking => Shown || answeredFrame == Time.FrameCount;

    public string Title => titleText?.Value ?? "";

    /// <summary>The name field, shown by <see cref="AskName"/>.</summary>
    public TextField? Field { get; private set; }

    private Text? titleText;
    private Text? lineText;

    /// <summary>
    /// Asks for a name: a field with <paramref name="initial"/> in it, all selected; <paramref name="ok"/>
    /// gets the typed name (Enter or the first answer), Cancel or Escape closes the question.
    /// </summary>
    public void AskName(string title, string text, string initial, string okLabel, Action<string> ok)
    {
        var field = Field!;
        Ask(title, text, 1, new EditorAnswer(okLabel, () => ok(field.Value.Trim())), new EditorAnswer(Strings.Get("editor.cancel"), () => { }));
        field.GameObject.SetActive(true);
        field.Begin(initial);
        LayOut(withField: true);
    }

    /// <param name="escape">The answer Escape gives.</param>
    public void Ask(string title, string text, int escape, params EditorAnswer[] choices)
    {
        escapeAnswer = Math.Clamp(escape, 0, choices.Length - 1);
        askedFrame = Time.FrameCount;
        answers.Clear();
        answers.AddRange(choices);
        if (titleText != null) titleText.Value = title;
        if (lineText != null) lineText.Value = text;
        var card = GameObject.Find("card")!;
        for (int i = 1; i <= 3; i++)
        {
            var button = card.Find("answer" + i)!;
            bool used = i <= choices.Length;
            button.SetActive(used);
            if (!used) continue;
            var label = button.Find("label")?.GetComponent<Text>();
            if (label != null) label.Value = choices[i - 1].Label;
            // One answer sits in the middle, two either side of it; three fill the row.
            float x = choices.Length switch { 1 => 0, 2 => i == 1 ? -120 : 120, _ => (i - 2) * 200 };
            if (button.GetComponent<Image>() is { } image) image.Color = choices[i - 1].Warns ? WarnColor : i == 1 ? MainColor : OtherColor;
            button.LocalPosition = new System.Numerics.Vector3(x, button.LocalPosition.Y, 0);
        }
        GameObject.SetActive(true);
        World.UI.SetFocus(null);
        if (Field is { } field)
        {
            field.End();
            field.GameObject.SetActive(false);
        }
        LayOut(withField: false);
    }

    /// <summary>With a field the line moves up to make room for it.</summary>
    private void LayOut(bool withField)
    {
        if (lineText?.GameObject is { } line) line.LocalPosition = new System.Numerics.Vector3(0, withField ? 72 : 40, 0);
    }

    /// <summary>Gives the answer at that place, as a press of its button does.</summary>
    public void Answer(int index)
    {
        if (index < 0 || index >= answers.Count) return;
        var act = answers[index].Act;
        answers.Clear();
        answeredFrame = Time.FrameCount;
        Field?.End();
        GameObject.SetActive(false);
        ButtonSound.Play();
        act();
    }

    protected override void Awake()
    {
        Field = GameObject.Find("card/field")?.GetComponent<TextField>();
        titleText = GameObject.Find("card/title")?.GetComponent<Text>();
        lineText = GameObject.Find("card/text")?.GetComponent<Text>();
        for (int i = 1; i <= 3; i++)
        {
            int index = i - 1;
            GameObject.Find("card/answer" + i)?.GetComponent<Button>()?.OnClick.AddListener(() => Answer(index));
        }
        // A press anywhere on the question is the question's: never a pour in a test-play under it.
        foreach (var cover in new[] { "dim", "card" })
        {
            if (GameObject.Find(cover) is { } part && part.GetComponent<Button>() == null) part.AddComponent<Button>().PressedScale = 1;
        }
        if (Field is { } field)
        {
            field.Submitted += _ => Answer(0);
            field.Cancelled += () => Answer(escapeAnswer);
        }
        GameObject.SetActive(false);
    }

    protected override void Update()
    {
        // The key that raised the question (Escape in the editor, say) does not answer it too.
        if (answers.Count == 0 || askedFrame == Time.FrameCount) return;
        if (Field is { Focused: true }) return; // the field answers Enter and Escape itself
        if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.PadB)) Answer(escapeAnswer);
        else if ((Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.PadA)) && !World.UI.FocusShown) Answer(0);
    }
}
