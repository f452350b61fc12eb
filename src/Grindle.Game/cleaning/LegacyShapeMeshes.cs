using Grindle.Engine.Rendering;

namespace Grindle.Cleaning;

/// <summary>
/// Older scenes drew each shape as its own mesh under the mud ("Shape…" nodes); the honeycomb outline
/// replaces them, so their renderers and zones are switched off ("CleanShape…" nodes are kept).
/// </summary>
internal static class LegacyShapeMeshes
{
    public static void Hide(MudCleanSurface surface)
    {
        var renderers = surface.Node.GetComponentsInChildren<Renderer>(true);
        foreach (var r in renderers)
        {
            string name = r.Node.Name.ToLowerInvariant();
            if (!name.StartsWith("shape", StringComparison.Ordinal) || name.Contains("cleanshape", StringComparison.Ordinal)) continue;
            r.Enabled = false;
            var zone = r.Node.GetComponent<CleanShapeZone>();
            if (zone is not null) zone.Enabled = false;
        }
    }
}
