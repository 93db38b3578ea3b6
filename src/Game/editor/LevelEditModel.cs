using System.Numerics;
using JellyRain.Engine.Language;

namespace JellyRain.Game.Editor;

/// <summary>
/// The level being edited, the selected piece and the history: every change goes through here, so
/// every change can be undone. A drag is one change: <see cref="BeginGesture"/> when it starts,
/// <see cref="EndGesture"/> when it ends.
/// </summary>
public sealed class LevelEditModel
{
    /// <summary>Grid step of moves and sizes, in level units.</summary>
    public const float Grid = 10;

    /// <summary>Angle step of turns, in degrees.</summary>
    public const float AngleStep = 15;

    /// <summary>A belt's speed in its template: what it is placed with, and what it runs at when the level sets none.</summary>
    public const float BeltSpeed = 380;

    /// <summary>A funnel's opening in its template, used when the level sets none.</summary>
    public const float FunnelOpening = 80;

    public const float SpeedStep = 40;
    public const float MaxSpeed = 1200;
    public const float OpeningStep = 10;

    /// <summary>A timed gate's windows change by half a second, from one second to ten.</summary>
    public const float GateStep = 0.5f, ShortestWindow = 1, LongestWindow = 10;
    public const float SmallestSide = 10;
    public const int HistoryLimit = 300;

    private readonly List<Snapshot> undo = new();
    private readonly List<Snapshot> redo = new();
    private Snapshot? gesture;

    public LevelEditModel(LevelDocument document)
    {
        Document = document;
    }

    public LevelDocument Document { get; private set; }

    /// <summary>Index of the selected piece in <see cref="LevelDocument.Pieces"/>, or -1.</summary>
    public int Selected { get; private set; } = -1;

    public LevelPiece? SelectedPiece => Selected >= 0 && Selected < Document.Pieces.Count ? Document.Pieces[Selected] : null;

    private readonly List<int> group = new();

    /// <summary>Every selected piece, in the order they were picked; <see cref="Selected"/> is the last of them.</summary>
    public IReadOnlyList<int> Group => group;

    /// <summary>The selected pieces themselves.</summary>
    public IEnumerable<LevelPiece> GroupPieces => group.Where(i => i < Document.Pieces.Count).Select(i => Document.Pieces[i]);

    /// <summary>Changed since it was opened or last saved.</summary>
    public bool Dirty { get; private set; }

    /// <summary>Counts every change, undo and redo, so a view knows when to rebuild.</summary>
    public int Version { get; private set; }

    /// <summary>Counts the changes of the level itself (a step of history, an undo, a redo), not of the selection or of a drag in progress.</summary>
    public int Edits { get; private set; }

    public bool CanUndo => undo.Count > 0;
    public bool CanRedo => redo.Count > 0;

    public void MarkSaved() => Dirty = false;

    /// <summary>The level differs from its file (it came back from the recovery file, say).</summary>
    public void MarkUnsaved() => Changed();

    public void Select(int index)
    {
        Selected = index >= 0 && index < Document.Pieces.Count ? index : -1;
        group.Clear();
        if (Selected >= 0) group.Add(Selected);
        Version++;
    }

    /// <summary>Adds a piece to the selection, or takes it out when it is in (Shift and a press).</summary>
    public void Toggle(int index)
    {
        if (index < 0 || index >= Document.Pieces.Count) return;
        if (!group.Remove(index)) group.Add(index);
        Selected = group.Count > 0 ? group[^1] : -1;
        Version++;
    }

    /// <summary>Selects these pieces (a box drawn round them), added to the selection when <paramref name="add"/>.</summary>
    public void SelectMany(IEnumerable<int> indices, bool add = false)
    {
        if (!add) group.Clear();
        foreach (var i in indices)
        {
            if (i >= 0 && i < Document.Pieces.Count && !group.Contains(i)) group.Add(i);
        }
        Selected = group.Count > 0 ? group[^1] : -1;
        Version++;
    }

    /// <summary>Makes a piece of the selection the one whose settings and handles show, keeping the rest selected.</summary>
    public void MakePrimary(int index)
    {
        if (!group.Contains(index)) return;
        group.Remove(index);
        group.Add(index);
        Selected = index;
        Version++;
    }

    /// <summary>A new piece of that kind at <paramref name="at"/> (snapped unless <paramref name="free"/>); it becomes the selection.</summary>
    public LevelPiece Add(PieceKind kind, Vector2 at, bool free = false)
    {
        Record();
        var piece = kind.NewPiece();
        piece.Pos = LevelProblems.KeepOnScreen(free ? at : SnapPoint(at));
        if (kind.Settings.Contains(PieceSetting.Speed)) piece.SetSetting("SurfaceEffector2D", "speed", BeltSpeed);
        Document.Pieces.Add(piece);
        SelectOnly(Document.Pieces.Count - 1);
        Changed();
        return piece;
    }

