using System.Numerics;
using JellyRain.Engine;
using JellyRain.Engine.Hosting;
using JellyRain.Engine.UI;

namespace JellyRain.Game;

/// <summary>
/// Brings a panel or screen in each time it is shown: it fades in, and its content (everything but
/// the full-screen "dim", and parts that pop in on their own) grows from a little smaller, so nothing arrives in one frame. Purely for
/// the look: the panel is active and its buttons work from the first frame. With less motion the
/// panel only fades, and quicker. When the panel is switched off, its picture stays for a moment
/// (<see cref="Afterimage"/>), fading out and shrinking a little, or with less motion only fading,
/// quicker; the panel itself is off at once, and the pointer and keys pass through its picture.
/// </summary>
public sealed class PanelMotion : Component
{
    /// <summary>The fade of a panel, in seconds; a screen is given a shorter one.</summary>
    public const float PanelSeconds = 0.2f, ScreenSeconds = 0.15f, LessMotionSeconds = 0.08f;

    /// <summary>How long the picture of a closed panel takes to fade out.</summary>
    public const float CloseSeconds = 0.15f;

    private const float StartScale = 0.94f, EndScale = 0.96f;

    private readonly List<(GameObject Child, Vector3 Resting)> content = new();
    private Opacity? opacity;
    private Afterimage? afterimage;
    private float clock, wait;
    private bool running;

    public float Duration { get; set; } = PanelSeconds;

    /// <summary>Whether the content grows in as well as fading (panels do, whole screens only fade).</summary>
    public bool Grows { get; set; } = true;

    /// <summary>Adds the motion to <paramref name="panel"/> (once).</summary>
    public static PanelMotion AddTo(GameObject panel, float seconds, bool grows)
    {
        var motion = panel.GetComponent<PanelMotion>() ?? panel.AddComponent<PanelMotion>();
        motion.Duration = seconds;
        motion.Grows = grows;
        motion.afterimage ??= panel.GetComponent<Afterimage>() ?? panel.AddComponent<Afterimage>();
        return motion;
    }

    /// <summary>Keeps the panel hidden for <paramref name="seconds"/> more, then brings it in.</summary>
    public void HoldFor(float seconds)
    {
        Begin();
        wait = Math.Max(0, seconds);
        Apply(0);
    }

    private bool LessMotion => Game.LessMotion.On(World);

    /// <summary>Whether a child grows in and shrinks out with the panel: not the full-screen dim, nor a part that pops in on its own.</summary>
    private static bool Moves(GameObject child) => child.Name != "dim" && child.GetComponent<PopIn>() == null;

    protected override void OnEnable() => Begin();

    private void Begin()
    {
        opacity ??= GetComponent<Opacity>() ?? GameObject.AddComponent<Opacity>();
        Restore();
        content.Clear();
        if (Grows && !LessMotion)
            foreach (var child in GameObject.Children)
                if (Moves(child)) content.Add((child, child.LocalScale));
        clock = 0;
        wait = 0;
        running = true;
        Apply(0);
    }

    protected override void Update()
    {
        if (!running) return;
        if (wait > 0)
        {
            wait -= Time.DeltaTime;
            return;
        }
        clock += Time.DeltaTime;
        float seconds = LessMotion ? Math.Min(Duration, LessMotionSeconds) : Duration;
        float u = seconds <= 0 ? 1 : Math.Min(1, clock / seconds);
        Apply(1 - (1 - u) * (1 - u));
        if (u >= 1)
        {
            running = false;
            Restore();
        }
    }

    private void Apply(float eased)
    {
        if (opacity != null) opacity.Alpha = eased;
        float s = StartScale + (1 - StartScale) * eased;
        foreach (var (child, rest) in content) child.LocalScale = rest * s;
    }

    private void Restore()
    {
        if (opacity != null) opacity.Alpha = 1;
        foreach (var (child, rest) in content) child.LocalScale = rest;
    }

    protected override void OnDisable()
    {
        float shown = opacity?.Alpha ?? 1;
        running = false;
        Restore();
        content.Clear();
        Leave(shown);
    }

    /// <summary>
    /// The panel was switched off (not hidden with the screen under it): its picture fades out from
    /// <paramref name="shown"/>, the alpha it had, so that a panel closed while still coming in does not flash.
    /// </summary>
    private void Leave(float shown)
    {
        if (afterimage == null || GameObject.ActiveSelf || GameObject.World == null) return;
        bool less = LessMotion;
        afterimage.Shrinking.Clear();
        if (Grows && !less)
            foreach (var child in GameObject.Children)
                if (Moves(child)) afterimage.Shrinking.Add(child);
        afterimage.Play(less ? LessMotionSeconds : CloseSeconds, shown, less ? 1 : EndScale);
    }
}
