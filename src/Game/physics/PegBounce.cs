using System.Numerics;
using JellyRain.Engine;
using JellyRain.Engine.Physics;

namespace JellyRain.Game;

/// <summary>A round peg's face (the child "face") gives a small springy pop when a candy or a coin hits the peg.</summary>
public sealed class PegBounce : Component
{
    public float amount = 0.14f;
    public float duration = 0.22f;

    private GameObject? face;
    private float age = float.MaxValue;

    protected override void Start()
    {
        face = GameObject.Find("face");
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        // A pop already under way is not restarted, so a stream of candies does not make it buzz.
        if (age < duration * 0.6f || collision.Collider.AttachedRigidbody == null) return;
        age = 0;
    }

    protected override void Update()
    {
        if (face == null || age >= duration)
        {
            if (face != null) face.LocalScale = Vector3.One;
            return;
        }
        age += Time.DeltaTime;
        float t = MathF.Min(1, age / duration);
        face.LocalScale = Vector3.One * (1 + amount * MathF.Sin(t * MathF.PI) * (1 - t * 0.5f));
    }
}
