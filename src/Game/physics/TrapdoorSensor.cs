using JellyRain.Engine;
using JellyRain.Engine.Physics;

namespace JellyRain.Game;

/// <summary>
/// The "too full" band of a trapdoor jar: once <see cref="limit"/> candies have stayed in its trigger
/// area for <see cref="delay"/> seconds, the jar's trapdoor (the level's object named <see cref="door"/>)
/// drops at fifty times gravity, as a loose plank does, and the whole pile falls into the pit below.
/// Only candies at rest count (slower than <see cref="restSpeed"/>): the stream falling through the
/// band on its way in does not open it, a pile grown into it does.
/// </summary>
public sealed class TrapdoorSensor : Component
{
    /// <summary>The name of the trapdoor, a sibling of the band in the level.</summary>
    public string door = "trapdoor";

    /// <summary>Candies in the band at once that make the jar too full.</summary>
    public int limit = 3;

    /// <summary>Seconds the band must stay that full before the door gives way.</summary>
    public float delay = 0.4f;

    /// <summary>A candy slower than this (canvas units a second) rests in the band rather than falls through it.</summary>
    public float restSpeed = 120f;

    private readonly List<Collider2D> inside = new();
    private float fullFor;
    private bool opened;
    private Rigidbody2D? doorBody;

    /// <summary>The door has given way.</summary>
    public bool Opened => opened;

    protected override void Start()
    {
        var parent = GameObject.Parent;
        doorBody = (parent != null ? parent.Find(door) : null)?.GetComponent<Rigidbody2D>();
        if (doorBody == null) Log.Error($"TrapdoorSensor \"{GameObject.Name}\": no trapdoor \"{door}\" beside it; the band does nothing");
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (BulletTag.IsBullet(other)) inside.Add(other);
    }

    protected override void OnTriggerExit2D(Collider2D other) => inside.Remove(other);

    protected override void Update()
    {
        if (opened || doorBody == null) return;
        int resting = 0;
        foreach (var candy in inside)
        {
            var body = candy.AttachedRigidbody;
            if (BulletTag.IsBullet(candy) && body != null && body.Velocity.Length() < restSpeed) resting++;
        }
        fullFor = resting >= limit ? fullFor + Time.DeltaTime : 0;
        if (fullFor < delay) return;
        opened = true;
        // Held still until now (a kinematic board the pile cannot push); from here on it falls.
        doorBody.BodyType = BodyType.Dynamic;
        doorBody.GravityScale = SpecialPlankControl.DropGravityScale;
    }
}
