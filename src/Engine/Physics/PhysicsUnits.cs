using Vector2 = System.Numerics.Vector2;

namespace JellyRain.Engine.Physics;

/// <summary>
/// Canvas units to the simulation's metres. Both simulations are tuned for bodies from about 0.1 to 10 m
/// (fixed slops and contact margins), so a bullet of radius 14 units is made 0.5 m across.
/// </summary>
internal static class PhysicsUnits
{
    public const float UnitsPerMetre = 56f;
    public const float MetresPerUnit = 1f / UnitsPerMetre;
    public const float DegToRad = MathF.PI / 180f;
    public const float RadToDeg = 180f / MathF.PI;

    public static Vector2 ToMetres(Vector2 canvas) => canvas * MetresPerUnit;

    public static Vector2 ToCanvas(Vector2 metres) => metres * UnitsPerMetre;
}
