using System.Numerics;
using JellyRain.Engine;
using JellyRain.Engine.Physics;
using JellyRain.Game;

namespace JellyRain.LevelCheck;

/// <summary>
/// What a player sees of the level's climbing belts: finger-driven belts that carry uphill and let
/// what they carry slide back when they stop (a belt with <see cref="BeltGrip"/>), and the candies
/// riding up them that have not yet gone over the crest. From those it tells how long the
/// finger must stay down for the lowest of them to reach the crest at the belt's speed.
/// </summary>
public sealed class ClimbView
{
    /// <summary>A belt that rises at least this many degrees along its running direction climbs.</summary>
    public const float ClimbDegrees = 8f;

    /// <summary>How high above a belt's surface a candy still rides it: a heap a few candies deep.</summary>
    public const float RideHeight = 4 * 28f;

    private readonly List<Belt> belts = new();
    private readonly GameObject? bulletParent;

    private readonly record struct Belt(Vector2 Foot, Vector2 Along, Vector2 Up, float Length, float Speed);

    public ClimbView(World world, GameObject level)
    {
        bulletParent = world.Find("bulletParent");
        Collect(level);
    }

    /// <summary>Whether the level has a climbing belt at all.</summary>
    public bool Any => belts.Count > 0;

    private void Collect(GameObject obj)
    {
        var effector = obj.GetComponent<SurfaceEffector2D>();
        if (effector != null && obj.GetComponent<ImpetusControl>() != null && obj.GetComponent<BeltGrip>() != null && effector.Speed != 0)
        {
            var right = obj.Right;
            var up = obj.Up;
            var along = right * MathF.Sign(effector.Speed);
            float length = obj.Size.X * obj.LossyScale.X;
            if (along.Y >= MathF.Sin(ClimbDegrees * MathF.PI / 180))
            {
                var centre = new Vector2(obj.Position.X, obj.Position.Y);
                var foot = centre - along * (length / 2) + up * (obj.Size.Y * obj.LossyScale.Y / 2);
                belts.Add(new Belt(foot, along, up, length, MathF.Abs(effector.Speed)));
            }
        }
        foreach (var child in obj.Children) Collect(child);
    }

    /// <summary>
    /// Seconds the belts need, running, to bring every candy now riding up them over their crests
    /// (the lowest one sets it); 0 when no candy is on its way up.
    /// </summary>
    public float SecondsToCrest()
    {
        if (belts.Count == 0 || bulletParent == null) return 0;
        float most = 0;
        foreach (var candy in bulletParent.Children)
        {
            if (!candy.Tag.Contains(BulletTag.Bullet, StringComparison.Ordinal)) continue;
            var at = new Vector2(candy.Position.X, candy.Position.Y);
            foreach (var belt in belts)
            {
                var rel = at - belt.Foot;
                float along = Vector2.Dot(rel, belt.Along), height = Vector2.Dot(rel, belt.Up);
                if (along < 0 || along > belt.Length || height < 0 || height > RideHeight) continue;
                most = MathF.Max(most, (belt.Length - along) / belt.Speed);
            }
        }
        return most;
    }
}
