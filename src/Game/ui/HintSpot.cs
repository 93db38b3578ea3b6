using System.Numerics;
using JellyRain.Engine;
using JellyRain.Engine.UI;

namespace JellyRain.Game;

/// <summary>
/// Places the "Hold to pour!" hint (the hand and its label) where it covers nothing of the level: at
/// level start it looks at every piece, ticket and mark the level shows (or may show, like the ticket
/// hidden until it is due) and moves the hint to the free spot nearest its own place in the scene. The
/// spot is worked out from the level as it stands, so levels can be re-laid without touching the hint.
/// On a level with timed gates it shows only while every gate's lamp is green.
/// </summary>
public sealed class HintSpot : Component
{
    /// <summary>Clear room kept between the hint and any piece, in canvas units.</summary>
    public float margin = 6;

    /// <summary>The part of the screen the hint stays in (canvas units from the centre, y up): below the top bar.</summary>
    public float halfWidth = 350, bottom = -620, top = 455, step = 10;

    /// <summary>The cannon's place, which the hint keeps clear of as it does of pieces (centre, then size).</summary>
    public float cannonX, cannonY = 405, cannonWidth = 110, cannonHeight = 130;

    private Vector3 home;
    private Vector3 labelHome;
    private Vector2 handSize, labelSize;
    private float fontSize;
    private GameObject? label;
    private bool placed;
    private Opacity? hidden;

    /// <summary>Where the hint was put, and whether that spot is clear of every piece.</summary>
    public bool IsClear { get; private set; }

    protected override void Awake()
    {
        home = GameObject.LocalPosition;
        label = GameObject.Children.FirstOrDefault(c => c.GetComponent<Text>() != null);
        labelHome = label?.LocalPosition ?? Vector3.Zero;
        handSize = GameObject.Size;
        labelSize = label?.Size ?? Vector2.Zero;
        fontSize = label?.GetComponent<Text>()?.FontSize ?? 0;
        // A new level's first picture is drawn before its first update: the hint stays unseen until placed.
        hidden = GameObject.GetComponent<Opacity>() ?? GameObject.AddComponent<Opacity>();
        hidden.Alpha = 0;
    }

    // Placed on the first frame: by then every piece has laid itself out.
    protected override void Update()
    {
        if (!placed)
        {
            placed = true;
            Place();
            if (hidden != null) hidden.Alpha = GatesGreen() ? 1 : 0;
            return;
        }
        // "Hold to pour!" waits while a timed gate is shut or about to shut: pouring then loses candies.
        if (hidden != null && gates.Count > 0)
            hidden.Alpha = Math.Clamp(hidden.Alpha + (GatesGreen() ? 1 : -1) * Time.DeltaTime / GateFade, 0, 1);
    }

    /// <summary>Seconds the hint takes to fade in or out as the gates' lamps change.</summary>
    private const float GateFade = 0.25f;

    private readonly List<TimedGateControl> gates = new();

    private bool GatesGreen() => gates.All(g => g.Lamp == GateLamp.Green);

