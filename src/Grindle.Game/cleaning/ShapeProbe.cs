using System.Numerics;
using Grindle.Engine.Mathematics;
using Grindle.Engine.Physics;

namespace Grindle.Cleaning;

/// <summary>
/// The point that decides which island is active: where the view hits while the brush cleans, else the
/// player's position, else where the view hits, else the shape system itself.
/// </summary>
internal static class ShapeProbe
{
    /// <summary>The open island under the probe point, or −1 (also without a mud surface).</summary>
    public static int OpenIslandUnder(CleanShapeSystem shapes, IslandSet set)
    {
        var probe = World(shapes);
        if (shapes.mudSurface is null) return -1;
        var l = shapes.mudSurface.Node.InverseTransformPoint(probe);
        return set.FindOpenAt(l.X, l.Z);
    }

    public static Vector3 World(CleanShapeSystem shapes)
    {
        var brush = shapes.brushController;
        var cam = brush?.PlayerCamera;
        if (brush is not null && brush.IsCleaning && brush.HandAnchor is { } hand)
        {
            Ray ray = cam is not null ? cam.ViewportPointToRay(new Vector2(0.5f, 0.5f)) : new Ray(hand.Position, -Vector3.UnitY);
            if (Physics.Raycast(ray, out var hit, CleanShapeSystem.ProbeReach, ~0, QueryTriggerInteraction.Ignore)) return hit.Point;
        }
        if (shapes.playerRoot is not null) return shapes.playerRoot.Position;
        if (cam is not null && Physics.Raycast(cam.ViewportPointToRay(new Vector2(0.5f, 0.5f)), out var h2, CleanShapeSystem.ProbeReach, ~0, QueryTriggerInteraction.Ignore))
            return h2.Point;
        return shapes.Node.Position;
    }
}
