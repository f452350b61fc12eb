using System.Numerics;
using Grindle.Engine.Core;

namespace Grindle.Engine.Rendering;

/// <summary>Scene-wide look: hemispheric ambient light (sky above, ground bounce below), the distance fade into the sky, and the sky itself (stars, a planet).</summary>
public sealed class RenderSettings
{
    /// <summary>Ambient light from the sky, on surfaces facing up.</summary>
    public Color AmbientColor { get; set; } = new(0.32f, 0.34f, 0.4f, 1f);

    /// <summary>Ambient light bounced off the ground, on surfaces facing down (between the two by the normal).</summary>
    public Color GroundAmbientColor { get; set; } = new(0.2f, 0.19f, 0.18f, 1f);

    /// <summary>The fade into the sky begins here (metres from the eye)...</summary>
    public float FadeStart { get; set; } = 90f;

    /// <summary>...and is complete here.</summary>
    public float FadeEnd { get; set; } = 400f;

    /// <summary>Colour of the sky at the horizon (what far geometry fades to).</summary>
    public Color HorizonColor { get; set; } = new(0.05f, 0.06f, 0.1f, 1f);

    public Color ZenithColor { get; set; } = new(0.005f, 0.006f, 0.015f, 1f);

    public bool Stars { get; set; } = true;

    /// <summary>Where the planet hangs in the sky (direction from the eye); zero hides it.</summary>
    public Vector3 PlanetDirection { get; set; } = Vector3.Normalize(new Vector3(-0.55f, 0.35f, 0.75f));

    /// <summary>Angular radius of the planet in degrees.</summary>
    public float PlanetRadiusDegrees { get; set; } = 14f;

    public Color PlanetColor { get; set; } = new(0.45f, 0.62f, 0.85f, 1f);

    public static RenderSettings For(EngineContext context)
    {
        var s = context.GetService<RenderSettings>();
        if (s is null)
        {
            s = new RenderSettings();
            context.SetService(s);
        }
        return s;
    }
}
