using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Physics;
using Grindle.Engine.Rendering;

namespace Grindle.Coils;

/// <summary>What coils stand on and how they stand: the ground layers, upright turns, and pivot height.</summary>
internal static class CoilGround
{
    private static readonly string[] Excluded = { "Player", "Tool", SandCoil.LayerName, "UI", "Ignore Raycast" };

    /// <summary>
    /// The ground height under <paramref name="point"/>; without ground below, the height of the flight's
    /// landing point when there was one, else the point's own height.
    /// </summary>
    public static float HeightBelow(Vector3 point, Vector3 landedAt)
    {
        if (Physics.Raycast(point + Vector3.UnitY * 5f, -Vector3.UnitY, out var hit, 25f, Mask(), QueryTriggerInteraction.Ignore))
            return hit.Point.Y;
        return landedAt.LengthSquared() > 0.01f ? landedAt.Y : point.Y;
    }

    /// <summary>Every layer the coils treat as ground: all but the player, tools, coils, UI and "Ignore Raycast".</summary>
    public static int Mask()
    {
        int mask = ~0;
        foreach (var name in Excluded)
        {
            int l = Layers.NameToLayer(name);
            if (l >= 0) mask &= ~(1 << l);
        }
        return mask;
    }

    /// <summary>The turn about world up only that faces the horizontal part of <paramref name="direction"/>.</summary>
    public static Quaternion UprightFacing(Vector3 direction, bool fallbackToForward)
    {
        float x = direction.X, z = direction.Z;
        if (x * x + z * z < 0.001f)
        {
            if (!fallbackToForward) return Quaternion.Identity;
            x = 0f;
            z = 1f;
        }
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(x, z));
    }

    /// <summary>How far a node's pivot sits above its lowest rendered point (half its height, at least 0.25, without renderers).</summary>
    public static float PivotToBottom(Node node, Vector3 worldScale, List<Renderer> scratch)
    {
        scratch.Clear();
        node.GetComponentsInChildren(scratch);
        if (scratch.Count == 0) return MathF.Max(worldScale.Y * 0.5f, 0.25f);
        float lowest = scratch[0].Bounds.Min.Y;
        for (int i = 1; i < scratch.Count; i++)
        {
            var r = scratch[i];
            if (r.IsAlive && r.Enabled) lowest = MathF.Min(lowest, r.Bounds.Min.Y);
        }
        return MathF.Max(node.Position.Y - lowest, 0.05f);
    }
}
