using System.Numerics;
using JellyRain.Engine;
using JellyRain.Engine.UI;

namespace JellyRain.Game.Editor;

/// <summary>
/// Zoom and pan of the editor's view: the wheel zooms about the pointer, the middle button or
/// Space with the left one drags the level about, and Fit (F) shows every piece, on the screen or not.
/// </summary>
public sealed partial class LevelEditor
{
    public const float MinZoom = 0.25f;
    public const float MaxZoom = 4f;

    /// <summary>How much one notch of the wheel zooms.</summary>
    public const float WheelZoom = 1.15f;

    /// <summary>The key a window sends while the middle mouse button is held.</summary>
    public const Key MiddleButton = Key.MouseMiddle;

    /// <summary>Where a level's (0, 0) is in the stage: the play screen's own offset.</summary>
    private static readonly Vector2 LevelOffset = new(0, 120);

    private float zoom = 1;
    private Vector2 pan;
    private bool middlePanning;
    private Vector2 panFrom;
    private Vector2 panStart;

    public float Zoom => zoom;

    /// <summary>Sets the zoom, keeping the level point under <paramref name="about"/> (a canvas point) where it is.</summary>
    public void ZoomTo(float wanted, Vector2 about)
    {
        var fixedPoint = ToLevel(about);
        zoom = Math.Clamp(wanted, MinZoom, MaxZoom);
        if (MathF.Abs(zoom - 1) < 0.02f) zoom = 1;
        // Solve ToCanvas(fixedPoint) == about for the pan.
        pan = (about - ViewCentre) / ShownScale - (fixedPoint - LevelOffset) * zoom;
        ApplyCamera();
    }

    /// <summary>Zoom and pan that show the whole screen and every piece, off it or not.</summary>
    public void Fit()
    {
        var min = LevelProblems.ScreenMin;
        var max = LevelProblems.ScreenMax;
        foreach (var piece in Model.Document.Pieces)
        {
            if (piece.Use == PieceCatalog.TipText) continue;
            var (lo, hi) = LevelProblems.Bounds(piece);
            min = Vector2.Min(min, lo);
            max = Vector2.Max(max, hi);
        }
        var size = max - min;
        // A little room around the outermost pieces, so their edges and handles show.
        zoom = Math.Clamp(MathF.Min(view.Size.X / size.X, view.Size.Y / size.Y) * 0.92f, MinZoom, 1);
        if (zoom > 0.9f) zoom = 1;
        pan = -((min + max) / 2 - LevelOffset) * zoom;
        ApplyCamera();
    }

    private void ApplyCamera()
    {
        // The level may leave the view only so far that some of it still shows.
        var reach = (LevelProblems.ScreenMax - LevelProblems.ScreenMin) / 2 * zoom + view.Size / 2 * 0.8f;
        if (zoom < 1) reach = Vector2.Max(reach, Vector2.Abs(pan));
        pan = Vector2.Clamp(pan, -reach, reach);
        stage.LocalPosition = new Vector3(pan, 0);
        stage.LocalScale = new Vector3(zoom, zoom, 1);
        shownVersion = -1; // handles and outlines keep their size on screen
        if (zoomText != null) zoomText.Value = $"{MathF.Round(zoom * 100):0}%";
    }

    /// <summary>The wheel, F and the middle button over the view.</summary>
    private void HandleCamera(Vector2 p)
    {
        if (Input.GetKeyDown(Key.F) && !Command) Fit();
        if (Input.ScrollDelta != 0 && InView(p) && World.UI.HitTest(p) == null) ZoomTo(zoom * MathF.Pow(WheelZoom, Input.ScrollDelta), p);
        if (Input.GetKeyDown(MiddleButton) && InView(p))
        {
            middlePanning = true;
            BeginPan(p);
        }
        if (middlePanning)
        {
            if (Input.GetKey(MiddleButton)) PanTo(p);
            else middlePanning = false;
        }
    }

    private void BeginPan(Vector2 p)
    {
        panFrom = p;
        panStart = pan;
    }

    private void PanTo(Vector2 p)
    {
        pan = panStart + (p - panFrom) / ShownScale;
        ApplyCamera();
    }

    private bool SpaceHeld => Input.GetKey(Key.Space);
}
