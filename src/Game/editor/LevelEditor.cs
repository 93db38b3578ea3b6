using System.Numerics;
using JellyRain.Engine;
using JellyRain.Engine.Content;
using JellyRain.Engine.Language;
using JellyRain.Engine.UI;

namespace JellyRain.Game.Editor;

/// <summary>
/// The level editor's screen, on "EditorCanvas" of the editor scene: shows the level of the
/// <see cref="LevelEditorSession"/> at play size times <see cref="ViewScale"/> inside the screen
/// it will be played on, and turns presses, drags and keys into changes of it. Pieces are dragged
/// in from the palette, selected and moved by pressing on them, turned and sized by the two handles
/// of the selection. Moves, sizes and turns snap to the grid and to 15 degrees unless Shift is held.
/// </summary>
public sealed partial class LevelEditor : Component
{
    /// <summary>The level's size on the portrait screen (a wide window shows it bigger: <see cref="WideViewScale"/>).</summary>
    public const float ViewScale = 0.7f;
    /// <summary>
    /// In canvas units. Press accepts 6 more than this, so a handle is caught up to 24 from its
    /// centre.
    /// </summary>
    public const float HandleRadius = 18;
    /// <summary>
    /// In level units, unlike HandleRadius: on the canvas the gap is 46 * 0.7 = 32.2.
    /// </summary>
    public const float RotateHandleGap = 46;
    /// <summary>
    /// In canvas units: a press that strays less than this stays a click and changes no piece.
    /// </summary>
    public const float PressSlop = 4;

    private static readonly Color SelectionColor = new(1f, 0.84f, 0.2f, 1f);
    private static readonly Color ProblemColor = new(1f, 0.3f, 0.4f, 0.9f);
    private static readonly Color GoodTextColor = new(0.7f, 1f, 0.75f, 1f);
    private static readonly Color BadTextColor = new(1f, 0.7f, 0.76f, 1f);
    private static readonly Color CriticalTextColor = new(1f, 0.45f, 0.5f, 1f);

    private LevelEditorSession session = null!;
    private GameObject view = null!;
    private GameObject stage = null!;
    private GameObject level = null!;
    private GameObject overlay = null!;
    private GameObject dragLayer = null!;
    private readonly Dictionary<LevelPiece, (string Key, GameObject Object)> previews = new();
    private readonly List<GameObject> marks = new();
    private int shownVersion = -1;
    private LevelEditModel? shownModel;
    private Engine.Content.FontAsset? statusFont;
    private GameObject? ghost;
    private PieceKind? carried;

    private Gesture gesture = Gesture.None;
    private Vector2 pressAt;
    private List<Vector2> groupStarts = new();
    private Vector2 boxFrom;
    private int untoggle = -1;
    private GameObject? box;
    private Vector2 grabLocal;
    private Vector2 grabSize;
    private HandleAxis grabAxis;
    private bool moved;

    private enum Gesture { None, Move, Resize, Rotate, Carry, Pan, Box }

    /// <summary>
    /// Read through the session on each use, because a new or opened level replaces the model
    /// object; a kept reference would go on editing the old one. Start makes sure there is a model.
    /// </summary>
    public LevelEditModel Model => session.Model!;

    /// <summary>The level point under a canvas point.</summary>
    public Vector2 ToLevel(Vector2 canvas) => ((canvas - ViewCentre) / ShownScale - pan) / zoom + LevelOffset;

    /// <summary>The canvas point of a level point.</summary>
    public Vector2 ToCanvas(Vector2 levelPoint) => ViewCentre + ((levelPoint - LevelOffset) * zoom + pan) * ShownScale;

    /// <summary>The view's scale now: <see cref="ViewScale"/>, or bigger in a wide window.</summary>
    private float ShownScale => view.LocalScale.X;

    /// <summary>Canvas units a level unit takes on screen now: the view's scale times the zoom.</summary>
    public float Shown => ShownScale * zoom;

    /// <summary>
    /// The canvas point that shows level point (0, 120), the middle of the level's screen: y runs
    /// from -520 to 760, and (-520 + 760) / 2 = 120. A canvas point 70 to the right of it is level
    /// x 70 / 0.7 = 100.
    /// </summary>
    private Vector2 ViewCentre => new(view.Position.X, view.Position.Y);

