using System.Numerics;
using JellyRain.Engine;
using JellyRain.Engine.Language;
using JellyRain.Engine.UI;

namespace JellyRain.Game.Editor;

/// <summary>
/// "My levels", a page of the level select: the player's own levels, each with its stars and its
/// last check, to play or to edit. A level file that cannot be read is listed with its error.
/// </summary>
public sealed class MyLevelsPage : Component
{
    public const string RowTemplate = "UI/MyLevelRow";
    public const float RowStep = 194;

    private static readonly Color GoodColor = new(0.25f, 0.56f, 0.36f, 1f);
    private static readonly Color BadColor = new(0.79f, 0.23f, 0.31f, 1f);
    private static readonly Color PlainColor = new(0.48f, 0.42f, 0.52f, 1f);

    private GameObject content = null!;
    private Text empty = null!;

    public void Show(bool isOn)
    {
        GameObject.SetActive(isOn);
        if (isOn) Refresh();
    }

    /// <summary>Lists the levels folder afresh.</summary>
    public void Refresh()
    {
        var session = LevelEditorSession.Instance;
        if (content == null || session == null) return;
        for (int i = content.ChildCount - 1; i >= 0; i--) World.DestroyImmediate(content.GetChild(i));
        var levels = (session.Levels?.List() ?? new List<PlayerLevel>()).Select(Usable).ToList();
        var row = Templates.TryLoad(Assets, Log, RowTemplate);
        float top = content.Parent!.Size.Y / 2;
        content.LocalPosition = Vector3.Zero;
        content.Size = new Vector2(content.Size.X, Math.Max(content.Parent.Size.Y, levels.Count * RowStep + 20));
        for (int i = 0; i < levels.Count && row != null; i++)
        {
            var level = levels[i];
            var obj = Instantiate(row, content);
            obj.Name = "row" + (i + 1);
            obj.LocalPosition = new Vector3(0, top - 10 - RowStep / 2 - i * RowStep, 0);
            Fill(obj, level, session);
        }
        empty.GameObject.SetActive(levels.Count == 0);
        empty.Value = Strings.Get(session.Levels == null ? "myLevels.noDataFolder" : "myLevels.empty");
        empty.GameObject.Find("newBtn")?.SetActive(session.Levels != null);
    }

    /// <summary>A file that reads as a level but names what the game has not (a piece, a field) is as broken as bad JSON.</summary>
    private PlayerLevel Usable(PlayerLevel level)
    {
        if (level.Document == null) return level;
        try
        {
            // The parsed template is thrown away; only whether parsing throws matters here.
            Assets.ParseTemplate(level.Document.ToJson(), level.File);
            return level;
        }
        catch (Engine.Content.ContentException ex)
        {
            // With no document, Title falls back to the file name, and the error makes Fill
            // disable both buttons.
            return level with { Document = null, Error = ex.Message };
        }
    }

    private static void Fill(GameObject row, PlayerLevel level, LevelEditorSession session)
    {
        SetText(row, "title", level.Title);
        SetText(row, "file", level.File);
        string? error = level.Error is { } e && e.StartsWith(level.File + ": ", StringComparison.Ordinal) ? e[(level.File.Length + 2)..] : level.Error;
        string verdict = error ?? (level.Verdict is { } v ? Strings.Format(v.Winnable ? "myLevels.checked" : "myLevels.notWinnable", v.Summary) : Strings.Get("myLevels.notChecked"));
        var verdictText = row.Find("verdict")?.GetComponent<Text>();
        if (verdictText != null)
        {
            verdictText.Value = verdict;
            verdictText.MinFontSize = 13;
            verdictText.ShortValue = verdict.Length > 70 ? verdict[..69] + "…" : "";
            // Green only for a level found winnable; a refused file or a failed check reads red, no check yet plain.
            verdictText.Color = level.Error != null || level.Verdict is { Winnable: false } ? BadColor
                : level.Verdict != null ? GoodColor : PlainColor;
        }
        var stars = row.Find("stars");
        if (stars != null)
        {
            for (int s = 0; s < stars.ChildCount; s++)
            {
                var toggle = stars.GetChild(s).GetComponent<Toggle>();
                if (toggle != null) toggle.IsOn = s < level.Stars;
            }
        }
        string name = level.File;
        var play = row.Find("playBtn")?.GetComponent<Button>();
        var edit = row.Find("editBtn")?.GetComponent<Button>();
        if (play != null)
        {
            play.Interactable = level.Error == null;
            play.OnClick.AddListener(() => session.PlayMyLevel(name));
        }
        if (edit != null)
        {
            edit.Interactable = level.Error == null;
            edit.OnClick.AddListener(() => session.EditMyLevel(name));
        }
        string title = level.Title;
        // A broken file can still be deleted; renaming and copying need a level to read.
        Wire(row, "renameBtn", level.Error == null, () => session.RenameMyLevel(name, title));
        Wire(row, "copyBtn", level.Error == null, () => session.CopyMyLevel(name, title));
        Wire(row, "shareBtn", level.Error == null, () => session.ShareMyLevel(name));
        Wire(row, "deleteBtn", true, () => session.DeleteMyLevel(name, title));
    }

    private static void Wire(GameObject row, string child, bool usable, Action action)
    {
        var button = row.Find(child)?.GetComponent<Button>();
        if (button == null) return;
        button.Interactable = usable;
        button.OnClick.AddListener(action);
    }

    private static void SetText(GameObject row, string child, string value)
    {
        var text = row.Find(child)?.GetComponent<Text>();
        if (text != null) text.Value = value;
    }

    protected override void Awake()
    {
        content = GameObject.Find("Scroll View/Viewport/Content")!;
        empty = GameObject.Find("empty")!.GetComponent<Text>()!;
        GameObject.Find("returnBtn")?.GetComponent<Button>()?.OnClick.AddListener(() =>
        {
            Show(false);
            UIEvent.Instance?.SetSelectLevelsActive(true);
        });
        GameObject.Find("pasteBtn")?.GetComponent<Button>()?.OnClick.AddListener(() => LevelEditorSession.Instance?.PasteLevel());
        // The toolbar's New level, and the same call to action in the middle of an empty page.
        foreach (var path in new[] { "newBtn", "empty/newBtn" })
            GameObject.Find(path)?.GetComponent<Button>()?.OnClick.AddListener(NewLevel);
    }

    private static void NewLevel()
    {
        var session = LevelEditorSession.Instance;
        if (session == null) return;
        if (session.Model is not { Dirty: true }) session.NewLevel();
        session.OpenEditor();
    }
}
