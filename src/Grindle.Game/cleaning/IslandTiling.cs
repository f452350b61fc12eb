using System.Numerics;

namespace Grindle.Cleaning;

/// <summary>
/// How islands of one shape cover the mud: where their centres go (packing), and which island lies across
/// each side (the outline shows one of two shared sides). Hexagons and axis-aligned squares tile edge to edge;
/// any other shape is spaced a corner's reach apart and shares no side.
/// </summary>
public abstract class IslandTiling
{
    public IslandShape Shape { get; }

    protected IslandTiling(IslandShape shape) => Shape = shape;

    /// <summary>The tiling for a shape.</summary>
    public static IslandTiling For(IslandShape shape)
    {
        if (shape.Sides == 6 && shape == IslandShape.Hexagon) return new HexTiling(shape);
        if (shape.Sides == 4 && MathF.Abs(MathF.IEEERemainder(shape.RotationRad, MathF.PI * 0.5f)) < 1e-4f) return new GridTiling(shape, 1f);
        return new GridTiling(shape, shape.Circumradius(1f));
    }

    /// <summary>
    /// Centres for a surface of <paramref name="size"/> (centred on the origin) with islands of apothem
    /// <paramref name="packR"/>, at most <paramref name="maxShapes"/>, each at least 0.5 m inside the rectangle.
    /// </summary>
    public abstract List<Vector2> Pack(Vector2 size, float packR, int maxShapes);

    /// <summary>Whether two neighbours share whole sides (then only one of each pair is drawn).</summary>
    public abstract bool SharesSides { get; }

    /// <summary>Where the centre of the island across side <paramref name="side"/> would be.</summary>
    public Vector2 Across(Vector2 centre, int side, float packR) => centre + Shape.AcrossSide(side) * (2f * packR);

    /// <summary>Pointy-top hexagons edge to edge: rows √3 × packR apart, odd rows shifted by packR.</summary>
    private sealed class HexTiling : IslandTiling
    {
        public HexTiling(IslandShape shape) : base(shape)
        {
        }

        public override bool SharesSides => true;

        public override List<Vector2> Pack(Vector2 size, float packR, int maxShapes)
        {
            float halfX = size.X * 0.5f, halfZ = size.Y * 0.5f;
            float h = packR * 1.7320508f;
            int rows = (int)MathF.Ceiling(size.Y / h) + 2;
            int cols = (int)MathF.Ceiling(size.X / (2f * packR)) + 2;
            var centers = new List<Vector2>();
            for (int i = 0; i < rows && centers.Count < maxShapes; i++)
            {
                float z = h * i + packR - halfZ;
                if (MathF.Abs(z) > halfZ - 0.5f) continue;
                for (int j = 0; j < cols && centers.Count < maxShapes; j++)
                {
                    float x = 2f * packR * j + ((i & 1) == 1 ? packR : 0f) + packR - halfX;
                    if (MathF.Abs(x) > halfX - 0.5f) continue;
                    centers.Add(new Vector2(x, z));
                }
            }
            return centers;
        }
    }

    /// <summary>A square grid, 2 × packR × <c>spread</c> apart (spread 1: squares edge to edge).</summary>
    private sealed class GridTiling : IslandTiling
    {
        private readonly float _spread;

        public GridTiling(IslandShape shape, float spread) : base(shape) => _spread = spread;

        public override bool SharesSides => _spread == 1f;

        public override List<Vector2> Pack(Vector2 size, float packR, int maxShapes)
        {
            float halfX = size.X * 0.5f, halfZ = size.Y * 0.5f;
            float pitch = 2f * packR * _spread;
            int rows = (int)MathF.Ceiling(size.Y / pitch) + 1;
            int cols = (int)MathF.Ceiling(size.X / pitch) + 1;
            var centers = new List<Vector2>();
            for (int i = 0; i < rows && centers.Count < maxShapes; i++)
            {
                float z = pitch * i + pitch * 0.5f - halfZ;
                if (MathF.Abs(z) > halfZ - 0.5f) continue;
                for (int j = 0; j < cols && centers.Count < maxShapes; j++)
                {
                    float x = pitch * j + pitch * 0.5f - halfX;
                    if (MathF.Abs(x) > halfX - 0.5f) continue;
                    centers.Add(new Vector2(x, z));
                }
            }
            return centers;
        }
    }
}
