namespace JellyRain.Engine.Physics.SoftStep;

/// <summary>Up to two contact points between two shapes in world space, with the normal from the first to the second.</summary>
internal struct Manifold
{
    public int Count;
    public float Nx, Ny;
    /// <summary>Points halfway between the two surfaces.</summary>
    public float X0, Y0, S0, X1, Y1, S1;
    public int Id0, Id1;

    public void Add(float x, float y, float separation, int id)
    {
        if (Count == 0)
        {
            X0 = x; Y0 = y; S0 = separation; Id0 = id;
        }
        else
        {
            X1 = x; Y1 = y; S1 = separation; Id1 = id;
        }
        Count++;
    }
}

/// <summary>
/// A convex outline in world space: a polygon's corners and outward normals, or an edge as a two-sided
/// outline of two corners (normals opposite).
/// </summary>
internal struct WorldOutline
{
    public int Count;
    public float Radius;
    public Vertices8 X, Y, Nx, Ny;
}

[System.Runtime.CompilerServices.InlineArray(ShapeStore.MaxVertices)]
internal struct Vertices8
{
    private float element;
}
