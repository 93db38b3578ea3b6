namespace JellyRain.Engine.Physics;

/// <summary>How a rigid body moves: by forces and contacts, only by its velocity, or not at all.</summary>
public enum BodyType
{
    /// <summary>Moved by gravity, contacts and its velocity.</summary>
    Dynamic,

    /// <summary>Moved only by its velocity (or by moving its object); pushes dynamic bodies, is never pushed.</summary>
    Kinematic,

    /// <summary>Never moves by itself; moving its object teleports it.</summary>
    Static,
}
