/*
 * Looks from the middle of the viewport and returns a coil only if it can be picked now. Each cast
 * reports its nearest hit alone, so when the ray meets something else the wider sphere still gets
 * a try.
 */
using System.Numerics;
using Grindle.Engine.Physics;
using Grindle.Engine.Rendering;

namespace Grindle.Coils;

/// <summary>The pickable coil under the screen centre: a thin ray first, then a swept sphere for near misses.</summary>
internal static class CoilCrosshair
{
    public static SandCoil? Find(Camera? camera, float distance, int layers, float pickColliderRadius)
    {
        if (camera is null || !camera.IsAlive) return null;
        var ray = camera.ViewportPointToRay(new Vector2(0.5f, 0.5f));
        // Triggers must count as hits, since a coil's pick sphere is one.
        if (Physics.Raycast(ray, out var hit, distance, layers, QueryTriggerInteraction.Collide)
            && CoilOf(hit) is { } coil)
            return coil;
        if (Physics.SphereCast(ray, 0.35f * pickColliderRadius, out hit, distance, layers, QueryTriggerInteraction.Collide)
            && CoilOf(hit) is { } swept)
            return swept;
        return null;
    }

    private static SandCoil? CoilOf(in RaycastHit hit)
    {
        // The collider hit may sit on a child of the coil, so the search goes up through the
        // parents.
        var coil = hit.Node?.GetComponentInParent<SandCoil>(includeInactive: true);
        return coil is not null && coil.CanPick ? coil : null;
    }
}
