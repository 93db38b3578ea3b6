/*
 * Brings the editor's objects on the screen into line with the model and the session. Refresh is
 * the way in: it redraws pieces, marks, settings and problems when the model or its version
 * differs from what was last drawn, and the status and check on each call. The camera and layout
 * code set shownVersion to -1 to force that redraw, and the layout code also sets shownProblems to
 * null so that the list is rebuilt. Piece previews are kept from one redraw to the next, while the
 * frames and handles in marks are thrown away and made anew. Pressing a problem line leads back to
 * the model by selecting its piece.
 */
using System.Numerics;
using JellyRain.Engine;
using JellyRain.Engine.Content;
using JellyRain.Engine.Language;
using JellyRain.Engine.UI;

namespace JellyRain.Game.Editor;

/// <summary>The editor's drawing: the pieces, the selection and its handles, the settings, problems, status and check.</summary>
public sealed partial class LevelEditor
{
    private void Refresh()
    {
        var model = Model;
        // The model itself is compared as well as its version, since another model can carry the
        // same version number as the one last drawn.
        if (model.Version != shownVersion || model != shownModel)
        {
            shownVersion = model.Version;
            shownModel = model;
            var problems = LevelProblems.Find(model.Document);
            ShowPieces();
            ShowSelection(problems);
            ShowSettings();
            ShowProblems(problems);
            SetInteractable(undoButton, model.CanUndo);
            SetInteractable(redoButton, model.CanRedo);
            SetInteractable(copyButton, model.Group.Count > 0);
            SetInteractable(deleteButton, model.Group.Count > 0);
        }
        // These two stay outside the test above because the session's message and a check's
        // progress can change while the model's version stands still.
        ShowStatus();
        ShowCheck();
    }

    private void ShowPieces()
    {
        var pieces = Model.Document.Pieces;
        // Previews are held by piece, so one whose piece has left the document is destroyed here
        // before the rest are matched up.
        var wanted = new HashSet<LevelPiece>(pieces);
        // ToList takes a copy of the keys first, because the loop removes entries from the
        // dictionary it reads.
        foreach (var gone in previews.Keys.Where(k => !wanted.Contains(k)).ToList())
        {
            Destroy(previews[gone].Object);
            previews.Remove(gone);
        }
        for (int i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            if (piece.Use == PieceCatalog.TipText) continue;
            // The position is cleared on a copy, so it has no part in the key: dragging a piece
            // from (0, 0) to (50, 0) gives the same key and keeps its object, while a change to
            // another value written in the piece's line rebuilds it.
            var placed = piece.Clone();
            placed.Pos = Vector2.Zero;
            string key = LevelDocument.PieceLine(placed);
            if (!previews.TryGetValue(piece, out var shown) || shown.Key != key)
            {
                if (shown.Object != null) Destroy(shown.Object);
                try
                {
                    var obj = PiecePreview.Create(World, PiecePreview.TemplateOf(Assets, placed), level);
                    shown = (key, obj);
                    previews[piece] = shown;
                }
                catch (ContentException ex)
                {
                    // The old object may already be destroyed by now, so its entry must go too.
                    // With no entry, the next redraw tries this piece again, and the other pieces
                    // are still drawn.
                    previews.Remove(piece);
                    session.Say(ex.Message);
                    continue;
                }
            }
            // Set on each redraw, for kept objects as well as new ones, since the key says nothing
            // of where the piece is.
            shown.Object.LocalPosition = new Vector3(piece.Pos, 0);
            shown.Object.LocalEulerAngles = new Vector3(0, 0, piece.Rot);
        }
    }