    /// <summary>
    /// Moves the hint to the clear spot nearest its home, trying the label below the hand first, then
    /// beside it, then above it, then all of them a size smaller; when nothing is clear it keeps the
    /// spot that covers least.
    /// </summary>
    public void Place()
    {
        var parent = GameObject.Parent;
        var level = parent?.Children.FirstOrDefault(c => c != GameObject && (c.Name.StartsWith("Level", StringComparison.Ordinal) || c.Name == "coinRushLevel"));
        var pieces = (level == null ? new List<Vector2[]>() : Outlines(level)).Select(q => new Piece(q)).ToList();
        gates.Clear();
        if (level != null) CollectGates(level);
        pieces.Add(new Piece(Box(ToWorld(new Vector2(cannonX, cannonY)), new Vector2(cannonWidth, cannonHeight) / 2)));

        // Spots nearest home first: the first clear spot of a layout is that layout's best.
        var homeAt = new Vector2(home.X, home.Y);
        var spots = new List<Vector2>();
        for (float y = bottom; y <= top; y += step)
        {
            for (float x = -halfWidth; x <= halfWidth; x += step) spots.Add(new Vector2(x, y));
        }
        spots.Sort((p, q) => Vector2.DistanceSquared(p, homeAt).CompareTo(Vector2.DistanceSquared(q, homeAt)));

        var variants = new List<(Vector2 Layout, float Size, Vector2 Hand, Vector2 LabelHalf, float Penalty)>();
        foreach (float size in Sizes)
        {
            var hand = handSize * size * Breath / 2;
            var labelHalf = labelSize * size * Breath / 2;
            float below = MathF.Abs(labelHome.Y) * size;
            float beside = hand.X + labelHalf.X - 12 * size;
            foreach (var layout in new[] { new Vector2(labelHome.X * size, labelHome.Y * size), new Vector2(beside, 0), new Vector2(-beside, 0), new Vector2(0, below) })
            {
                // Each layout after the first costs a little, so the usual look wins where it fits.
                variants.Add((layout, size, hand, labelHalf, variants.Count * 60));
            }
        }

        var best = (At: homeAt, Label: new Vector2(labelHome.X, labelHome.Y), Size: 1f);
        float bestCost = float.MaxValue;
        bool bestClear = false;
        // First the nearest clear spot; only when there is none, the spot that covers least.
        foreach (bool clearOnly in new[] { true, false })
        {
            foreach (var v in variants)
            {
                var labelAt = v.Layout * Breath;
                foreach (var at in spots)
                {
                    float cost = Vector2.Distance(at, homeAt) + v.Penalty;
                    if (clearOnly && cost >= bestCost) break;
                    if (!OnScreen(at, v.Hand) || (label != null && !OnScreen(at + labelAt, v.LabelHalf))) continue;
                    int covered = Covering(pieces, at, v.Hand, clearOnly);
                    if (label != null && !(clearOnly && covered > 0)) covered += Covering(pieces, at + labelAt, v.LabelHalf, clearOnly);
                    if (clearOnly && covered > 0) continue;
                    cost += covered * 1e6f;
                    if (cost >= bestCost) continue;
                    bestCost = cost;
                    best = (at, v.Layout, v.Size);
                    bestClear = covered == 0;
                    if (clearOnly) break;
                }
            }
            if (bestClear) break;
        }
        GameObject.LocalPosition = new Vector3(best.At, home.Z);
        GameObject.Size = handSize * best.Size;
        if (label != null)
        {
            label.LocalPosition = new Vector3(best.Label, labelHome.Z);
            label.Size = labelSize * best.Size;
            var text = label.GetComponent<Text>();
            if (text != null) text.FontSize = fontSize * best.Size;
        }
        IsClear = bestClear;
        if (!bestClear) Log.Trace($"HintSpot: no spot clear of {level?.Name}'s pieces; the hint covers as little as it can");
    }

    private void CollectGates(GameObject obj)
    {
        if (obj.GetComponent<TimedGateControl>() is { } gate) gates.Add(gate);
        foreach (var child in obj.Children) CollectGates(child);
    }

    /// <summary>The hint's sizes, tried in turn: its own, then smaller (its label stays readable).</summary>
    private static readonly float[] Sizes = { 1f, 0.8f };

    /// <summary>Scale at the top of the hint's breathing.</summary>
    private const float Breath = 1.08f;

    private bool OnScreen(Vector2 centre, Vector2 half) =>
        centre.X - half.X >= -halfWidth && centre.X + half.X <= halfWidth && centre.Y - half.Y >= bottom && centre.Y + half.Y <= top;

    /// <summary>How many pieces a rectangle of the hint meets; with <paramref name="firstOnly"/>, 1 as soon as one does.</summary>
    private int Covering(List<Piece> pieces, Vector2 localCentre, Vector2 half, bool firstOnly)
    {
        var centre = ToWorld(localCentre);
        var grown = half + new Vector2(margin);
        int count = 0;
        foreach (var piece in pieces)
        {
            if (!piece.Meets(centre, grown)) continue;
            count++;
            if (firstOnly) break;
        }
        return count;
    }

    private static Vector2[] Box(Vector2 centre, Vector2 half) => new[]
    {
        centre + new Vector2(-half.X, -half.Y), centre + new Vector2(half.X, -half.Y),
        centre + new Vector2(half.X, half.Y), centre + new Vector2(-half.X, half.Y),
    };

