namespace JellyRain.Engine.UI;

/// <summary>
/// Clips the descendants of its object to the object's rectangle: parts outside are neither drawn
/// nor hit by the pointer. The object's own image is not clipped by its own mask. Masks nest: a
/// descendant of two masks shows only where both rectangles overlap. A disabled mask clips nothing.
/// </summary>
public sealed class Mask : Component
{
}
