/*
 * Copies vectors between the library's type and System.Numerics, staying in metres except in
 * ToCanvas.
 */
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace JellyRain.Engine.Physics.Aether;

/// <summary>The library's vectors and the engine's.</summary>
internal static class AetherUnits
{
    /// <summary>
    /// The result is in canvas units; ToLibrary doesn't divide by UnitsPerMetre, so it can't undo
    /// this.
    /// </summary>
    public static Vector2 ToCanvas(AVec metres) => new(metres.X * PhysicsUnits.UnitsPerMetre, metres.Y * PhysicsUnits.UnitsPerMetre);

    public static AVec ToLibrary(Vector2 metres) => new(metres.X, metres.Y);

    public static Vector2 FromLibrary(AVec metres) => new(metres.X, metres.Y);
}
