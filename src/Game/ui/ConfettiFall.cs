using System.Numerics;
using JellyRain.Engine;
using JellyRain.Engine.UI;

namespace JellyRain.Game;

/// <summary>
/// Confetti over a win: small coloured pieces that burst in from above the screen and flutter down
/// for as long as the object is shown. The pieces are made once, as children of the object, and
/// drawn with the image shapes. Its own random source keeps it out of the game's random draws.
/// </summary>
public sealed class ConfettiFall : Component
{
    private static readonly Color[] Colors =
    {
        new(1f, 0.36f, 0.54f), new(1f, 0.79f, 0.24f), new(0.29f, 0.64f, 0.93f),
        new(0.3f, 0.77f, 0.42f), new(0.62f, 0.45f, 0.9f), new(1f, 0.54f, 0.24f),
    };

    private readonly List<Piece> pieces = new();
    private System.Random random = new(7);

    private sealed class Piece
    {
        public GameObject Object = null!;
        public Vector2 Velocity;
        public float Spin;
        public float Sway;
        public float Phase;
    }

    [JellyRain.Engine.Content.ContentRange(0, 2000)]
    public int Count { get; set; } = 56;

    /// <summary>Half the width and height of the area the pieces fall through.</summary>
    public Vector2 HalfArea { get; set; } = new(380, 660);

    public int Seed { get; set; } = 7;

    protected override void Awake()
    {
        random = new System.Random(Seed);
        for (int i = 0; i < Count; i++)
        {
            var obj = World.CreateObject("piece" + (i + 1), GameObject);
            bool round = i % 4 == 0;
            obj.Size = round ? new Vector2(16, 16) : new Vector2(12 + (i % 3) * 4, 22 + (i % 2) * 6);
            var image = obj.AddComponent<Image>();
            image.Shape = round ? ImageShape.Circle : ImageShape.RoundedRect;
            image.CornerRadius = 3;
            image.Color = Colors[i % Colors.Length];
            image.RaycastTarget = false;
            pieces.Add(new Piece { Object = obj });
        }
    }

    /// <summary>With less motion asked for, one piece in this many falls.</summary>
    public const int ReducedShare = 4;

    protected override void OnEnable()
    {
        bool fewer = JellyRain.Game.LessMotion.On(World);
        // A burst: every piece starts above the screen, the first ones nearest the edge.
        for (int i = 0; i < pieces.Count; i++)
        {
            pieces[i].Object.SetActive(!fewer || i % ReducedShare == 0);
            Launch(pieces[i], burst: true);
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        foreach (var piece in pieces)
        {
            var obj = piece.Object;
            if (!obj.ActiveSelf) continue;
            piece.Phase += dt * 3f;
            var p = obj.LocalPosition;
            float x = p.X + (piece.Velocity.X + MathF.Sin(piece.Phase) * piece.Sway) * dt;
            float y = p.Y + piece.Velocity.Y * dt;
            obj.LocalPosition = new Vector3(x, y, 0);
            obj.LocalEulerAngles = new Vector3(0, 0, obj.LocalEulerAngles.Z + piece.Spin * dt);
            if (y < -HalfArea.Y - 40) Launch(piece, burst: false);
        }
    }

    private void Launch(Piece piece, bool burst)
    {
        float x = Range(-HalfArea.X, HalfArea.X);
        float y = HalfArea.Y + (burst ? Range(0, 700) : Range(20, 120));
        piece.Object.LocalPosition = new Vector3(x, y, 0);
        piece.Object.LocalEulerAngles = new Vector3(0, 0, Range(0, 360));
        piece.Velocity = new Vector2(Range(-30, 30), -Range(160, 300));
        piece.Spin = Range(-240, 240);
        piece.Sway = Range(30, 90);
        piece.Phase = Range(0, 6.28f);
    }

    private float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);
}
