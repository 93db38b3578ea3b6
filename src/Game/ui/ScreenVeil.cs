using JellyRain.Engine;
using JellyRain.Engine.Hosting;
using JellyRain.Engine.UI;

namespace JellyRain.Game;

/// <summary>
/// Screens change with a short fade instead of a cut: when a screen is shown, a soft light veil over
/// the whole interface starts nearly opaque and clears in <see cref="Seconds"/>, so the new screen
/// fades up out of it. Drawn only, never hit by the pointer: the new screen's buttons work at once.
/// With less motion the veil clears quicker.
/// </summary>
public sealed class ScreenVeil : Component
{
    public const float Seconds = 0.18f, LessMotionSeconds = 0.08f, StartAlpha = 0.85f;

    private static readonly Color Tint = Color.FromBytes(243, 237, 251, 255);

    private Image? image;
    private float left;

    /// <summary>Lays the veil over everything under <paramref name="canvas"/> (as its last child) and dips it whenever one of <paramref name="screens"/> is shown.</summary>
    public static void Install(GameObject canvas, IEnumerable<GameObject> screens)
    {
        var obj = canvas.World!.CreateObject("screenVeil", canvas);
        obj.Size = new System.Numerics.Vector2(DesignCanvas.Width, DesignCanvas.Height);
        var veil = obj.AddComponent<ScreenVeil>();
        veil.image = obj.AddComponent<Image>();
        veil.image.RaycastTarget = false;
        veil.image.Color = Tint with { A = 0 };
        foreach (var screen in screens) (screen.GetComponent<DipOnShow>() ?? screen.AddComponent<DipOnShow>()).Veil = veil;
    }

    /// <summary>Starts the fade from nearly opaque.</summary>
    public void Dip()
    {
        if (image == null) return;
        left = LessMotion ? LessMotionSeconds : Seconds;
        image.Color = Tint with { A = StartAlpha };
    }

    private bool LessMotion => Game.LessMotion.On(World);

    protected override void Update()
    {
        if (image == null || left <= 0) return;
        left = Math.Max(0, left - Time.DeltaTime);
        float total = LessMotion ? LessMotionSeconds : Seconds;
        float u = total <= 0 ? 0 : Math.Min(1, left / total);
        image.Color = Tint with { A = StartAlpha * u * u };
    }
}

/// <summary>Tells the screen veil, the moment its screen is shown, to fade the change in.</summary>
public sealed class DipOnShow : Component
{
    public ScreenVeil? Veil { get; set; }

    protected override void OnEnable() => Veil?.Dip();
}
