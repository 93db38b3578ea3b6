using System.Numerics;
using JellyRain.Engine;
using JellyRain.Engine.Physics;
using JellyRain.Engine.UI;

namespace JellyRain.Game;

/// <summary>
/// The look of a dropping plank: its board (the child "board") wobbles a little, loose on its bolts.
/// Once it drops it lets go of the level (its collider stops colliding after a short fall, so the
/// heavy plank never crashes into the pile below), fades out and is put away off screen.
/// </summary>
public sealed class LoosePlank : Component
{
    /// <summary>How far the plank falls before it stops colliding.</summary>
    public float clearance = 36f;
    public float wobbleDegrees = 1.6f;

    private Rigidbody2D? body;
    private GameObject? board;
    private bool dropping;
    private float dropStartY;
    private float time;

    protected override void Awake()
    {
        board = GameObject.Find("board");
        if (board == null) return;
        // The board's decals sit at set places along it: a crack left of the middle, a bolt at one end, a hole at the other.
        var size = GameObject.Size;
        board.Size = size;
        float h = size.Y;
        Place(board.Find("crack"), new Vector2(-size.X * 0.12f, 0), new Vector2(h * 2.6f, h * 1.5f));
        Place(board.Find("bolt"), new Vector2(-size.X / 2 + h * 0.6f, 0), new Vector2(h * 0.42f, h * 0.42f));
        Place(board.Find("hole"), new Vector2(size.X / 2 - h * 0.6f, 0), new Vector2(h * 0.42f, h * 0.42f));
    }

    private static void Place(GameObject? part, Vector2 position, Vector2 size)
    {
        if (part == null) return;
        part.LocalPosition = new Vector3(position, 0);
        part.Size = size;
    }

    protected override void Start()
    {
        body = GetComponent<Rigidbody2D>();
        time = Random.Range(0f, 6f);
    }

    protected override void Update()
    {
        time += Time.DeltaTime;
        if (board != null && !dropping)
            board.LocalEulerAngles = new Vector3(0, 0, MathF.Sin(time * 2.3f) * wobbleDegrees);
        if (body == null) return;
        if (!dropping && body.GravityScale > 1)
        {
            dropping = true;
            dropStartY = GameObject.Position.Y;
        }
        if (!dropping) return;
        float fallen = dropStartY - GameObject.Position.Y;
        if (fallen > clearance)
        {
            foreach (var collider in GameObject.GetComponents<Collider2D>()) collider.Enabled = false;
            Fade(GameObject, Time.DeltaTime * 4);
        }
        if (GameObject.Position.Y < -1000) GameObject.SetActive(false);
    }

    private static void Fade(GameObject obj, float amount)
    {
        var image = obj.GetComponent<Image>();
        if (image != null) image.Color = image.Color.WithAlpha(MathF.Max(0, image.Color.A - amount));
        foreach (var child in obj.Children) Fade(child, amount);
    }
}
