using Vector2 = System.Numerics.Vector2;

namespace JellyRain.Engine.Physics;

public enum DebugShapeKind
{
    Circle,

    /// <summary>A closed convex outline.</summary>
    Polygon,

    /// <summary>An open chain of edges.</summary>
    Chain,
}

public enum DebugBodyState
{
    Static,
    Kinematic,
    Awake,
    Asleep,
}

/// <summary>One simulated shape in world canvas units, for a debug overlay.</summary>
public readonly struct DebugShape
{
    public DebugShape(DebugShapeKind kind, Vector2 centre, float radius, float angleDegrees, ReadOnlyMemory<Vector2> points, bool isTrigger, DebugBodyState body, GameObject owner)
    {
        Kind = kind;
        Centre = centre;
        Radius = radius;
        AngleDegrees = angleDegrees;
        Points = points;
        IsTrigger = isTrigger;
        Body = body;
        Owner = owner;
    }

    public DebugShapeKind Kind { get; }

    /// <summary>Circle centre.</summary>
    public Vector2 Centre { get; }

    public float Radius { get; }

    /// <summary>The body's rotation, to draw a circle's spoke.</summary>
    public float AngleDegrees { get; }

    /// <summary>Corners of a polygon or points of a chain; valid until the next collection.</summary>
    public ReadOnlyMemory<Vector2> Points { get; }

    public bool IsTrigger { get; }

    public DebugBodyState Body { get; }

    /// <summary>The collider's object.</summary>
    public GameObject Owner { get; }
}
