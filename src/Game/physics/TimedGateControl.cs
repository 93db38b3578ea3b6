using System.Numerics;
using JellyRain.Engine;
using JellyRain.Engine.Physics;
using JellyRain.Engine.UI;

namespace JellyRain.Game;

/// <summary>
/// A timed gate: a shutter (the child "board") that opens and shuts on a fixed timetable of game time
/// counted from the start of the level (see <see cref="GateCycle"/>). Shut, it lies slanted across the
/// stream and what lands on it rolls off its low end; open, it has slid into its "housing" and the
/// stream falls through. The shutter is a kinematic body driven at the speed that brings it to its
/// place in the next step, so it moves smoothly and sweeps candies along rather than jumping into them.
/// The lamp ("lamp/light", with its ring "lamp/ring" showing the share left of the window) is green
/// while open, amber for the last <see cref="warnTime"/> seconds before it shuts, and red while shut.
/// </summary>
public sealed class TimedGateControl : Component
{
    public const string OpenSound = "GateOpen";
    public const string CloseSound = "GateClose";

    public const float DefaultOpenTime = 3f, DefaultClosedTime = 3f;

    /// <summary>Seconds of each open window.</summary>
    public float openTime = DefaultOpenTime;

    /// <summary>Seconds of each closed window.</summary>
    public float closedTime = DefaultClosedTime;

    /// <summary>Seconds into the cycle (which begins with its open window) at the start of the level.</summary>
    public float phase;

    /// <summary>The lamp is amber for this many seconds before the gate shuts.</summary>
    public float warnTime = 1f;

    /// <summary>When above 0: the gate starts open this long, then runs its cycle from the closed window (an openTime of 0 keeps it shut).</summary>
    public float firstOpen;

    /// <summary>Seconds the shutter takes to slide open or shut.</summary>
    public float slideTime = 0.45f;

    public Color greenColor = Color.FromBytes(70, 214, 110);
    public Color amberColor = Color.FromBytes(255, 176, 32);
    public Color redColor = Color.FromBytes(240, 70, 80);

    private GateCycle cycle;
    private float clock;
    private Rigidbody2D? board;
    private TimedGateLayout layout;
    private Image? light;
    private Image? ring;
    private bool wasOpen;

    /// <summary>The timetable this gate keeps.</summary>
    public GateCycle Cycle => new(openTime, closedTime, phase, warnTime, firstOpen);

    /// <summary>Seconds of game time since the level started.</summary>
    public float Clock => clock;

    /// <summary>What the lamp shows now.</summary>
    public GateLamp Lamp => cycle.LampAt(clock);

    /// <summary>The gate is open (or opening) now.</summary>
    public bool IsOpen => cycle.At(clock).Open;

    /// <summary>The lamp's colour for what it shows.</summary>
    public Color ColorOf(GateLamp lamp) => lamp switch
    {
        GateLamp.Green => greenColor,
        GateLamp.Amber => amberColor,
        _ => redColor,
    };

    protected override void Start()
    {
        cycle = Cycle;
        var shape = GetComponent<TimedGateShape>();
        layout = TimedGateShape.Layout(GameObject.Size, GameObject.LocalEulerAngles.Z, shape?.housingLip ?? TimedGateShape.DefaultHousingLip, shape?.lampSize ?? TimedGateShape.DefaultLampSize);
        board = GameObject.Find("board")?.GetComponent<Rigidbody2D>();
        light = GameObject.Find("lamp/light")?.GetComponent<Image>();
        ring = GameObject.Find("lamp/ring")?.GetComponent<Image>();
        if (board == null) Log.Error($"TimedGateControl \"{GameObject.Name}\": no shutter \"board\" with a rigid body; the gate does nothing");
        wasOpen = cycle.At(0).Open;
        if (board != null) board.GameObject.LocalPosition = new Vector3(PlaceAt(0), 0);
        ShowLamp();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0) return;
        clock += dt;
        if (board != null)
        {
            // The speed that brings the shutter where the timetable wants it after this frame's step.
            var target = GameObject.TransformPoint(new Vector3(PlaceAt(clock), 0));
            var now = board.GameObject.Position;
            board.Velocity = new Vector2(target.X - now.X, target.Y - now.Y) / dt;
        }
        bool open = IsOpen;
        if (open != wasOpen)
        {
            wasOpen = open;
            AudioManager.Instance?.PlayAudioEffect(open ? OpenSound : CloseSound);
        }
        ShowLamp();
    }

    private Vector2 PlaceAt(float time) => Vector2.Lerp(layout.Closed, layout.Open, cycle.SlideAt(time, slideTime));

    private void ShowLamp()
    {
        var window = cycle.At(clock);
        var color = ColorOf(cycle.LampAt(clock));
        if (light != null) light.Color = color;
        if (ring != null)
        {
            ring.Color = color.WithAlpha(0.9f);
            ring.FillAmount = window.ShareLeft;
        }
    }
}