    private void ShowSelection(List<LevelProblem> problems)
    {
        foreach (var mark in marks) Destroy(mark);
        marks.Clear();
        // A problem's Piece is an index into the document's pieces, negative when it concerns no
        // piece. Distinct gives a piece with several problems a single frame, and a selected piece
        // gets the selection's frame instead.
        foreach (var index in problems.Where(p => p.Piece >= 0).Select(p => p.Piece).Distinct())
        {
            if (!Model.Group.Contains(index)) Outline(Model.Document.Pieces[index], ProblemColor, "problem");
        }
        foreach (var member in Model.GroupPieces) Outline(member, SelectionColor, "selection");
        // The handles are a single piece's: a group is moved, copied, turned and deleted as one.
        if (Model.Group.Count != 1 || Model.SelectedPiece is not { } piece) return;
        var kind = PieceCatalog.KindOf(piece.Use);
        // Divided by the scale shown, so a handle looks equally large at any zoom; this is why a
        // change of zoom has to force a redraw.
        float r = HandleRadius / Shown;
        if (kind.Resizable) Handle("resizeHandle", ResizeHandle(piece), r, "#FFD633");
        if (kind.Turnable) Handle("rotateHandle", RotateHandle(piece), r, "#7FD8FF");
    }

    /// <summary>A frame of four bars around a piece (an image's own outline is a rim under its fill, not a frame).</summary>
    private void Outline(LevelPiece piece, Color color, string name)
    {
        var frame = World.CreateObject(name, overlay);
        // The 16 is shared by both sides, leaving 8 units of space around the piece: one of 100 by
        // 40 gets a frame of 116 by 56.
        var size = LevelProblems.SizeOf(piece) + new Vector2(16);
        frame.Size = size;
        frame.LocalPosition = new Vector3(piece.Pos, 0);
        frame.LocalEulerAngles = new Vector3(0, 0, piece.Rot);
        float t = 5 / Shown;
        // Each bar is centred on its edge and longer by one thickness, which closes the corners:
        // with a width of 116 and t of 5, the bar runs from -60.5 to 60.5, just to the outer sides
        // of the upright bars.
        Bar(frame, new Vector2(0, size.Y / 2), new Vector2(size.X + t, t), color);
        Bar(frame, new Vector2(0, -size.Y / 2), new Vector2(size.X + t, t), color);
        Bar(frame, new Vector2(-size.X / 2, 0), new Vector2(t, size.Y + t), color);
        Bar(frame, new Vector2(size.X / 2, 0), new Vector2(t, size.Y + t), color);
        marks.Add(frame);
    }

    private void Bar(GameObject frame, Vector2 at, Vector2 size, Color color) =>
        Plain(frame, "bar", at, size, color).Shape = ImageShape.Pill;

