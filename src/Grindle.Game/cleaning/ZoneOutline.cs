/*
 * Sets up and colours the visuals of one zone. Ensure settles on a material, applies it to the
 * zone's outline renderer and guide line, and then places the line's points;
 * RebuildGuideLinePoints can be called again by itself once a line exists. ApplyColor overrides
 * colours through the shared property block, leaving the material's own colours as they were.
 * Release ends the use of the material, and a later Ensure resolves one afresh.
 */
using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;

namespace Grindle.Cleaning;

/// <summary>
/// A hand-placed zone's outline: the outline mesh lifted above the mud and, where asked for, a glowing
/// guide line around the polygon, both coloured per state through one property block.
/// </summary>
internal sealed class ZoneOutline
{
    private static readonly int ColorId = Shader.PropertyToID("_Color");
    private static readonly int BaseColorId = Shader.PropertyToID("_BaseColor");
    private static readonly int EmissionId = Shader.PropertyToID("_Emission");
    private static readonly int EmissionColorId = Shader.PropertyToID("_EmissionColor");

    private readonly CleanShapeZone _zone;
    private readonly MaterialPropertyBlock _mpb = new();
    private Material? _material;
    /// <summary>
    /// True only for a material created in ResolveMaterial; one assigned on the zone belongs to the
    /// zone and must outlive Release.
    /// </summary>
    private bool _ownsMaterial;

    public ZoneOutline(CleanShapeZone zone) => _zone = zone;

    /// <summary>Frees a material made here.</summary>
    public void Release()
    {
        if (_ownsMaterial) _material?.Destroy();
        _material = null;
        _ownsMaterial = false;
    }

    public void Ensure()
    {
        var z = _zone;
        var mat = ResolveMaterial();
        // A LineRenderer is left out here and in ApplyColor, so a guide line that also serves as
        // the outline renderer is handled only by the guide line code.
        if (z.outlineRenderer is not null && z.outlineRenderer is not LineRenderer)
        {
            z.outlineRenderer.SharedMaterial = mat;
            z.outlineRenderer.CastShadows = false;
            z.outlineRenderer.ReceiveShadows = false;
            if (z.mudSurface is not null)
            {
                var n = z.outlineRenderer.Node;
                float lift = z.mudSurface.MudHeight + 0.08f;
                // Only ever raises the node: with MudHeight 0.2 the lift is 0.28, so a local Y of
                // 0.1 becomes 0.28 while 0.5 stays.
                if (n.LocalPosition.Y < lift) n.LocalPosition = new Vector3(n.LocalPosition.X, lift, n.LocalPosition.Z);
            }
        }
        if (!z.buildYellowGuideLine) return;
        z.guideLine ??= z.Node.AddComponent<LineRenderer>();
        z.guideLine.Enabled = true;
        z.guideLine.Loop = true;
        // World space matches the points, which are built from WorldCenter; they don't follow the
        // node, so a moved zone needs RebuildGuideLinePoints.
        z.guideLine.UseWorldSpace = true;
        z.guideLine.WidthMultiplier = 1f;
        z.guideLine.StartWidth = z.guideLine.EndWidth = z.guideLineWidth;
        z.guideLine.NumCornerVertices = 4;
        z.guideLine.NumCapVertices = 2;
        z.guideLine.TextureMode = LineTextureMode.Stretch;
        z.guideLine.Alignment = LineAlignment.View;
        z.guideLine.CastShadows = false;
        z.guideLine.ReceiveShadows = false;
        z.guideLine.SortingOrder = 200;
        z.guideLine.SharedMaterial = mat;
        z.guideLine.StartColor = z.guideLine.EndColor = z.incompleteColor;
        RebuildGuideLinePoints();
    }

    /// <summary>
    /// Tries the cached material, the zone's own, the outline shader and then the fallback shaders.
    /// The first two return early, before ownership is claimed.
    /// </summary>
    private Material ResolveMaterial()
    {
        var z = _zone;
        if (_material is not null) return _material;
        if (z.outlineMaterial is not null) return _material = z.outlineMaterial;
        if (CleaningShaders.ShapeOutline() is { } shader)
        {
            _material = new Material(shader) { Name = "CleanShapeOutline_Runtime" };
            _material.SetColor(ColorId, z.incompleteColor);
            _material.SetColor(EmissionId, z.incompleteColor);
        }
        else
        {
            var fallback = Shader.Find(ShaderNames.Sprite) ?? Shader.Find(ShaderNames.UnlitColor) ?? Shader.Find(ShaderNames.Error)!;
            _material = new Material(fallback) { Name = "CleanShapeOutline_Fallback", Color = z.incompleteColor };
        }
        _ownsMaterial = true;
        return _material;
    }

    public void RebuildGuideLinePoints()
    {
        var z = _zone;
        if (z.guideLine is null) return;
        // The kind's numeric value serves as its side count, with a triangle as the minimum.
        int n = Math.Max((int)z.kind, 3);
        float c = MathF.Cos(MathF.PI / n);
        var centre = z.WorldCenter;
        float y = centre.Y + z.guideLift;
        // The line takes the higher of the lifted centre and a point 0.08 above the mud's top, so
        // mud doesn't bury it.
        if (z.mudSurface is not null) y = MathF.Max(y, z.mudSurface.SampleFloorY(centre) + z.mudSurface.MudHeight + 0.08f);
        if (n >= RegularPolygon.CircleSides) n = 64;
        // Dividing by cos(π/n) turns a centre-to-edge distance into a centre-to-corner one: a
        // triangle's corners lie at twice the radius, a square's at about 1.414 times.
        float d = z.ResolveRadius() / MathF.Max(c, 0.01f);
        float rot = z.GetRotationRad();
        var points = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            float t = rot + i / (float)n * MathF.Tau;
            // Angle 0 points along +Z and grows towards +X. The first point isn't repeated at the
            // end because Loop closes the line.
            points[i] = new Vector3(centre.X + d * MathF.Sin(t), y, centre.Z + d * MathF.Cos(t));
        }
        z.guideLine.PositionCount = n;
        z.guideLine.SetPositions(points);
    }

    public void ApplyColor(Color c)
    {
        var z = _zone;
        _mpb.Clear();
        // Both colour and both emission names are set, so the same block serves shaders that use
        // either naming.
        _mpb.SetColor(ColorId, c);
        _mpb.SetColor(BaseColorId, c);
        _mpb.SetColor(EmissionId, c);
        _mpb.SetColor(EmissionColorId, c * 2.5f);
        if (z.guideLine is not null)
        {
            z.guideLine.StartColor = z.guideLine.EndColor = c;
            if (_material is not null) z.guideLine.SharedMaterial = _material;
            z.guideLine.SetPropertyBlock(_mpb);
        }
        if (z.outlineRenderer is not null && z.outlineRenderer is not LineRenderer) z.outlineRenderer.SetPropertyBlock(_mpb);
    }
}
