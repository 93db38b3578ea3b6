using JellyRain.Engine;
namespace JellyRain.Game;

/// <summary>Marks a round peg of a level; the peg itself is only its collider.</summary>
public sealed class CirclePlankControl : Component
{
}
