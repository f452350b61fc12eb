namespace Grindle.Engine.Rendering;

/// <summary>A rectangle of texels: columns X..X+Width-1, rows Y..Y+Height-1 (row 0 is v = 0).</summary>
public readonly record struct TexelRect(int X, int Y, int Width, int Height)
{
    public static TexelRect Empty => default;

    public bool IsEmpty => Width <= 0 || Height <= 0;
    public int XMax => X + Width;
    public int YMax => Y + Height;
    public int Area => IsEmpty ? 0 : Width * Height;

    public static TexelRect FromMinMax(int x0, int y0, int x1, int y1) => new(x0, y0, x1 - x0, y1 - y0);

    public TexelRect Union(TexelRect o)
    {
        if (IsEmpty) return o;
        if (o.IsEmpty) return this;
        return FromMinMax(Math.Min(X, o.X), Math.Min(Y, o.Y), Math.Max(XMax, o.XMax), Math.Max(YMax, o.YMax));
    }

    public TexelRect Intersect(TexelRect o)
    {
        int x0 = Math.Max(X, o.X), y0 = Math.Max(Y, o.Y), x1 = Math.Min(XMax, o.XMax), y1 = Math.Min(YMax, o.YMax);
        return x1 <= x0 || y1 <= y0 ? Empty : FromMinMax(x0, y0, x1, y1);
    }

    public bool Contains(int x, int y) => x >= X && x < XMax && y >= Y && y < YMax;

    /// <summary>The texels a disc at (u, v) with radius <paramref name="rv"/> in v units (u scaled by <paramref name="aspect"/>) can touch, one texel of margin.</summary>
    public static TexelRect AroundDisc(float u, float v, float rv, float aspect, int size)
    {
        float ru = rv / MathF.Max(aspect, 1e-4f);
        int x0 = (int)MathF.Floor((u - ru) * size) - 1, x1 = (int)MathF.Ceiling((u + ru) * size) + 1;
        int y0 = (int)MathF.Floor((v - rv) * size) - 1, y1 = (int)MathF.Ceiling((v + rv) * size) + 1;
        return FromMinMax(x0, y0, x1, y1).Intersect(new TexelRect(0, 0, size, size));
    }
}
