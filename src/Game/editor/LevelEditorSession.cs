using JellyRain.Engine;
using JellyRain.Engine.Content;
using JellyRain.Engine.Hosting;
using JellyRain.Engine.Language;

namespace JellyRain.Game.Editor;

/// <summary>
/// The level editor's side of the game root: it outlives the editor's scene, so the level being
/// edited, its history and the running check are still there after a test-play. It opens and closes
/// the editor, saves levels into the player's levels folder, starts test-plays and checks, plays
/// the player's own levels from the level select, and takes files dropped on the window.
/// </summary>
public sealed class LevelEditorSession : Component, ICustomPlayOwner
{
    public const string EditorScene = "EditorScene";
    public const string MyLevelsTemplate = "UI/MyLevelsPanel";

    /// <summary>The key that starts a test-play in the editor and ends it in play.</summary>
    public const Key PlayKey = Key.Tab;

    private static LevelEditorSession? _instance => Singleton<LevelEditorSession>.Current;

    private LevelEditModel? model;
    private string? checkFile;
    private string? checkedJson;
    private bool launchPending;
    private string? launchFile;
    private string? playingMyLevel;
    private int recoveredEdits = -1;
    private bool recoveryWritten;
    private bool recoveryOffered;

    public static LevelEditorSession? Instance => Singleton<LevelEditorSession>.Instance;

    /// <summary>The level being edited (null until the editor is first opened).</summary>
    public LevelEditModel? Model => model;

    /// <summary>The file of the level in the levels folder, or null until it is saved.</summary>
    public string? FileName { get; private set; }

    /// <summary>The player's levels folder; null when the game has no data folder.</summary>
    public PlayerLevels? Levels { get; private set; }

    public BackgroundCheck? Check { get; private set; }

    /// <summary>The verdict of the last check, while the level is as it was checked.</summary>
    public CheckVerdict? Verdict => checkedJson != null && model != null && checkedJson == model.Document.ToJson() ? Check?.Verdict : null;

    /// <summary>A line for the editor's status: the last thing that happened.</summary>
    public string Message { get; private set; } = "";

    public bool TestPlaying { get; private set; }

    public MyLevelsPage? MyLevels { get; private set; }

    /// <summary>The editor's questions (unsaved changes, a level recovered after a crash), over every screen.</summary>
    public EditorQuestion? Question { get; private set; }

    /// <summary>Where the level being edited is kept at every change; null when the game has no data folder.</summary>
    public EditorRecovery? Recovery { get; private set; }

    /// <summary>The level being edited has changes that are in no level file.</summary>
    public bool HasUnsaved => model is { Dirty: true };

    /// <summary>Runs per check (seeds 1 to N).</summary>
    public int CheckRuns { get; set; } = 10;

    public void Say(string message)
    {
        Message = message;
        if (message.Length > 0) Log.Info($"Level editor: {message}");
    }

    /// <summary>The editor with the level being edited, or a new one.</summary>
    public void OpenEditor()
    {
        if (model == null) NewLevel();
        ShowEditorScene();
    }

    /// <summary>A new, empty level (its title the next free "My level N", in the player's language); unsaved changes are asked about first.</summary>
    public void AskNewLevel() => AskUnsaved(NewLevel);

    /// <summary>A new, empty level (its title the next free "My level N", in the player's language).</summary>
    public void NewLevel()
    {
        KeepUnsaved();
        string title = Levels?.FreshTitle(n => Strings.Format("editor.defaultTitle", n)) ?? Strings.Format("editor.defaultTitle", 1);
        var doc = new LevelDocument { Comment = { $"Level \"{title}\": made in the level editor." } };
        doc.Pieces.Add(new LevelPiece { Use = PieceCatalog.TipText, Pos = new(0, -475), Size = new(620, 64) });
        model = new LevelEditModel(doc);
        FileName = null;
        ForgetCheck();
        Say(Strings.Format("editor.newLevel", title));
    }