    /// <summary>Copies of the selected pieces, a little beside them, as one step; the copies become the selection.</summary>
    public void Duplicate() => AddCopies(GroupPieces.ToList());

    /// <summary>
    /// Adds copies of <paramref name="pieces"/> (from this level or another), kept as they lie to one
    /// another, a little right of and below where they were (the other way where that would leave the
    /// screen); the copies become the selection.
    /// </summary>
    public void AddCopies(IReadOnlyList<LevelPiece> pieces)
    {
        if (pieces.Count == 0) return;
        Record();
        var offset = new Vector2(3 * Grid, -3 * Grid);
        if (pieces.Any(p => p.Pos.X + offset.X > LevelProblems.ScreenMax.X)) offset.X = -offset.X;
        if (pieces.Any(p => p.Pos.Y + offset.Y < LevelProblems.ScreenMin.Y)) offset.Y = -offset.Y;
        group.Clear();
        foreach (var piece in pieces)
        {
            var copy = piece.Clone();
            copy.Pos = LevelProblems.KeepOnScreen(piece.Pos + offset);
            Document.Pieces.Add(copy);
            group.Add(Document.Pieces.Count - 1);
        }
        Selected = group[^1];
        Changed();
    }

    /// <summary>Deletes the selected pieces, as one step.</summary>
    public void Delete()
    {
        if (group.Count == 0) return;
        Record();
        foreach (var i in group.Where(i => i < Document.Pieces.Count).OrderByDescending(i => i)) Document.Pieces.RemoveAt(i);
        SelectOnly(-1);
        Changed();
    }

    /// <summary>
    /// Moves the selected pieces to <paramref name="starts"/> (their places when the drag began) plus
    /// <paramref name="delta"/>, together: the move stops where the first of them would leave the screen.
    /// </summary>
    public void MoveGroup(IReadOnlyList<Vector2> starts, Vector2 delta)
    {
        var pieces = GroupPieces.ToList();
        if (pieces.Count == 0 || starts.Count != pieces.Count) return;
        var lo = new Vector2(float.MinValue);
        var hi = new Vector2(float.MaxValue);
        foreach (var start in starts)
        {
            lo = Vector2.Max(lo, LevelProblems.ScreenMin - start);
            hi = Vector2.Min(hi, LevelProblems.ScreenMax - start);
        }
        // Pieces already off the screen leave no room to share: each is then kept on it alone.
        if (lo.X <= hi.X) delta.X = Math.Clamp(delta.X, lo.X, hi.X);
        if (lo.Y <= hi.Y) delta.Y = Math.Clamp(delta.Y, lo.Y, hi.Y);
        Edit(() =>
        {
            for (int i = 0; i < pieces.Count; i++) pieces[i].Pos = LevelProblems.KeepOnScreen(starts[i] + delta);
        });
    }

    /// <summary>Turns the selected pieces a step of <see cref="AngleStep"/> (+1 anticlockwise) about their middle, as one step.</summary>
    public void TurnGroup(int direction)
    {
        if (group.Count <= 1)
        {
            Step(PieceSetting.Angle, direction);
            return;
        }
        var pieces = GroupPieces.ToList();
        var middle = pieces.Aggregate(Vector2.Zero, (sum, p) => sum + p.Pos) / pieces.Count;
        float step = direction * AngleStep;
        Edit(() =>
        {
            foreach (var piece in pieces)
            {
                piece.Pos = LevelProblems.KeepOnScreen(middle + LevelProblems.Turn(piece.Pos - middle, step));
                if (PieceCatalog.KindOf(piece.Use).Turnable) piece.Rot = Tidy(piece.Rot + step);
            }
        });
    }

    private void SelectOnly(int index)
    {
        group.Clear();
        Selected = index;
        if (index >= 0) group.Add(index);
    }

    /// <summary>Gives the level another title (its first comment line), as a step of history.</summary>
    public void Retitle(string title)
    {
        var titled = Document.WithTitle(title);
        if (titled.Title.Length == 0 || titled.Title == Document.Title) return;
        Edit(() =>
        {
            Document.Comment.Clear();
            Document.Comment.AddRange(titled.Comment);
        });
    }

