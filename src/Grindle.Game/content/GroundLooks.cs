using Grindle.Engine.Rendering;

namespace Grindle.Content;

/// <summary>
/// The ground's materials: grey regolith with a detail texture and slope shading, the lighter freshly
/// swept regolith under the mud, and the mud's own detail. The detail textures come from
/// <see cref="GroundTextures"/> with one fixed seed, so every run looks the same.
/// </summary>
public static class GroundLooks
{
    public const int Seed = 7;

    private static readonly int DetailId = Shader.PropertyToID("_Detail");
    private static readonly int DetailTexId = Shader.PropertyToID("_DetailTex");
    private static readonly int DetailScaleId = Shader.PropertyToID("_DetailScale");

    /// <summary>The moon's untouched ground: regolith detail every 2.5 m, darker on slopes.</summary>
    public static Material Terrain(Shader lit) => Detailed(new Material(lit) { Name = "Moon Ground", Color = new Color(0.55f, 0.55f, 0.57f) },
        GroundDetail.Regolith, repeatsPerMetre: 0.4f, strength: 0.75f, slope: 1f);

    /// <summary>Cleaned ground: fresh regolith, clearly lighter than the moon around it, with sweep streaks.</summary>
    public static Material CleanGround(Shader lit) => Detailed(new Material(lit) { Name = "Clean Ground", Color = new Color(0.7f, 0.69f, 0.67f) },
        GroundDetail.Fresh, repeatsPerMetre: 0.5f, strength: 0.6f, slope: 0.3f);

    /// <summary>A lit material with a world-planar detail texture.</summary>
    public static Material Detailed(Material m, GroundDetail kind, float repeatsPerMetre, float strength, float slope)
    {
        m.SetTexture(DetailTexId, GroundTextures.Get(kind, Seed));
        m.SetVector(DetailId, new System.Numerics.Vector4(repeatsPerMetre, strength, slope, 0f));
        return m;
    }

    /// <summary>Gives the mud material its wet/dry detail texture.</summary>
    public static Material DressMud(Material mud)
    {
        mud.SetTexture(DetailTexId, GroundTextures.Get(GroundDetail.Mud, Seed));
        mud.SetFloat(DetailScaleId, 0.45f);
        return mud;
    }
}
