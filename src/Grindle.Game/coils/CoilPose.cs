using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;

namespace Grindle.Coils;

/// <summary>How a coil's node sits in the hierarchy: its layer, its world-size scale under any parent, and its seat in the hand.</summary>
internal static class CoilPose
{
    public static void SetLayerRecursive(Node node, int layer)
    {
        node.Layer = layer;
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) SetLayerRecursive(children[i], layer);
    }

    /// <summary>Keeps the coil at <paramref name="worldScale"/> whatever its parent is scaled to.</summary>
    public static void ApplyWorldScale(Node node, Vector3 worldScale)
    {
        var parent = node.Parent;
        if (parent is null)
        {
            node.LocalScale = worldScale;
            return;
        }
        var ps = parent.LossyScale;
        node.LocalScale = new Vector3(
            worldScale.X / (MathF.Abs(ps.X) < 0.0001f ? 1f : ps.X),
            worldScale.Y / (MathF.Abs(ps.Y) < 0.0001f ? 1f : ps.Y),
            worldScale.Z / (MathF.Abs(ps.Z) < 0.0001f ? 1f : ps.Z));
    }

    public static void ParentToHand(Node coil, Node hand)
    {
        coil.SetParent(hand, keepWorldPose: false);
        coil.LocalPosition = Vector3.Zero;
        coil.LocalRotation = Quaternion.Identity;
        coil.LocalScale = Vector3.One;
    }

    /// <summary>Placeholder meshes standing at the hand pose give way to the real coil.</summary>
    public static void HidePlaceholders(Node coil, Node hand, List<Renderer> scratch)
    {
        scratch.Clear();
        hand.GetComponentsInChildren(scratch, includeInactive: true);
        for (int i = 0; i < scratch.Count; i++)
        {
            var rn = scratch[i].Node;
            if (rn == coil || IsBelow(rn, coil)) continue;
            scratch[i].Enabled = false;
        }
    }

    private static bool IsBelow(Node node, Node ancestor)
    {
        for (var p = node.Parent; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }
}