    /// <summary>Moves the selected piece back onto the screen when it is off it (one step of history).</summary>
    public void BringBack()
    {
        if (SelectedPiece is { } piece) MoveTo(piece.Pos, free: true);
    }

    /// <summary>Starts a drag: the state now is what one undo returns to.</summary>
    public void BeginGesture() => gesture = Capture();

    /// <summary>Ends a drag: one step of history, if it changed anything.</summary>
    public void EndGesture()
    {
        if (gesture == null) return;
        var before = gesture;
        gesture = null;
        Commit(before);
    }

    public bool InGesture => gesture != null;

    /// <summary>
    /// Moves the selected piece's centre to <paramref name="centre"/>, kept on the screen; inside a drag,
    /// or as a change of its own.
    /// </summary>
    public void MoveTo(Vector2 centre, bool free)
    {
        if (SelectedPiece is not { } piece) return;
        Edit(() => piece.Pos = LevelProblems.KeepOnScreen(free ? centre : SnapPoint(centre)));
    }

    /// <summary>Sizes the selected piece (kept round for a peg, at least <see cref="SmallestSide"/> a side).</summary>
    public void Resize(Vector2 size, bool free)
    {
        if (SelectedPiece is not { } piece) return;
        var kind = PieceCatalog.KindOf(piece.Use);
        if (!kind.Resizable) return;
        var current = piece.Size ?? kind.Size;
        // A side that does not change keeps its size exactly, snapped or not (a plank's 22 stays 22).
        if (!free) size = new Vector2(size.X == current.X ? size.X : SnapLength(size.X), size.Y == current.Y ? size.Y : SnapLength(size.Y));
        size = Vector2.Max(size, new Vector2(SmallestSide));
        if (kind.Round) size = new Vector2(MathF.Max(size.X, size.Y));
        if (piece.Use.StartsWith(PieceCatalog.DetectionLinePrefix, StringComparison.Ordinal)) size.Y = current.Y;
        Edit(() => piece.Size = size);
    }

    public void Rotate(float degrees, bool free)
    {
        if (SelectedPiece is not { } piece || !PieceCatalog.KindOf(piece.Use).Turnable) return;
        float angle = Tidy(free ? degrees : MathF.Round(degrees / AngleStep) * AngleStep);
        Edit(() => piece.Rot = angle);
    }

    /// <summary>One step of a setting of the selected piece, up (+1) or down (-1).</summary>
    public void Step(PieceSetting setting, int direction)
    {
        if (SelectedPiece is not { } piece) return;
        var kind = PieceCatalog.KindOf(piece.Use);
        var size = piece.Size ?? kind.Size;
        switch (setting)
        {
            case PieceSetting.Width:
            case PieceSetting.Length:
                Resize(size with { X = size.X + direction * Grid }, free: false);
                break;
            case PieceSetting.Height:
                Resize(size with { Y = size.Y + direction * Grid }, free: false);
                break;
            case PieceSetting.Diameter:
                Resize(size + new Vector2(direction * 4), free: true);
                break;
            case PieceSetting.Angle:
                Rotate(piece.Rot + direction * AngleStep, free: false);
                break;
            case PieceSetting.Speed:
                {
                    float speed = SpeedOf(piece);
                    float magnitude = Math.Clamp(MathF.Abs(speed) + direction * SpeedStep, SpeedStep, MaxSpeed);
                    Edit(() => piece.SetSetting("SurfaceEffector2D", "speed", MathF.Sign(speed == 0 ? 1 : speed) * magnitude));
                    break;
                }
            case PieceSetting.Direction:
                {
                    float speed = SpeedOf(piece);
                    float wanted = direction > 0 ? MathF.Abs(speed) : -MathF.Abs(speed);
                    if (wanted != speed) Edit(() => piece.SetSetting("SurfaceEffector2D", "speed", wanted));
                    break;
                }
            case PieceSetting.Opening:
                {
                    float opening = OpeningOf(piece);
                    float wanted = Math.Clamp(opening + direction * OpeningStep, 30, MathF.Max(40, size.X - 40));
                    if (wanted != opening) Edit(() => piece.SetSetting("FunnelShape", "opening", wanted));
                    break;
                }
            case PieceSetting.OpenTime:
            case PieceSetting.ShutTime:
                {
                    string field = GateField(setting);
                    float now = GateTime(piece, field);
                    float wanted = Math.Clamp(now + direction * GateStep, ShortestWindow, LongestWindow);
                    if (wanted != now) Edit(() => piece.SetSetting(nameof(TimedGateControl), field, wanted));
                    break;
                }
            case PieceSetting.Dots:
                {
                    int dots = Math.Clamp(PieceCatalog.DotsOf(piece.Use) + direction, PieceCatalog.FewestDots, PieceCatalog.MostDots);
                    string use = PieceCatalog.DetectionLine(dots);
                    if (use != piece.Use) Edit(() => piece.Use = use);
                    break;
                }
        }
    }