    private Vector2 ToWorld(Vector2 local)
    {
        var parent = GameObject.Parent;
        var w = parent == null ? new Vector3(local, 0) : parent.TransformPoint(new Vector3(local, 0));
        return new Vector2(w.X, w.Y);
    }

    /// <summary>The world corners of every picture of the level that is shown or may be shown.</summary>
    private static List<Vector2[]> Outlines(GameObject level)
    {
        var outlines = new List<Vector2[]>();
        void Walk(GameObject obj, bool mayShow)
        {
            // A hidden ticket is shown when it is due; any other hidden object (a later hint) stays hidden.
            bool shows = mayShow && (obj.ActiveSelf || obj.GetComponent<TicketControl>() != null);
            if (!shows) return;
            var image = obj.GetComponent<Image>();
            if (obj.Size.X > 0 && obj.Size.Y > 0 && (image != null || obj.GetComponent<Text>() != null))
            {
                var h = obj.Size / 2;
                var motion = obj.GetComponent<IdleMotion>();
                bool moves = motion != null && (motion.spin != 0 || motion.pulse != 0);
                if (moves || image is { Sprite: null, Shape: ImageShape.Circle })
                {
                    // Spinning or breathing (a glow, a light), at its largest; or a round piece, which
                    // looks the same however it turns: the round picture's square.
                    var scale = obj.LossyScale;
                    float r = MathF.Max(h.X, h.Y) * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
                    if (moves) r *= 1 + MathF.Abs(motion!.pulse);
                    outlines.Add(Box(Corner(obj, 0, 0), new Vector2(r)));
                }
                else
                {
                    outlines.Add(new[] { Corner(obj, -h.X, -h.Y), Corner(obj, h.X, -h.Y), Corner(obj, h.X, h.Y), Corner(obj, -h.X, h.Y) });
                }
            }
            foreach (var child in obj.Children) Walk(child, shows);
        }
        Walk(level, true);
        return outlines;
    }

    private static Vector2 Corner(GameObject obj, float x, float y)
    {
        var w = obj.TransformPoint(new Vector3(x, y, 0));
        return new Vector2(w.X, w.Y);
    }

    /// <summary>
    /// A picture's outline, a convex quadrilateral, made ready for many overlap tests with rectangles:
    /// its bounds and its two edge axes with its extent along each (separating axes).
    /// </summary>
    private readonly struct Piece
    {
        private readonly float minX, maxX, minY, maxY;
        private readonly Vector2 axis0, axis1;
        private readonly float min0, max0, min1, max1;

        public Piece(Vector2[] quad)
        {
            minX = maxX = quad[0].X;
            minY = maxY = quad[0].Y;
            foreach (var p in quad)
            {
                minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
                minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
            }
            axis0 = Normal(quad[1] - quad[0]);
            axis1 = Normal(quad[2] - quad[1]);
            (min0, max0) = Extent(quad, axis0);
            (min1, max1) = Extent(quad, axis1);
        }

        /// <summary>Whether the piece meets the axis-aligned rectangle at <paramref name="centre"/>.</summary>
        public bool Meets(Vector2 centre, Vector2 half)
        {
            if (maxX < centre.X - half.X || minX > centre.X + half.X || maxY < centre.Y - half.Y || minY > centre.Y + half.Y) return false;
            return Overlap(axis0, min0, max0, centre, half) && Overlap(axis1, min1, max1, centre, half);
        }

        private static bool Overlap(Vector2 axis, float min, float max, Vector2 centre, Vector2 half)
        {
            if (axis == Vector2.Zero) return true;
            float c = Vector2.Dot(centre, axis), r = MathF.Abs(axis.X) * half.X + MathF.Abs(axis.Y) * half.Y;
            return c + r >= min && c - r <= max;
        }

        private static Vector2 Normal(Vector2 edge) => edge.LengthSquared() < 1e-9f ? Vector2.Zero : Vector2.Normalize(new Vector2(-edge.Y, edge.X));

        private static (float, float) Extent(Vector2[] quad, Vector2 axis)
        {
            float lo = float.MaxValue, hi = float.MinValue;
            foreach (var p in quad)
            {
                float d = Vector2.Dot(p, axis);
                lo = MathF.Min(lo, d);
                hi = MathF.Max(hi, d);
            }
            return (lo, hi);
        }
    }
}