    private bool Free => Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);

    private bool Command => Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);

    protected override void Start()
    {
        session = LevelEditorSession.Instance ?? throw new InvalidOperationException("the level editor needs the LevelEditorSession on GameRoot");
        if (session.Model == null) session.NewLevel();
        BindWidgets();
        BuildGrid();
        BuildPalette();
        Wire("toolbar/backBtn", () => session.CloseEditor());
        Wire("toolbar/newBtn", NewLevel);
        Wire("toolbar/undoBtn", () => Model.Undo());
        Wire("toolbar/redoBtn", () => Model.Redo());
        Wire("toolbar/copyBtn", () => Model.Duplicate());
        Wire("toolbar/deleteBtn", () => Model.Delete());
        Wire("toolbar/saveBtn", () => session.Save());
        Wire("toolbar/checkBtn", () => session.StartCheck());
        Wire("toolbar/playBtn", () => session.TestPlay());
        Wire("zoomBar/zoomOutBtn", () => ZoomTo(zoom / WheelZoom / WheelZoom, ViewCentre));
        Wire("zoomBar/zoomInBtn", () => ZoomTo(zoom * WheelZoom * WheelZoom, ViewCentre));
        Wire("zoomBar/fitBtn", Fit);
        Wire("zoomBar/helpBtn", ToggleKeyList);
        MakeNamePressable();
        ApplyCamera();
        for (int slot = 1; slot <= SettingSlots; slot++)
        {
            int s = slot;
            Wire($"settings/slot{s}/minus", () => StepSlot(s, -1));
            Wire($"settings/slot{s}/plus", () => StepSlot(s, +1));
        }
        Refresh();
    }

    private void NewLevel() => session.AskNewLevel();

    /// <summary>
    /// A missing button is logged rather than thrown, so the other controls still get wired.
    /// </summary>
    private void Wire(string path, Action action)
    {
        var button = GameObject.Find(path)?.GetComponent<Button>();
        if (button == null)
        {
            Log.Error($"Level editor: no button at EditorCanvas/{path}");
            return;
        }
        button.OnClick.AddListener(action);
    }

    /// <summary>Faint lines every four grid steps under the pieces, so snapped places can be seen.</summary>
    private void BuildGrid()
    {
        // The first child of the level, so every piece is drawn over it.
        var grid = World.CreateObject("grid", level);
        var line = new Color(0.35f, 0.16f, 0.47f, 0.13f);
        // Both loops start one step inside the lower edge and stop before the upper one, so the
        // screen's borders get no line.
        float step = 4 * LevelEditModel.Grid;
        for (float x = LevelProblems.ScreenMin.X + step; x < LevelProblems.ScreenMax.X; x += step)
        {
            Plain(grid, "line", new Vector2(x, 120), new Vector2(2, view.Size.Y), line);
        }
        for (float y = LevelProblems.ScreenMin.Y + step; y < LevelProblems.ScreenMax.Y; y += step)
        {
            Plain(grid, "line", new Vector2(0, y), new Vector2(view.Size.X, 2), line);
        }
    }

    private const float PaletteRowPitch = 128;

    private void BuildPalette()
    {
        var palette = GameObject.Find("palette")!;
        var cell = Templates.TryLoad(Assets, Log, "UI/EditorPaletteCell");
        if (cell == null) return;
        // Two cells a row, 128 apart; when the rows would overrun the panel they close up and shrink to fit.
        int rows = (PieceCatalog.Palette.Count + 1) / 2;
        float pitch = MathF.Min(PaletteRowPitch, (palette.Size.Y - 4) / rows);
        float shrink = pitch / PaletteRowPitch;
        for (int i = 0; i < PieceCatalog.Palette.Count; i++)
        {
            var kind = PieceCatalog.Palette[i];
            var obj = Instantiate(cell, palette);
            obj.Name = kind.CellName;
            obj.LocalPosition = new Vector3(i % 2 == 0 ? -50 : 50, ((rows - 1) / 2f - i / 2) * pitch, 0);
            obj.LocalScale = new Vector3(shrink, shrink, 1);
            var label = obj.Find("label")?.GetComponent<Text>();
            if (label != null) label.Value = kind.Shown;
            var picture = obj.Find("picture")!;
            try
            {
                var piece = kind.NewPiece();
                var preview = PiecePreview.Create(World, PiecePreview.TemplateOf(Assets, piece), picture);
                var (size, centre) = PiecePreview.Extent(piece);
                PiecePreview.FitInto(preview, size, picture.Size);
                preview.LocalPosition = new Vector3(-centre * preview.LocalScale.Y, 0);
            }
            catch (ContentException ex)
            {
                Log.Error($"Level editor: the palette picture of {kind.Label}: {ex.Message}");
            }
            obj.GetComponent<Button>()!.OnClick.AddListener(() =>
            {
                // A click (not a drag into the level) puts the piece in the middle of the screen.
                if (gesture == Gesture.Carry && moved) return;
                Model.Add(kind, new Vector2(0, 120), Free);
            });
        }
    }

    protected override void Update()
    {
        if (session.Model == null) return;
        FollowWindowShape();
        // While a question is up (or was answered in this frame) the keys and presses are its own.
        if (session.Question?.Blocking == true)
        {
            if (gesture != Gesture.None) Release(Input.PointerPosition);
        }
        else if (KeyListShown)
        {
            if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.Slash)) ToggleKeyList();
        }
        else
        {
            HandleKeys();
            HandleCamera(Input.PointerPosition);
            HandlePointer();
            ShowTip(Input.PointerPosition);
        }
        Refresh();
    }

    private void HandleKeys()
    {
        if (Input.GetKeyDown(LevelEditorSession.PlayKey) || Input.GetKeyDown(Key.F5)) session.TestPlay();
        if (Input.GetKeyDown(Key.Z)) Model.Undo();
        if (Input.GetKeyDown(Key.Y)) Model.Redo();
        if (Input.GetKeyDown(Key.D) && Command) Model.Duplicate();
        if (Input.GetKeyDown(Key.C) && Command) session.CopyToClipboard();
        if (Input.GetKeyDown(Key.V) && Command) session.PasteFromClipboard();
        if (Input.GetKeyDown(Key.S) && Command) session.Save();
        if (Input.GetKeyDown(Key.Delete) || Input.GetKeyDown(Key.Backspace)) Model.Delete();
        if (Input.GetKeyDown(Key.Escape))
        {
            // Escape lets go of the selection first, then leaves the editor as Back does.
            if (Model.Selected >= 0) Model.Select(-1);
            else session.CloseEditor();
            return;
        }
        if (Input.GetKeyDown(Key.Slash) && Free) ToggleKeyList();
        if (Input.GetKeyDown(Key.F2)) AskName();
        if (Input.GetKeyDown(Key.A) && Command) Model.SelectMany(Enumerable.Range(0, Model.Document.Pieces.Count).Where(i => Model.Document.Pieces[i].Use != PieceCatalog.TipText));
        if (Input.GetKeyDown(Key.Q)) Model.TurnGroup(+1);
        if (Input.GetKeyDown(Key.E)) Model.TurnGroup(-1);
        var nudge = Vector2.Zero;
        if (Input.GetKeyDown(Key.Left)) nudge.X -= 1;
        if (Input.GetKeyDown(Key.Right)) nudge.X += 1;
        if (Input.GetKeyDown(Key.Up)) nudge.Y += 1;
        if (Input.GetKeyDown(Key.Down)) nudge.Y -= 1;
        if (nudge != Vector2.Zero && Model.Group.Count > 0)
        {
            Model.MoveGroup(Model.GroupPieces.Select(piece => piece.Pos).ToList(), nudge * (Free ? 1 : LevelEditModel.Grid));
        }
    }

    /// <summary>
    /// In this order a press and release that fall in the same frame still make a complete gesture.
    /// </summary>
    private void HandlePointer()
    {
        var p = Input.PointerPosition;
        if (Input.PointerPressed) Press(p);
        if (Input.PointerHeld && gesture != Gesture.None) Drag(p);
        if (Input.PointerReleased) Release(p);
    }

    private void Press(Vector2 p)
    {
        var hit = World.UI.HitTest(p);
        if (hit != null && hit.Parent?.Name == "palette")
        {
            carried = PieceCatalog.Palette.FirstOrDefault(k => k.CellName == hit.Name);
            if (carried != null)
            {
                gesture = Gesture.Carry;
                pressAt = p;
                moved = false;
            }
            return;
        }
        if (hit != null || !InView(p)) return;

        var at = ToLevel(p);
        pressAt = p;
        moved = false;
        if (SpaceHeld)
        {
            gesture = Gesture.Pan;
            BeginPan(p);
            return;
        }
        if (Model.Group.Count == 1 && Model.SelectedPiece is { } selected)
        {
            var kind = PieceCatalog.KindOf(selected.Use);
            if (kind.Resizable && Vector2.Distance(p, ToCanvas(ResizeHandle(selected))) <= HandleRadius + 6)
            {
                Model.BeginGesture();
                gesture = Gesture.Resize;
                grabLocal = LevelProblems.Turn(at - selected.Pos, -selected.Rot);
                grabSize = selected.Size ?? kind.Size;
                grabAxis = AxisOf(selected);
                return;
            }
            if (kind.Turnable && Vector2.Distance(p, ToCanvas(RotateHandle(selected))) <= HandleRadius + 6)
            {
                Model.BeginGesture();
                gesture = Gesture.Rotate;
                return;
            }
        }
        int index = PieceAt(at);
        if (index < 0)
        {
            // A press on empty space lets go of the selection (Shift keeps it) and draws a box.
            if (!Free) Model.Select(-1);
            gesture = Gesture.Box;
            boxFrom = at;
            return;
        }
        // Shift and a press adds a piece to the selection, or (without a drag) takes it out again;
        // a drag moves the whole selection (freely, with Shift).
        untoggle = -1;
        if (Free && !Model.Group.Contains(index)) Model.Toggle(index);
        else if (Free) untoggle = index;
        else if (Model.Group.Contains(index)) Model.MakePrimary(index);
        else Model.Select(index);
        groupStarts = Model.GroupPieces.Select(piece => piece.Pos).ToList();
        Model.BeginGesture();
        gesture = Gesture.Move;
    }

    private void Drag(Vector2 p)
    {
        if (!moved && Vector2.Distance(p, pressAt) < PressSlop) return;
        moved = true;
        var at = ToLevel(p);
        switch (gesture)
        {
            case Gesture.Move:
                {
                    var delta = (p - pressAt) / Shown;
                    Model.MoveGroup(groupStarts, Free ? delta : LevelEditModel.SnapPoint(delta));
                    break;
                }
            case Gesture.Box:
                ShowBox(boxFrom, at);
                break;
            case Gesture.Resize when Model.SelectedPiece is { } piece:
                {
                    // The size follows the handle from where it was grabbed: both sides grow by twice
                    // its move (the piece stays centred); a thin piece only gets longer or shorter.
                    var local = LevelProblems.Turn(at - piece.Pos, -piece.Rot);
                    var grown = grabSize + 2 * (Vector2.Abs(local) - Vector2.Abs(grabLocal));
                    var size = grabAxis switch
                    {
                        HandleAxis.Length => grabSize with { X = grown.X },
                        HandleAxis.Height => grabSize with { Y = grown.Y },
                        _ => grown,
                    };
                    Model.Resize(size, Free);
                    break;
                }
            case Gesture.Rotate when Model.SelectedPiece is { } piece:
                {
                    var d = at - piece.Pos;
                    float degrees = MathF.Atan2(d.Y, d.X) * 180 / MathF.PI - 90;
                    Model.Rotate(degrees, Free);
                    break;
                }
            case Gesture.Carry when carried != null:
                ShowGhost(p);
                break;
            case Gesture.Pan:
                PanTo(p);
                break;
        }
    }

    private void Release(Vector2 p)
    {
        var ended = gesture;
        gesture = Gesture.None;
        if (ghost != null)
        {
            Destroy(ghost);
            ghost = null;
        }
        if (ended == Gesture.Box)
        {
            HideBox();
            if (moved) Model.SelectMany(PiecesIn(boxFrom, ToLevel(p)), add: Free);
            return;
        }
        if (ended == Gesture.Carry)
        {
            if (moved && carried != null && InView(p) && World.UI.HitTest(p) == null) Model.Add(carried, ToLevel(p), Free);
            carried = null;
            return;
        }
        if (ended is not (Gesture.None or Gesture.Pan)) Model.EndGesture();
        if (ended == Gesture.Move && !moved && untoggle >= 0) Model.Toggle(untoggle);
        untoggle = -1;
    }

    private void ShowGhost(Vector2 p)
    {
        if (ghost == null)
        {
            try
            {
                var piece = carried!.NewPiece();
                ghost = PiecePreview.Create(World, PiecePreview.TemplateOf(Assets, piece), dragLayer);
                ghost.LocalScale = new Vector3(Shown, Shown, 1);
            }
            catch (ContentException)
            {
                return;
            }
        }
        ghost.Position = new Vector3(p, 0);
    }

    private bool InView(Vector2 p)
    {
        var half = view.Size * ShownScale / 2;
        var d = p - ViewCentre;
        return MathF.Abs(d.X) <= half.X && MathF.Abs(d.Y) <= half.Y;
    }

    /// <summary>The top-most piece under a level point (thin pieces are easier to catch than they look).</summary>
    private int PieceAt(Vector2 at)
    {
        var pieces = Model.Document.Pieces;
        for (int i = pieces.Count - 1; i >= 0; i--)
        {
            var piece = pieces[i];
            if (piece.Use == PieceCatalog.TipText) continue;
            var half = Vector2.Max(LevelProblems.SizeOf(piece), new Vector2(36 / zoom)) / 2;
            var local = LevelProblems.Turn(at - piece.Pos, -piece.Rot);
            if (MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y) return i;
        }
        return -1;
    }

    /// <summary>The pieces whose centres lie in the box between two level points.</summary>
    private IEnumerable<int> PiecesIn(Vector2 a, Vector2 b)
    {
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        var pieces = Model.Document.Pieces;
        for (int i = 0; i < pieces.Count; i++)
        {
            var c = pieces[i].Pos;
            if (pieces[i].Use != PieceCatalog.TipText && c.X >= min.X && c.X <= max.X && c.Y >= min.Y && c.Y <= max.Y) yield return i;
        }
    }

    /// <summary>The box being drawn: a frame between the two corners.</summary>
    private void ShowBox(Vector2 a, Vector2 b)
    {
        if (box == null)
        {
            box = World.CreateObject("selectBox", overlay);
            var fill = box.AddComponent<Image>();
            fill.Color = new Color(1f, 0.84f, 0.2f, 0.12f);
            fill.OutlineColor = SelectionColor;
            fill.Shape = ImageShape.RoundedRect;
            fill.CornerRadius = 6;
            fill.RaycastTarget = false;
        }
        box.LocalPosition = new Vector3((a + b) / 2, 0);
        box.Size = Vector2.Abs(b - a);
        box.GetComponent<Image>()!.OutlineWidth = 2 / Shown;
    }

    private void HideBox()
    {
        if (box == null) return;
        Destroy(box);
        box = null;
    }

    /// <summary>Which sides the size handle changes: both, or only the length of a thin piece (a plank, a wall).</summary>
    private enum HandleAxis { Both, Length, Height }

    /// <summary>A piece at most this thick, and three times as long, is sized by its length only.</summary>
    public const float ThinSide = 40;

    private static HandleAxis AxisOf(LevelPiece piece)
    {
        var kind = PieceCatalog.KindOf(piece.Use);
        var size = LevelProblems.SizeOf(piece);
        if (kind.Round || piece.Use == PieceCatalog.Jar) return HandleAxis.Both;
        if (size.Y <= ThinSide && size.X >= 3 * size.Y) return HandleAxis.Length;
        if (size.X <= ThinSide && size.Y >= 3 * size.X) return HandleAxis.Height;
        return HandleAxis.Both;
    }

    /// <summary>
    /// The size handle: just outside the corner, or outside the end of a thin piece (a wall's lower
    /// end, clear of the turn handle above it), so that it never covers a small piece.
    /// </summary>
    private Vector2 ResizeHandle(LevelPiece piece)
    {
        var half = LevelProblems.SizeOf(piece) / 2;
        float r = (HandleRadius + 4) / Shown;
        var local = AxisOf(piece) switch
        {
            HandleAxis.Length => new Vector2(half.X + r, 0),
            HandleAxis.Height => new Vector2(0, -half.Y - r),
            _ => half + new Vector2(r * 0.71f),
        };
        return piece.Pos + LevelProblems.Turn(local, piece.Rot);
    }

    private Vector2 RotateHandle(LevelPiece piece)
    {
        var half = LevelProblems.SizeOf(piece) / 2;
        return piece.Pos + LevelProblems.Turn(new Vector2(0, half.Y + RotateHandleGap / zoom), piece.Rot);
    }

    /// <summary>
    /// Slots count from 1. A kind with two settings ignores slots 3 and 4, and with nothing
    /// selected no slot does anything.
    /// </summary>
    private void StepSlot(int slot, int direction)
    {
        if (Model.SelectedPiece is not { } piece) return;
        var settings = PieceCatalog.KindOf(piece.Use).Settings;
        if (slot - 1 < settings.Count) Model.Step(settings[slot - 1], direction);
    }
}
