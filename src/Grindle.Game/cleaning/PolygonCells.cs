using System.Numerics;

namespace Grindle.Cleaning;

/// <summary>
/// The cells of a <see cref="CellGrid"/> whose centres lie inside a regular polygon, row by row from the
/// polygon's low z: a struct enumerable so that foreach over it allocates nothing.
/// </summary>
public readonly struct PolygonCells
{
    private readonly CellGrid _grid;
    private readonly Vector2 _centre;
    private readonly float _radius, _rotation;
    private readonly int _sides;
    private readonly bool _onSurfaceOnly;

    internal PolygonCells(CellGrid grid, Vector2 centre, float radius, int sides, float rotationRad, bool onSurfaceOnly)
    {
        _grid = grid;
        _centre = centre;
        _radius = radius;
        _sides = sides;
        _rotation = rotationRad;
        _onSurfaceOnly = onSurfaceOnly;
    }

    public Enumerator GetEnumerator() => new(this);

    public struct Enumerator
    {
        private readonly PolygonCells _of;
        private readonly int _c0, _c1, _r1;
        private int _row, _col;

        internal Enumerator(in PolygonCells of)
        {
            _of = of;
            // The square around the polygon's corners (its circumradius, not the edge radius: a hexagon's
            // corners reach 15 % further, a triangle's twice as far), one cell wider each way.
            var grid = of._grid;
            var centre = of._centre;
            float cell = grid.Cell, radius = RegularPolygon.Circumradius(of._radius, of._sides);
            int r0 = (int)MathF.Floor((centre.Y - radius + grid.HalfZ) / cell) - 1;
            _r1 = (int)MathF.Ceiling((centre.Y + radius + grid.HalfZ) / cell) + 1;
            _c0 = (int)MathF.Floor((centre.X - radius + grid.HalfX) / cell) - 1;
            _c1 = (int)MathF.Ceiling((centre.X + radius + grid.HalfX) / cell) + 1;
            _row = r0;
            _col = _c0 - 1;
            Current = default;
        }

        /// <summary>The local x/z of the current cell's centre.</summary>
        public Vector2 Current { get; private set; }

        public bool MoveNext()
        {
            var grid = _of._grid;
            var c = _of._centre;
            float cell = grid.Cell;
            while (_row <= _r1)
            {
                float z = (_row + 0.5f) * cell - grid.HalfZ;
                while (++_col <= _c1)
                {
                    float x = (_col + 0.5f) * cell - grid.HalfX;
                    if (_of._onSurfaceOnly && !grid.Contains(x, z)) continue;
                    if (!RegularPolygon.Inside(x - c.X, z - c.Y, _of._radius, _of._sides, _of._rotation)) continue;
                    Current = new Vector2(x, z);
                    return true;
                }
                _row++;
                _col = _c0 - 1;
            }
            return false;
        }
    }
}
