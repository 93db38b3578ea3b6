using System.Numerics;
using JellyRain.Engine;
using JellyRain.Engine.Physics;

namespace JellyRain.PhysicsBench;

/// <summary>
/// A container built from the collider kinds a level uses: box walls, a polygon floor with a funnel,
/// an edge-chain lip, circle pegs and a conveyor plank above, and a detection line of trigger marks
/// that counts bullets the way the game's marks do.
/// </summary>
internal sealed class Container
{
    public const float BulletRadius = 14;

    private readonly List<Mark> marks = new();
    private readonly List<GameObject> bullets = new();

    public float Width { get; private set; }
    public float Height { get; private set; }
    public int MarkCount => marks.Count;
    public int CoveredMarks => marks.Count(m => m.Count > 0);

    /// <summary>A hash of every bullet's position and velocity bits, in the order they were made: equal only for the same simulation, to the bit.</summary>
    public ulong PoseHash()
    {
        ulong h = 14695981039346656037UL;
        foreach (var b in bullets)
        {
            var rb = b.GetComponent<Rigidbody2D>()!;
            foreach (float v in (ReadOnlySpan<float>)[b.Position.X, b.Position.Y, rb.Velocity.X, rb.Velocity.Y, rb.AngularVelocity])
            {
                h = (h ^ BitConverter.SingleToUInt32Bits(v)) * 1099511628211UL;
            }
        }
        return h;
    }

    public int CountInside() => bullets.Count(IsInside);

    private bool IsInside(GameObject b) => MathF.Abs(b.Position.X) < Width / 2 && b.Position.Y > -10 && b.Position.Y < Height;

