using System.Numerics;

namespace Grindle.Cleaning;

/// <summary>Answers whether a world point lies on a completed clean shape (implemented by the shape system).</summary>
public interface ICompletedShapeQuery
{
    bool IsCompletedAtWorldPoint(Vector3 worldPoint);
}