    /// <summary>A coloured rectangle that takes no presses.</summary>
    private Image Plain(GameObject parent, string name, Vector2 at, Vector2 size, Color color)
    {
        var obj = World.CreateObject(name, parent);
        obj.Size = size;
        obj.LocalPosition = new Vector3(at, 0);
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    private void Handle(string name, Vector2 at, float radius, string hex)
    {
        // The colours are the editor's own constants; one that did not parse would show black, not stop the editor.
        _ = Color.TryParseHex(hex, out var fill);
        var image = Plain(overlay, name, at, new Vector2(2 * radius), fill);
        image.Shape = ImageShape.Circle;
        image.OutlineColor = new Color(0.23f, 0.16f, 0.36f, 1);
        image.OutlineWidth = 3;
        marks.Add(image.GameObject);
    }

    private void ShowSettings()
    {
        // A group counts as no piece here, so its rows are all hidden and the text below gives the
        // number of pieces instead.
        var piece = Model.Group.Count > 1 ? null : Model.SelectedPiece;
        var list = piece == null ? Array.Empty<PieceSetting>() : PieceCatalog.KindOf(piece.Use).Settings;
        for (int slot = 1; slot <= SettingSlots; slot++)
        {
            var row = slots[slot - 1];
            // Slots are numbered from 1 and settings from 0; rows past the end of the kind's list
            // are hidden.
            bool shown = slot - 1 < list.Count;
            row.Slot.SetActive(shown);
            if (!shown) continue;
            var setting = list[slot - 1];
            row.Label.Value = $"{Strings.Get(SettingName(setting))}  {Model.ValueOf(setting)}";
            if (row.Minus != null) row.Minus.Value = setting == PieceSetting.Direction ? "<" : "-";
            if (row.Plus != null) row.Plus.Value = setting == PieceSetting.Direction ? ">" : "+";
        }
        var none = noSettings;
        none.GameObject.SetActive(list.Count == 0);
        none.Value = Model.Group.Count > 1
            ? Strings.Plural("editor.group", Model.Group.Count)
            : piece == null
            ? Strings.Get("editor.noSelection")
            : Strings.Format("editor.piece", PieceCatalog.KindOf(piece.Use).Shown);
    }

    /// <summary>
    /// Gives a key for Strings.Get, not the text to show; a setting without a case here falls back
    /// to its enum name as the key.
    /// </summary>
    private static string SettingName(PieceSetting setting) => setting switch
    {
        PieceSetting.Width => "editor.setting.width",
        PieceSetting.Height => "editor.setting.height",
        PieceSetting.Diameter => "editor.setting.size",
        PieceSetting.Angle => "editor.setting.angle",
        PieceSetting.Speed => "editor.setting.speed",
        PieceSetting.Direction => "editor.setting.runs",
        PieceSetting.Opening => "editor.setting.opening",
        PieceSetting.Dots => "editor.setting.dots",
        PieceSetting.Length => "editor.setting.length",
        PieceSetting.OpenTime => "editor.setting.open",
        PieceSetting.ShutTime => "editor.setting.shut",
        _ => setting.ToString(),
    };

    public const float ProblemLineHeight = 28;

    /// <summary>
    /// The problems now listed, joined into one string; null makes the next ShowProblems rebuild
    /// the rows.
    /// </summary>
    private string? shownProblems;

    /// <summary>
    /// Every problem, a line each in a list that scrolls (the critical ones first); a line about a
    /// piece selects it when pressed, so a piece out of sight can be found.
    /// </summary>
    private void ShowProblems(List<LevelProblem> problems)
    {
        // The piece's index is part of the key because each row's listener holds that index: the
        // same words about another piece need new rows.
        string key = string.Join("\n", problems.Select(p => $"{p.Piece} {p.Text}"));
        if (key == shownProblems) return;
        shownProblems = key;
        var content = problemContent;
        var viewport = content.Parent!;
        // Goes from last to first, so that removing a child does not shift those still to be
        // removed.
        for (int i = content.ChildCount - 1; i >= 0; i--) World.DestroyImmediate(content.GetChild(i));
        var lines = problems.Count == 0 ? new List<LevelProblem> { new(Strings.Get("editor.noProblems")) } : problems;
        float keptY = content.LocalPosition.Y;
        // Never shorter than the viewport. With a viewport 200 high, ten problems need 10 * 28 + 4
        // = 284, and three still get 200.
        content.Size = new Vector2(viewport.Size.X, MathF.Max(viewport.Size.Y, lines.Count * ProblemLineHeight + 4));
        // Rows are placed from the top of the viewport; the list scrolls by moving the content up.
        float top = viewport.Size.Y / 2 - 2 - ProblemLineHeight / 2;
        for (int i = 0; i < lines.Count; i++)
        {
            var problem = lines[i];
            var obj = World.CreateObject("line" + (i + 1), content);
            obj.Size = new Vector2(viewport.Size.X - 10, ProblemLineHeight);
            obj.LocalPosition = new Vector3(0, top - i * ProblemLineHeight, 0);
            var text = obj.AddComponent<Text>();
            text.Value = problems.Count == 0 ? problem.Text : "! " + problem.Text;
            text.FontSize = 20;
            text.MinFontSize = 15;
            text.Alignment = TextAlign.Left;
            text.Font = statusFont;
            text.OutlineColor = new Color(0, 0, 0, 0.31f);
            text.OutlineWidth = 1;
            text.Color = problems.Count == 0 ? GoodTextColor : problem.Critical ? CriticalTextColor : BadTextColor;
            if (problem.Piece < 0) continue;
            var hit = obj.AddComponent<Image>();
            hit.Color = new Color(0, 0, 0, 0);
            // BringBack is given no piece, so the listener has to select the piece before calling
            // it.
            int piece = problem.Piece;
            bool offScreen = problem.OffScreen;
            obj.AddComponent<Button>().OnClick.AddListener(() =>
            {
                Model.Select(piece);
                if (offScreen) Model.BringBack();
            });
        }
        // The list stays where it was scrolled to, within its new length.
        float range = MathF.Max(0, content.Size.Y - viewport.Size.Y);
        // With content of 284 in a viewport of 200 the range is 84, so an earlier scroll of 150
        // comes back to 84; a list that fits returns to 0.
        content.LocalPosition = new Vector3(0, Math.Clamp(keptY, 0, range), 0);
    }

    /// <summary>
    /// The most characters a shortened status has, "…" included: a line of 91 keeps its first 89,
    /// less any trailing spaces, and one of 90 or fewer gets an empty short form.
    /// </summary>
    private const int StatusShortLength = 90;

    /// <summary>The short form a text shows when it does not fit even at its smallest size: its start, and "…".</summary>
    private static string Shortened(string line, int length) => line.Length > length ? line[..(length - 1)].TrimEnd() + "…" : "";

    private void ShowStatus()
    {
        string name = session.FileName ?? Model.Document.Title;
        // Unsaved changes come first, even when the level has a file; the file name only tells the
        // two unchanged states apart.
        string state = Strings.Get(Model.Dirty ? "editor.unsaved" : session.FileName != null ? "editor.saved" : "editor.notSavedYet");
        var text = statusText;
        string line = session.Message.Length > 0 ? $"{name} · {state} · {session.Message}" : $"{name} · {state}";
        // A long line is drawn smaller; one too long even then shows its start (the whole is in the log).
        text.Value = line;
        text.ShortValue = Shortened(line, StatusShortLength);
    }

    private void ShowCheck()
    {
        var check = session.Check;
        var fill = checkFill;
        var verdictText = checkVerdict;
        var detail = checkDetail;
        // The bar is empty before any check, follows the progress during one, and ends full only
        // with a verdict; a check that finished without one drops back to empty.
        fill.FillAmount = check == null ? 0 : check.Finished ? (check.Verdict != null ? 1 : 0) : check.Progress;
        if (check == null)
        {
            verdictText.Value = Strings.Get("editor.notChecked");
            detail.Value = Strings.Get("editor.checkHint");
        }
        else if (!check.Finished)
        {
            verdictText.Value = Strings.Format("editor.checking", check.Done, check.Total);
            detail.Value = "";
        }
        else if (check.Verdict is { } v)
        {
            // The verdict shown is the check's own, while the session's only picks the wording:
            // once the session holds none, the result stays up in its "Changed" form.
            bool current = session.Verdict != null;
            verdictText.Value = Strings.Format(v.Winnable ? current ? "editor.winnable" : "editor.winnableChanged" : current ? "editor.notWinnable" : "editor.notWinnableChanged", v.Won, v.Runs);
            verdictText.Color = v.Winnable ? GoodTextColor : BadTextColor;
            detail.Value = v.FirstProblem ?? Strings.Format("editor.checkDetail", Strings.Decimal(v.Stars), v.SecondsText(), Strings.Decimal(v.LostCandies));
        }
        else
        {
            // Finished without a verdict: the heading is the same as before any check, and the
            // error, if there is one, takes the place of the hint.
            verdictText.Value = Strings.Get("editor.notChecked");
            detail.Value = check.Error ?? "";
        }
    }

    private static void SetInteractable(Button? button, bool on)
    {
        if (button != null) button.Interactable = on;
    }
}