    /// <summary>The pile's height, canvas units above the container's origin: mean, median and 95th percentile of the bullets inside, as the native reference reports it.</summary>
    public string PileHeight()
    {
        var ys = bullets.Where(IsInside).Select(b => b.Position.Y).OrderBy(y => y).ToArray();
        if (ys.Length == 0) return "no pile";
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"height mean {ys.Average():0.0} p50 {ys[ys.Length / 2]:0.0} p95 {ys[(int)(ys.Length * 0.95)]:0.0} max {ys[^1]:0.0}");
    }

    /// <summary>How many bullets move faster than the library lets a body sleep at (0.01 m/s, 2 degrees/s).</summary>
    public (int Moving, int Turning, float FastestSpeed, float FastestTurn) Restlessness()
    {
        int moving = 0, turning = 0;
        float speed = 0, turn = 0;
        foreach (var b in bullets)
        {
            var rb = b.GetComponent<Rigidbody2D>()!;
            float v = rb.Velocity.Length(), w = MathF.Abs(rb.AngularVelocity);
            if (v > 0.56f) moving++;
            if (w > 2f) turning++;
            speed = MathF.Max(speed, v);
            turn = MathF.Max(turn, w);
        }
        return (moving, turning, speed, turn);
    }

    private readonly List<(GameObject Bullet, int Age)> growing = new();
    private GameObject parent = null!;
    private int frame;

    /// <summary>
    /// One frame of the cannon as the game fires it: every 0.1 s a burst of 2 to 5 bullets at 800 units/s,
    /// turned up to 30 degrees either way, each growing in from scale 0 over 0.05 s.
    /// </summary>
    public void FireFrame(World world)
    {
        for (int i = growing.Count - 1; i >= 0; i--)
        {
            var (bullet, age) = growing[i];
            float t = MathF.Min(1, (age + 1) / 3f);
            float s = 1 - (1 - t) * (1 - t);
            bullet.LocalScale = new Vector3(s, s, 1);
            if (t >= 1) growing.RemoveAt(i);
            else growing[i] = (bullet, age + 1);
        }
        if (frame++ % 6 != 0) return;
        int burst = world.Random.Range(2, 5);
        for (int i = 0; i < burst; i++)
        {
            var bullet = world.CreateObject("bullet", parent);
            bullet.Tag = "Bullet";
            bullet.Position = new Vector3(0, Height - 60, 0);
            bullet.LocalScale = Vector3.Zero;
            float angle = (180 + world.Random.Range(-30f, 30f)) * MathF.PI / 180;
            bullet.AddComponent<Rigidbody2D>().Velocity = new Vector2(-MathF.Sin(angle), MathF.Cos(angle)) * 800;
            bullet.AddComponent<CircleCollider2D>().Radius = BulletRadius;
            bullet.AddComponent<Bullet>();
            bullets.Add(bullet);
            growing.Add((bullet, 0));
        }
    }

    public static Container Build(World world, int count, bool tall)
    {
        var c = new Container();
        // A level holds about 1,000 bullets in a 680 x 1100 cup; larger piles get a cup of the same shape.
        float grow = tall ? 1 : MathF.Sqrt(count / 1000f);
        c.Width = 680 * grow;
        float pileHeight = count / (c.Width / (2 * BulletRadius)) * (2 * BulletRadius * 0.88f);
        float spacing = 2 * BulletRadius + 4;
        int perRow = Math.Max(1, (int)((c.Width - 2 * BulletRadius) / spacing));
        float pourHeight = 60 + (count / perRow + 1) * spacing;
        c.Height = MathF.Max(MathF.Max(1100 * grow, pileHeight * 1.25f + 150), pourHeight + 60);
        float w = c.Width, h = c.Height;

        var level = world.CreateObject("Level");

        // Floor: a polygon with a shallow funnel in the middle (concave, so it is split in pieces).
        var floor = world.CreateObject("floor", level);
        floor.AddComponent<PolygonCollider2D>().Points = new List<Vector2>
        {
            new(-w / 2 - 20, -40), new(w / 2 + 20, -40), new(w / 2 + 20, 30), new(w * 0.15f, 10), new(0, 0), new(-w * 0.15f, 10), new(-w / 2 - 20, 30),
        };
        foreach (float side in new[] { -1f, 1f })
        {
            var wall = world.CreateObject(side < 0 ? "leftWall" : "rightWall", level);
            wall.Position = new Vector3(side * (w / 2 + 10), h / 2, 0);
            wall.AddComponent<BoxCollider2D>().Size = new Vector2(20, h + 80);
            var lip = world.CreateObject(side < 0 ? "leftLip" : "rightLip", level);
            lip.Position = new Vector3(side * (w / 2 + 10), h, 0);
            lip.AddComponent<EdgeCollider2D>().Points = new List<Vector2> { new(0, 0), new(-side * 60, 40), new(-side * 120, 45) };
        }
        // Pieces above the pile, as in a level: pegs and a finger-driven conveyor that is off.
        for (int i = 0; i < 5; i++)
        {
            var peg = world.CreateObject("peg" + i, level);
            peg.Position = new Vector3(-w / 3 + i * w / 6, h + 150, 0);
            peg.AddComponent<CircleCollider2D>().Radius = 12;
        }
        var plank = world.CreateObject("conveyor", level);
        plank.Position = new Vector3(-w / 4, h + 250, 0);
        plank.EulerAngles = new Vector3(0, 0, -8);
        plank.AddComponent<BoxCollider2D>().Size = new Vector2(w / 2, 12);
        plank.AddComponent<SurfaceEffector2D>().Enabled = false;

        // Detection line inside the pile.
        var line = world.CreateObject("detection_line", level);
        line.Position = new Vector3(0, pileHeight * 0.7f, 0);
        int markCount = 8;
        for (int i = 0; i < markCount; i++)
        {
            var mark = world.CreateObject("mark" + i, line);
            mark.LocalPosition = new Vector3(-w / 2 + (i + 0.5f) * w / markCount, 0, 0);
            var box = mark.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(w / markCount - 6, 16);
            box.IsTrigger = true;
            c.marks.Add(mark.AddComponent<Mark>());
        }

        // The pour: a loose grid over the container, bottom up, with a little jitter.
        var parent = c.parent = world.CreateObject("bulletParent");
        for (int i = 0; i < count; i++)
        {
            int row = i / perRow, column = i % perRow;
            float x = -w / 2 + BulletRadius + 2 + column * spacing + (row % 2) * spacing * 0.5f + world.Random.Range(-2f, 2f);
            if (x > w / 2 - BulletRadius) x -= spacing;
            float y = 60 + row * spacing + world.Random.Range(-2f, 2f);
            var bullet = world.CreateObject("bullet", parent);
            bullet.Tag = "completeBullet";
            bullet.Position = new Vector3(x, y, 0);
            bullet.AddComponent<Rigidbody2D>().Velocity = new Vector2(world.Random.Range(-40f, 40f), -100);
            bullet.AddComponent<CircleCollider2D>().Radius = BulletRadius;
            bullet.AddComponent<Bullet>();
            c.bullets.Add(bullet);
        }
        return c;
    }

    /// <summary>Counts the bullets inside, as the game's detection marks do.</summary>
    internal sealed class Mark : Component
    {
        public int Count;

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            if (other.Tag.Contains("Bullet")) Count++;
        }

        protected override void OnTriggerExit2D(Collider2D other)
        {
            if (other.Tag.Contains("Bullet")) Count--;
        }
    }

    /// <summary>Stands for the game's bullet behaviour, which does nothing every step.</summary>
    internal sealed class Bullet : Component
    {
    }
}
