/*
 * Feeds outlines to ShapeList.AddPolygon and checks the pieces that come out. Sound outlines, in
 * either winding, must give convex polygons within the corner limit whose areas add up to the
 * outline's own. One that crosses itself must set Problem and give a single hull.
 */
using JellyRain.Engine.Physics;

namespace JellyRain.Engine.Tests.Physics;

/// <summary>Collider outlines become convex pieces that cover the outline exactly, each small enough for the solver.</summary>
public sealed class OutlineTests
{
    public static TheoryData<string, float[]> Outlines => new()
    {
        { "box", new float[] { -1, -1, 1, -1, 1, 1, -1, 1 } },
        { "clockwise box", new float[] { -1, -1, -1, 1, 1, 1, 1, -1 } },
        { "L", new float[] { 0, 0, 3, 0, 3, 1, 1, 1, 1, 3, 0, 3 } },
        { "U cup", new float[] { -3, 0, 3, 0, 3, 2, 2.6f, 2, 2.6f, 0.4f, -2.6f, 0.4f, -2.6f, 2, -3, 2 } },
        // A comb: more corners than one piece may hold, several reflex corners in a row.
        { "comb", new float[] { 0, 0, 7, 0, 7, 2, 6, 2, 6, 1, 5, 1, 5, 2, 4, 2, 4, 1, 3, 1, 3, 2, 2, 2, 2, 1, 1, 1, 1, 2, 0, 2 } },
        { "decagon", Ring(10) },
    };

    /// <summary>
    /// Corners go counter-clockwise from (1, 0) in equal turns, 36 degrees for n = 10, written flat
    /// as x, y, x, y like the other outlines.
    /// </summary>
    private static float[] Ring(int n) => Enumerable.Range(0, n)
        .SelectMany(i => new[] { MathF.Cos(i * 2 * MathF.PI / n), MathF.Sin(i * 2 * MathF.PI / n) }).ToArray();

    [Theory]
    [MemberData(nameof(Outlines))]
    public void An_outline_becomes_convex_pieces_of_its_whole_area(string name, float[] xy)
    {
        var points = Enumerable.Range(0, xy.Length / 2).Select(i => new System.Numerics.Vector2(xy[2 * i], xy[2 * i + 1])).ToList();
        var shapes = new ShapeList();
        shapes.AddPolygon(points);

        Assert.Null(shapes.Problem);
        float area = 0;
        foreach (var shape in shapes.Shapes)
        {
            Assert.Equal(ShapeKind.Polygon, shape.Kind);
            Assert.InRange(shape.Count, 3, ShapeList.MaxCorners);
            var corners = shape.Points.Take(shape.Count).ToList();
            Assert.True(Outline.IsConvex(corners), $"{name}: a piece is not convex");
            // Signed areas are summed as they are, so a piece wound the wrong way would subtract
            // and break the total.
            area += Outline.SignedArea(corners);
        }
        // The clockwise box has an area of -4, hence the absolute value. The L gives 9 - 4 = 5.
        Assert.Equal(MathF.Abs(Outline.SignedArea(points)), area, 1e-4f);
    }

    [Fact]
    public void An_outline_that_crosses_itself_is_reported_and_replaced_by_its_hull()
    {
        // The edge from (4, 0) to (1, 3) meets the closing edge from (3, 3) to (0, 0) at (2, 2).
        var crossed = new List<System.Numerics.Vector2> { new(0, 0), new(4, 0), new(1, 3), new(3, 3) };
        var shapes = new ShapeList();
        shapes.AddPolygon(crossed);

        Assert.Contains("crosses itself", shapes.Problem);
        var hull = Assert.Single(shapes.Shapes);
        // Counter-clockwise from the rightmost corner, the lowest of those first.
        Assert.Equal(new System.Numerics.Vector2[] { new(4, 0), new(3, 3), new(1, 3), new(0, 0) }, hull.Points.Take(hull.Count));
    }
}