    /// <summary>The value a setting of the selected piece shows.</summary>
    public string ValueOf(PieceSetting setting)
    {
        if (SelectedPiece is not { } piece) return "";
        var size = piece.Size ?? PieceCatalog.KindOf(piece.Use).Size;
        float speed = SpeedOf(piece);
        return setting switch
        {
            PieceSetting.Width or PieceSetting.Length or PieceSetting.Diameter => LevelDocument.Number(size.X),
            PieceSetting.Height => LevelDocument.Number(size.Y),
            PieceSetting.Angle => LevelDocument.Number(piece.Rot) + "°",
            PieceSetting.Speed => LevelDocument.Number(MathF.Abs(speed)),
            PieceSetting.Direction => Strings.Get(speed < 0 ? "editor.value.left" : "editor.value.right"),
            PieceSetting.Opening => LevelDocument.Number(OpeningOf(piece)),
            PieceSetting.OpenTime or PieceSetting.ShutTime => LevelDocument.Number(GateTime(piece, GateField(setting))) + " s",
            PieceSetting.Dots => PieceCatalog.DotsOf(piece.Use).ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => "",
        };
    }

    /// <summary>An angle within -180..180, with a hair's breadth from 0 made 0.</summary>
    private static float Tidy(float angle)
    {
        angle = MathF.IEEERemainder(angle, 360);
        return MathF.Abs(angle) < 0.005f ? 0 : angle;
    }

    public void Undo() => Travel(undo, redo);

    public void Redo() => Travel(redo, undo);

    public static Vector2 SnapPoint(Vector2 p) => new(MathF.Round(p.X / Grid) * Grid, MathF.Round(p.Y / Grid) * Grid);

    private static float SpeedOf(LevelPiece piece) => piece.GetSetting("SurfaceEffector2D", "speed") ?? BeltSpeed;

    private static float OpeningOf(LevelPiece piece) => piece.GetSetting("FunnelShape", "opening") ?? FunnelOpening;

    private static string GateField(PieceSetting setting) => setting == PieceSetting.OpenTime ? "openTime" : "closedTime";

    /// <summary>A timed gate's open or shut window in seconds, the component's own default when the level sets none.</summary>
    private static float GateTime(LevelPiece piece, string field) =>
        piece.GetSetting(nameof(TimedGateControl), field) ?? (field == "openTime" ? TimedGateControl.DefaultOpenTime : TimedGateControl.DefaultClosedTime);

    private static float SnapLength(float length) => MathF.Max(Grid, MathF.Round(length / Grid) * Grid);

    private void Travel(List<Snapshot> from, List<Snapshot> to)
    {
        if (from.Count == 0) return;
        EndGesture();
        var target = from[^1];
        from.RemoveAt(from.Count - 1);
        Push(to, Capture());
        Document = target.Document.Clone();
        group.Clear();
        group.AddRange(target.Group.Where(i => i < Document.Pieces.Count));
        Selected = target.Selected < Document.Pieces.Count ? target.Selected : -1;
        if (Selected >= 0 && !group.Contains(Selected)) group.Add(Selected);
        Changed();
    }

    /// <summary>A change inside a drag goes into the drag's one step; outside one it is a step of its own.</summary>
    private void Edit(Action change)
    {
        if (gesture == null)
        {
            var before = Capture();
            change();
            Commit(before);
            return;
        }
        change();
        Version++;
    }

    /// <summary>One step of history back to <paramref name="before"/>, if the level differs from it.</summary>
    private void Commit(Snapshot before)
    {
        if (before.Json == Document.ToJson()) return;
        Push(undo, before);
        redo.Clear();
        Changed();
    }

    private void Record()
    {
        EndGesture();
        Push(undo, Capture());
        redo.Clear();
    }

    private void Changed()
    {
        Dirty = true;
        Version++;
        Edits++;
    }

    private Snapshot Capture() => new(Document.Clone(), Selected, group.ToArray(), Document.ToJson());

    private static void Push(List<Snapshot> stack, Snapshot snapshot)
    {
        stack.Add(snapshot);
        if (stack.Count > HistoryLimit) stack.RemoveAt(0);
    }

    private sealed record Snapshot(LevelDocument Document, int Selected, int[] Group, string Json);
}
