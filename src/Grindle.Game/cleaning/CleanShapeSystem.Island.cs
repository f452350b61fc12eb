using System.Numerics;

namespace Grindle.Cleaning;

public sealed partial class CleanShapeSystem
{
    /// <summary>One hexagon of the honeycomb: where it is, how many of its shape cells are marked, and whether it is done.</summary>
    public struct Island
    {
        /// <summary>Centre in the surface's frame: x = local x, y = local z.</summary>
        public Vector2 centerLocal;

        /// <summary>Apothem (centre to the middle of an edge), metres.</summary>
        public float radius;

        public int cleaned;
        public int total;
        public bool completed;

        /// <summary>Keys of the marked 0.35 m shape cells.</summary>
        public HashSet<int> cells;
    }
}
