namespace JellyRain.Engine.Physics;

/// <summary>
/// One body of the simulation: the body of a <see cref="Rigidbody2D"/>, or the static body that holds the
/// colliders of an object without one.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(GameObject owner, Rigidbody2D? rigidbody)
    {
        Owner = owner;
        Rigidbody = rigidbody;
    }

    /// <summary>What a simulation supplied from outside the engine keeps of the body (the Aether baseline's body).</summary>
    public object? External;

    /// <summary>The body's place in the arrays of the engine's own simulation.</summary>
    public int Slot = -1;

    /// <summary>The object whose world position and rotation the body follows.</summary>
    public GameObject Owner { get; }

    /// <summary>Null for the static holder of colliders on an object without a rigid body.</summary>
    public Rigidbody2D? Rigidbody { get; }

    /// <summary>Room for one to begin with: nearly every body has a single collider.</summary>
    public readonly List<Collider2D> Colliders = new(1);

    /// <summary>The smallest distance from a shape's centre to its outline, metres: how far the body may move in one step without continuous collision.</summary>
    public float CoreRadius = float.MaxValue;

    /// <summary>The largest distance of any shape point from the body origin, metres.</summary>
    public float Reach;

    /// <summary>The last pose written to the owner, to skip writes that change nothing.</summary>
    public float WrittenX = float.NaN, WrittenY = float.NaN, WrittenAngle = float.NaN;

    /// <summary>Marks the body as already driven by the effector being applied.</summary>
    public int EffectorStamp;

    /// <summary>Seconds the body has moved slower than the rest limits, while awake.</summary>
    public float RestTime;

    /// <summary>Marks the body as seen by the island search under way.</summary>
    public int IslandStamp;

    /// <summary>Position in the world's body list.</summary>
    public int Index;

    /// <summary>Some collider sits on a child object, whose own moves must be watched.</summary>
    public bool HasChildColliders;

    public bool IsStaticHolder => Rigidbody == null;

    public void RecomputeExtents()
    {
        float core = float.MaxValue, reach = 0;
        foreach (var collider in Colliders)
        {
            core = MathF.Min(core, collider.CoreRadius);
            reach = MathF.Max(reach, collider.Reach);
        }
        CoreRadius = core;
        Reach = reach;
    }
}