    /// <summary>Opens a level file anywhere; one outside the levels folder is saved into it as a copy.</summary>
    public bool OpenFile(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var doc = PlayerLevels.ReadLevel(full);
            bool inFolder = Levels != null && Levels.PathOf(Path.GetFileName(full)) == full;
            Open(doc, inFolder ? Path.GetFileName(full) : null);
            Say(inFolder ? Strings.Format("editor.opened", FileName!) : Strings.Format("editor.openedCopy", Path.GetFileName(full)));
            return true;
        }
        catch (Exception ex) when (ex is LevelFileException or IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Level editor: {ex.Message}");
            if (model == null) NewLevel();
            Say(ex.Message);
            return false;
        }
    }

    /// <summary>Opens one of the player's levels in the editor (unsaved changes of another are asked about first).</summary>
    public void EditMyLevel(string name) => AskUnsaved(() => OpenMyLevel(name));

    private void OpenMyLevel(string name)
    {
        if (Levels == null) return;
        try
        {
            Open(Levels.Open(name), name);
            Say(Strings.Format("editor.opened", name));
            ShowEditorScene();
        }
        catch (LevelFileException ex)
        {
            Say(ex.Message);
        }
    }

    private void Open(LevelDocument doc, string? fileName)
    {
        KeepUnsaved();
        model = new LevelEditModel(doc);
        FileName = fileName;
        ForgetCheck();
    }

    /// <summary>A check belongs to the level it checked: it goes when that level is replaced.</summary>
    private void ForgetCheck()
    {
        Check?.Cancel();
        Check = null;
        checkedJson = null;
        DeleteCheckFile();
    }

    /// <summary>Writes the level into the levels folder (under a fresh name the first time).</summary>
    public bool Save()
    {
        if (model == null) return false;
        if (Levels == null)
        {
            Say(Strings.Get("editor.noFolderSave"));
            return false;
        }
        try
        {
            FileName = Levels.Save(model.Document, FileName);
            model.MarkSaved();
            if (Verdict is { } verdict) KeepVerdict(FileName, verdict);
            Say(Strings.Format("editor.savedFile", FileName!));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or LevelFileException)
        {
            Log.Error($"Level editor: saving failed: {ex.Message}");
            Say(Strings.Format("editor.notSaved", ex.Message));
            return false;
        }
    }

    /// <summary>Keeps the check beside the level; a record that cannot be written costs the check only, never the level.</summary>
    private void KeepVerdict(string name, CheckVerdict verdict)
    {
        try
        {
            Levels?.RecordVerdict(name, verdict);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"My levels: the check of {name} was not kept: {ex.Message}");
        }
    }

    /// <summary>
    /// What every way of leaving or replacing the level goes through: with unsaved changes it asks
    /// Save, Discard or Cancel, and does <paramref name="then"/> after Save (when it worked) or Discard.
    /// </summary>
    public void AskUnsaved(Action then)
    {
        if (!HasUnsaved || Question == null)
        {
            then();
            return;
        }
        Question.Ask(
            Strings.Get("editor.unsavedTitle"),
            Strings.Format("editor.unsavedText", model!.Document.Title),
            2,
            new EditorAnswer(Strings.Get("editor.answer.save"), () =>
            {
                if (Save()) then();
            }),
            new EditorAnswer(Strings.Get("editor.answer.discard"), () =>
            {
                Discard();
                then();
            }, Warns: true),
            new EditorAnswer(Strings.Get("editor.answer.cancel"), () => { }));
    }

    /// <summary>Throws the unsaved changes away: the level goes back to its file, or is gone when it has none.</summary>
    public void Discard()
    {
        ForgetCheck();
        DeleteRecovery();
        if (FileName != null && Levels != null)
        {
            try
            {
                model = new LevelEditModel(Levels.Open(FileName));
                Say(Strings.Format("editor.discarded", FileName));
                return;
            }
            catch (LevelFileException ex)
            {
                Log.Error($"Level editor: {ex.Message}");
            }
        }
        model = null;
        FileName = null;
    }

    /// <summary>
    /// A last resort for a level replaced without being asked about (a scripted open): its unsaved
    /// changes go into the levels folder rather than being lost.
    /// </summary>
    private void KeepUnsaved()
    {
        if (model is { Dirty: true } && Levels != null) Save();
    }

    /// <summary>Plays the level being edited in the real play scene; <see cref="PlayKey"/> or the home button come back.</summary>
    public void TestPlay()
    {
        if (model == null) return;
        var template = BuildTemplate(model.Document, "the edited level");
        if (template == null) return;
        TestPlaying = true;
        playingMyLevel = null;
        StartCustomPlay(template);
    }

    /// <summary>Plays one of the player's levels; its stars are kept with it.</summary>
    public void PlayMyLevel(string name)
    {
        if (Levels == null) return;
        try
        {
            var template = BuildTemplate(Levels.Open(name), name);
            if (template == null) return;
            TestPlaying = false;
            playingMyLevel = name;
            UIEvent.Instance?.SetSelectLevelsActive(false);
            MyLevels?.Show(false);
            StartCustomPlay(template);
        }
        catch (LevelFileException ex)
        {
            Say(ex.Message);
            MyLevels?.Refresh();
        }
    }

    private Template? BuildTemplate(LevelDocument doc, string displayName)
    {
        try
        {
            return Assets.ParseTemplate(doc.ToJson(), displayName);
        }
        catch (ContentException ex)
        {
            Log.Error($"Level editor: {ex.Message}");
            Say(ex.Message);
            return null;
        }
    }

    private void StartCustomPlay(Template template)
    {
        var ui = UIEvent.Instance;
        ui?.SetPlayInterfacePanelActive(true);
        ui?.SetCountDownAction(false);
        LevelManager.Instance?.SkipCustomLevel(template, this);
        ShowLevelName(custom: true);
    }

    /// <summary>The play screen's "LEVEL 7" reads "MY LEVEL" while a level of the player's own is played.</summary>
    private void ShowLevelName(bool custom)
    {
        var pill = World.FindPath("GameRoot/Play_Canvas/PlayInterfacePanel/levelText");
        var label = pill?.Find("label")?.GetComponent<Engine.UI.Text>();
        var number = pill?.Find("text")?.GetComponent<Engine.UI.Text>();
        if (label == null || number == null) return;
        if (custom)
        {
            numberSize ??= number.FontSize;
            label.Key = "play.myLevelTop";
            number.Key = "play.myLevelBottom";
            number.Value = ""; // the level number would stand in for the key's text
            number.FontSize = numberSize.Value * 0.62f;
            return;
        }
        label.Key = "play.level";
        number.Key = "";
        if (numberSize is { } size) number.FontSize = size;
        var levels = LevelManager.Instance;
        if (levels != null) UIEvent.Instance?.SetLevelText(levels.GetNowLevel());
    }

    private float? numberSize;

    /// <summary>Runs the checker's players on the level as it is now, in the background.</summary>
    public void StartCheck()
    {
        if (model == null) return;
        Check?.Cancel();
        DeleteCheckFile();
        try
        {
            checkFile = Path.Combine(Path.GetTempPath(), $"jellyrain-check-{Guid.NewGuid():N}.json");
            checkedJson = model.Document.ToJson();
            File.WriteAllText(checkFile, checkedJson);
        }
        catch (IOException ex)
        {
            Say(Strings.Format("editor.cannotCheck", ex.Message));
            return;
        }
        Check = BackgroundCheck.Start(World.Services.Get<ILevelChecker>(), checkFile, Assets.Root, CheckRuns, DefaultThreads);
        Say(Strings.Get("editor.checkingNow"));
    }

    private static int DefaultThreads => Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

    /// <summary>Leaves the editor for the level select, asking about unsaved changes first; the level stays for the next visit.</summary>
    public void CloseEditor() => AskUnsaved(() =>
    {
        LoadScene(GameRoot.PlayScene);
        UIEvent.Instance?.SetSelectLevelsActive(true);
    });

    /// <summary>Asks for a new name for one of the player's levels (My levels' Rename).</summary>
    public void RenameMyLevel(string name, string title)
    {
        if (Levels == null || Question == null) return;
        Question.AskName(Strings.Get("editor.renameTitle"), Strings.Format("editor.renameText", title), title, Strings.Get("editor.rename"), typed =>
        {
            if (typed.Length == 0 || typed == title) return;
            try
            {
                var renamed = Levels.Rename(name, typed);
                if (FileName == name && model != null)
                {
                    // The level open in the editor is that file: it follows, name and all.
                    FileName = renamed;
                    var titled = model.Document.WithTitle(typed);
                    model.Document.Comment.Clear();
                    model.Document.Comment.AddRange(titled.Comment);
                }
                Say(Strings.Format("editor.renamed", typed));
            }
            catch (Exception ex) when (ex is LevelFileException or IOException or UnauthorizedAccessException)
            {
                Say(ex.Message);
            }
            MyLevels?.Refresh();
        });
    }

    /// <summary>A copy of one of the player's levels, beside it (My levels' Copy).</summary>
    public void CopyMyLevel(string name, string title)
    {
        if (Levels == null) return;
        try
        {
            Levels.Duplicate(name, Strings.Format("editor.copyTitle", title));
        }
        catch (Exception ex) when (ex is LevelFileException or IOException or UnauthorizedAccessException)
        {
            Say(ex.Message);
        }
        MyLevels?.Refresh();
    }

    /// <summary>Deletes one of the player's levels once the player says so (My levels' Delete).</summary>
    public void DeleteMyLevel(string name, string title)
    {
        if (Levels == null || Question == null) return;
        Question.Ask(Strings.Get("editor.deleteTitle"), Strings.Format("editor.deleteText", title), 1,
            new EditorAnswer(Strings.Get("editor.delete"), () =>
            {
                try
                {
                    Levels.Delete(name);
                    // A level open in the editor stays there, unsaved: nothing of it is lost by surprise.
                    if (FileName == name && model != null)
                    {
                        FileName = null;
                        model.MarkUnsaved();
                    }
                }
                catch (Exception ex) when (ex is LevelFileException or IOException or UnauthorizedAccessException)
                {
                    Say(ex.Message);
                }
                MyLevels?.Refresh();
            }, Warns: true),
            new EditorAnswer(Strings.Get("editor.cancel"), () => { }));
    }

    private Clipboard? SystemClipboard => World.Services.Get<Clipboard>();

    /// <summary>Puts the share code of one of the player's levels on the clipboard (My levels' Share).</summary>
    public void ShareMyLevel(string name)
    {
        if (Levels == null || SystemClipboard is not { } clipboard) return;
        try
        {
            clipboard.SetText(ShareCode.Of(Levels.Open(name)));
            Question?.Ask(Strings.Get("editor.sharedTitle"), Strings.Get("editor.sharedText"), 0, new EditorAnswer(Strings.Get("common.ok"), () => { }));
        }
        catch (LevelFileException ex)
        {
            Say(ex.Message);
        }
    }

    /// <summary>
    /// Turns the clipboard's text (a share code, or a level file's text) into a new level of My levels,
    /// read as a level file is; anything else is refused with the reason.
    /// </summary>
    public void PasteLevel()
    {
        if (Levels == null || SystemClipboard is not { } clipboard || Question == null) return;
        try
        {
            var text = ShareCode.TextOf(clipboard.GetText());
            CheckPieces(LevelDocument.Parse(text, "the pasted level"));
            var name = Levels.ImportText(text);
            var title = Levels.Open(name).Title;
            MyLevels?.Refresh();
            Question.Ask(Strings.Get("editor.pastedTitle"), Strings.Format("editor.pastedText", title), 1,
                new EditorAnswer(Strings.Get("myLevels.edit"), () => EditMyLevel(name)),
                new EditorAnswer(Strings.Get("common.ok"), () => { }));
        }
        catch (Exception ex) when (ex is LevelFileException or IOException or UnauthorizedAccessException)
        {
            Log.Info($"Paste level refused: {ex.Message}");
            Question.Ask(Strings.Get("editor.pasteRefusedTitle"), ex.Message, 0, new EditorAnswer(Strings.Get("common.ok"), () => { }));
        }
    }

    /// <summary>A level that names pieces or fields the game does not have is refused as a broken file is.</summary>
    private void CheckPieces(LevelDocument doc)
    {
        try
        {
            Assets.ParseTemplate(doc.ToJson(), "the pasted level");
        }
        catch (ContentException ex)
        {
            throw new LevelFileException(ex.Message);
        }
    }

    /// <summary>Ctrl+C in the editor: the selected pieces (or, with none, the whole level) go on the clipboard as a share code.</summary>
    public void CopyToClipboard()
    {
        if (model == null || SystemClipboard is not { } clipboard) return;
        var picked = model.GroupPieces.Select(p => p.Clone()).ToList();
        if (picked.Count == 0)
        {
            clipboard.SetText(ShareCode.Of(model.Document));
            Say(Strings.Get("editor.copiedLevel"));
            return;
        }
        var doc = new LevelDocument { Comment = { $"Pieces \"{model.Document.Title}\": copied in the level editor." } };
        doc.Pieces.AddRange(picked);
        clipboard.SetText(ShareCode.Of(doc));
        Say(Strings.Plural("editor.copiedPieces", picked.Count));
    }

    /// <summary>Ctrl+V in the editor: the pieces of a share code (or of a level file's text) join the level, as one step.</summary>
    public void PasteFromClipboard()
    {
        if (model == null || SystemClipboard is not { } clipboard) return;
        try
        {
            var doc = LevelDocument.Parse(ShareCode.TextOf(clipboard.GetText()), "the pasted pieces");
            CheckPieces(doc);
            var pieces = doc.Pieces.Where(p => p.Use != PieceCatalog.TipText).ToList();
            if (pieces.Count == 0)
            {
                Say(Strings.Get("editor.nothingToPaste"));
                return;
            }
            model.AddCopies(pieces);
            Say(Strings.Plural("editor.pastedPieces", pieces.Count));
        }
        catch (LevelFileException ex)
        {
            Say(Strings.Format("editor.notPasted", ex.Message));
        }
    }

    public void OpenMyLevels()
    {
        UIEvent.Instance?.SetMainMenuActive(false);
        UIEvent.Instance?.SetSelectLevelsActive(false);
        MyLevels?.Show(true);
    }

    public void OnCustomWon(int stars)
    {
        if (TestPlaying) Say(Strings.Plural("editor.testWon", stars));
        else if (playingMyLevel != null && Levels != null)
        {
            try
            {
                Levels.RecordStars(playingMyLevel, stars);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"My levels: the stars of {playingMyLevel} were not kept: {ex.Message}");
            }
        }
    }

    public void LeaveCustomPlay()
    {
        var ui = UIEvent.Instance;
        ui?.SetFailPanelActive(false);
        ui?.SetCountDownAction(false);
        ui?.SetPlayInterfacePanelActive(false);
        ShowLevelName(custom: false);
        if (TestPlaying)
        {
            TestPlaying = false;
            LoadScene(EditorScene);
            return;
        }
        playingMyLevel = null;
        MyLevels?.Show(true);
    }

    private void ShowEditorScene()
    {
        var ui = UIEvent.Instance;
        ui?.SetMainMenuActive(false);
        ui?.SetSelectLevelsActive(false);
        ui?.SetPlayInterfacePanelActive(false);
        MyLevels?.Show(false);
        GameRoot.Instance?.SetIsPlaying(false);
        LoadScene(EditorScene);
    }

    protected override void Awake() => Singleton<LevelEditorSession>.Register(this);

    protected override void Start()
    {
        var launch = World.Services.Get<HostLaunch>();
        if (launch?.DataDirectory != null)
        {
            Levels = new PlayerLevels(Path.Combine(launch.DataDirectory, PlayerLevels.FolderName), Log);
            Recovery = new EditorRecovery(launch.DataDirectory);
        }
        if (Templates.TryLoad(Assets, Log, EditorQuestion.Template) is { } question)
        {
            Question = Instantiate(question, GameObject).GetComponent<EditorQuestion>();
        }
        AddFailPanelWayBack();
        if (World.Services.Get<HostControl>() is { } control)
        {
            // Closing the window or quitting with unsaved changes asks first.
            control.MayQuit = () => !HasUnsaved;
            control.QuitHeld += () => AskUnsaved(control.EndRun);
        }
        launchPending = launch?.OpenEditor == true;
        launchFile = launch?.EditorFile;
        var canvas = World.FindPath("GameRoot/UI_Canvas");
        var template = Templates.TryLoad(Assets, Log, MyLevelsTemplate);
        if (canvas != null && template != null)
        {
            var page = Instantiate(template, canvas);
            page.SetActive(false);
            MyLevels = page.GetComponent<MyLevelsPage>();
        }
    }

    protected override void Update()
    {
        bool loaded = Panel(ref loadingPanel, "GameRoot/UI_Canvas/LoadingPanel") is not { ActiveSelf: true };
        if (launchPending && loaded)
        {
            launchPending = false;
            if (launchFile != null) OpenFile(launchFile);
            OpenEditor();
        }
        if (loaded && !recoveryOffered)
        {
            recoveryOffered = true;
            OfferRecovery();
        }
        if (Input.GetKeyDown(HostControl.CloseKey)) World.Services.Get<HostControl>()?.RequestQuit();
        KeepRecovery();
        ShowFailPanelWayBack();
        TakeDroppedFiles();
        if (TestPlaying && Input.GetKeyDown(PlayKey) && Panel(ref succeedPanel, "GameRoot/UI_Canvas/SucceedPanel") is not { ActiveSelf: true })
        {
            LevelManager.Instance?.LeaveCustomPlay();
        }
        if (Check is { Finished: true } check && checkFile != null)
        {
            DeleteCheckFile();
            if (check.Error != null) Say(check.Error);
            else if (check.Verdict != null)
            {
                Say(Strings.Get("editor.checkDone"));
                if (FileName != null && model is { Dirty: false } && Levels != null) KeepVerdict(FileName, check.Verdict);
            }
        }
    }

    private GameObject? loadingPanel;
    private GameObject? succeedPanel;

    /// <summary>A panel of the game's canvas, found once and again only when it has been rebuilt.</summary>
    private GameObject? Panel(ref GameObject? bound, string path)
    {
        if (bound == null || bound.IsDestroyed) bound = World.FindPath(path);
        return bound;
    }

    private Engine.UI.Text? failBackLabel;

    /// <summary>The fail panel of a custom play gets a button back to where the play began (the editor, My levels).</summary>
    private void AddFailPanelWayBack()
    {
        var panel = World.FindPath("GameRoot/UI_Canvas/FailPanel");
        if (panel == null || Templates.TryLoad(Assets, Log, "UI/PillButton") is not { } pill) return;
        var button = Instantiate(pill, panel);
        button.Name = "backBtn";
        button.LocalPosition = new System.Numerics.Vector3(0, -490, 0);
        button.Size = new System.Numerics.Vector2(400, 96);
        if (button.GetComponent<Engine.UI.Image>() is { } image)
        {
            image.Color = new Color(0.6f, 0.44f, 0.88f, 1f);
            image.CornerRadius = 48;
        }
        failBackLabel = button.Find("label")?.GetComponent<Engine.UI.Text>();
        if (failBackLabel != null)
        {
            failBackLabel.FontSize = 38;
            failBackLabel.OutlineColor = new Color(0.36f, 0.24f, 0.6f, 1f);
        }
        button.GetComponent<Engine.UI.Button>()?.OnClick.AddListener(() => LevelManager.Instance?.LeaveCustomPlay());
        button.SetActive(false);
    }

    /// <summary>The fail panel's way back shows only while a custom play is on.</summary>
    private void ShowFailPanelWayBack()
    {
        if (failBackLabel?.GameObject.Parent is not { } button) return;
        bool custom = TestPlaying || playingMyLevel != null;
        if (button.ActiveSelf != custom) button.SetActive(custom);
        if (custom) failBackLabel.Key = TestPlaying ? "fail.backToEditor" : "fail.backToMyLevels";
    }

    /// <summary>Writes the level to the recovery file at every change, and removes the file once nothing is unsaved.</summary>
    private void KeepRecovery()
    {
        if (Recovery == null) return;
        if (model is { Dirty: true } m)
        {
            if (m.Edits == recoveredEdits && recoveryWritten) return;
            try
            {
                Recovery.Write(m.Document, FileName);
                recoveryWritten = true;
                recoveredEdits = m.Edits;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                if (recoveredEdits != m.Edits) Log.Error($"Level editor: the recovery file was not written: {ex.Message}");
                recoveredEdits = m.Edits;
            }
            return;
        }
        if (recoveryWritten) DeleteRecovery();
    }

    private void DeleteRecovery()
    {
        Recovery?.Delete();
        recoveryWritten = false;
        recoveredEdits = -1;
    }

    /// <summary>At start-up: a level left in the recovery file by a run that ended without saving it is offered back.</summary>
    private void OfferRecovery()
    {
        if (Recovery is not { Exists: true } recovery || Question == null) return;
        RecoveredLevel? found;
        try
        {
            found = recovery.Read();
        }
        catch (LevelFileException ex)
        {
            Log.Error($"Level editor: {ex.Message}");
            Say(ex.Message);
            return;
        }
        if (found == null) return;
        string? file = found.FileName is { } f && Levels?.PathOf(f) is { } path && File.Exists(path) ? f : null;
        string title = found.Document.Title.Length > 0 ? found.Document.Title : "A level";
        Question.Ask(
            Strings.Get("editor.recoveryTitle"),
            Strings.Format("editor.recoveryText", title),
            1,
            new EditorAnswer(Strings.Get("editor.answer.openIt"), () =>
            {
                Open(found.Document, file);
                model!.MarkUnsaved();
                Say(Strings.Get("editor.recovered"));
                ShowEditorScene();
            }),
            new EditorAnswer(Strings.Get("editor.answer.keep"), () => KeepRecovered(found.Document)),
            new EditorAnswer(Strings.Get("editor.answer.discard"), recovery.Delete, Warns: true));
    }

    /// <summary>The recovered level goes into My levels as a file of its own, beside the one it came from.</summary>
    private void KeepRecovered(LevelDocument doc)
    {
        if (Levels == null) return;
        try
        {
            var name = Levels.Save(doc, null);
            Recovery?.Delete();
            Say(Strings.Format("editor.recoveredAs", name));
            MyLevels?.Refresh();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or LevelFileException)
        {
            Log.Error($"Level editor: the recovered level was not kept: {ex.Message}");
        }
    }

    private void TakeDroppedFiles()
    {
        var drops = World.Services.Get<DroppedFiles>();
        if (drops == null) return;
        while (drops.TryTake(out var path))
        {
            if (Levels == null)
            {
                Say(Strings.Get("editor.noFolderDrop"));
                continue;
            }
            try
            {
                var name = Levels.Import(path);
                Say(Strings.Format("editor.imported", name));
                if (World.CurrentSceneName == EditorScene && model is { Dirty: false }) EditMyLevel(name);
                MyLevels?.Refresh();
            }
            catch (LevelFileException ex)
            {
                Log.Error($"Dropped file refused: {ex.Message}");
                Say(Strings.Format("editor.notALevel", ex.Message));
            }
        }
    }

    private void DeleteCheckFile()
    {
        if (checkFile == null) return;
        try
        {
            File.Delete(checkFile);
        }
        catch (IOException)
        {
            // A temporary file; the system clears its temp folder.
        }
        checkFile = null;
    }

    protected override void OnDestroy()
    {
        Check?.Cancel();
        Singleton<LevelEditorSession>.Forget(this);
    }
}
