using Grindle.Engine.Core;
using Grindle.Engine.Rendering;

namespace Grindle.Scenes.Props;

/// <summary>The game's particle looks, each added to a node the builder made.</summary>
public static class ParticlePresets
{
    /// <summary>Brown dust that follows the brush while it cleans; started and stopped by the brush.</summary>
    public static ParticleSystem DustLoop(Node node)
    {
        // Soft puffs of pale regolith dust that rise, spread and fade: drag eats the kick, a little lift
        // carries them up off the ground so they never lie on it like stains.
        var ps = Looping(node, rate: 22f);
        ps.StartLifetime = MinMaxCurve.Between(0.7f, 1.3f);
        ps.StartSpeed = MinMaxCurve.Between(0.4f, 1f);
        ps.StartSize = MinMaxCurve.Between(0.16f, 0.3f);
        ps.StartColor = new Color(0.7f, 0.64f, 0.55f, 0.5f);
        ps.EndColor = new Color(0.85f, 0.82f, 0.78f, 0f);
        ps.EndSizeMultiplier = 3.2f;
        ps.GravityModifier = -0.05f;
        ps.Drag = 1.6f;
        ps.Shape = ParticleShape.Hemisphere;
        ps.ShapeRadius = 0.3f;
        ps.MaxParticles = 64;
        ps.Material = new Material(Shader.Find(ShaderNames.ParticleAlpha)!) { Name = "Dust" };
        return ps;
    }

    /// <summary>A completed shape's celebration: one burst of pale gold sparkles rising off its whole area.</summary>
    public static ParticleSystem CompletionBurst(Node node, float radius)
    {
        var ps = node.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = true;
        ps.Looping = false;
        ps.Duration = 0.25f;
        ps.RateOverTime = 0f;
        ps.BurstCount = 0;
        ps.StartLifetime = MinMaxCurve.Between(1f, 1.8f);
        ps.StartSpeed = MinMaxCurve.Between(1.2f, 3.4f);
        ps.StartSize = MinMaxCurve.Between(0.28f, 0.55f);
        ps.StartColor = new Color(1f, 0.88f, 0.45f, 0.95f);
        ps.EndColor = new Color(1f, 1f, 0.9f, 0f);
        ps.EndSizeMultiplier = 0.4f;
        ps.GravityModifier = 0.12f;
        ps.Drag = 0.5f;
        ps.Shape = ParticleShape.Cone;
        ps.ShapeAngle = 18f;
        ps.ShapeRadius = radius;
        ps.MaxParticles = 140;
        ps.Material = new Material(Shader.Find(ShaderNames.ParticleAdditive)!) { Name = "Completion Sparkles" };
        return ps;
    }

    /// <summary>A meteor's landing: one burst of mud thrown up and out, falling back (played again at every strike).</summary>
    public static ParticleSystem MeteorSplash(Node node)
    {
        var ps = node.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.Duration = 0.3f;
        ps.RateOverTime = 0f;
        ps.BurstCount = 36;
        ps.StartLifetime = MinMaxCurve.Between(0.7f, 1.4f);
        ps.StartSpeed = MinMaxCurve.Between(2.5f, 6f);
        ps.StartSize = MinMaxCurve.Between(0.18f, 0.42f);
        ps.StartColor = new Color(0.36f, 0.25f, 0.15f, 0.95f);
        ps.EndColor = new Color(0.45f, 0.35f, 0.24f, 0f);
        ps.EndSizeMultiplier = 1.8f;
        ps.GravityModifier = 0.5f;
        ps.Drag = 0.4f;
        ps.Shape = ParticleShape.Cone;
        ps.ShapeAngle = 50f;
        ps.ShapeRadius = 0.6f;
        ps.MaxParticles = 48;
        ps.Material = new Material(Shader.Find(ShaderNames.ParticleAlpha)!) { Name = "Meteor Mud" };
        return ps;
    }

    /// <summary>Sand whirled up in a wide cone while the sell machine's fan runs.</summary>
    public static ParticleSystem SandWhirlwind(Node node)
    {
        var ps = Looping(node, rate: 70f);
        ps.StartLifetime = MinMaxCurve.Between(0.6f, 1.3f);
        ps.StartSpeed = MinMaxCurve.Between(1.5f, 3.2f);
        ps.StartSize = MinMaxCurve.Between(0.12f, 0.3f);
        ps.StartColor = new Color(0.9f, 0.74f, 0.46f, 0.85f);
        ps.EndColor = new Color(0.95f, 0.85f, 0.65f, 0f);
        ps.EndSizeMultiplier = 2.5f;
        ps.Drag = 0.6f;
        ps.Shape = ParticleShape.Cone;
        ps.ShapeAngle = 55f;
        ps.ShapeRadius = 0.9f;
        ps.MaxParticles = 160;
        ps.Material = new Material(Shader.Find(ShaderNames.ParticleAlpha)!) { Name = "Fan Sand" };
        return ps;
    }

    /// <summary>One short burst of hot sparks (the habitat's junction box throws copies of it now and then).</summary>
    public static ParticleSystem SparkBurst(Node node)
    {
        var ps = node.AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.Duration = 1.2f;
        ps.RateOverTime = 0f;
        ps.BurstCount = 20;
        ps.StartLifetime = MinMaxCurve.Between(0.4f, 1.1f);
        ps.StartSpeed = MinMaxCurve.Between(1.2f, 3.2f);
        ps.StartSize = MinMaxCurve.Between(0.06f, 0.13f);
        ps.StartColor = new Color(1f, 0.85f, 0.4f, 1f);
        ps.EndColor = new Color(1f, 0.35f, 0.05f, 0f);
        ps.GravityModifier = 0.3f;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.05f;
        ps.MaxParticles = 24;
        ps.Material = new Material(Shader.Find(ShaderNames.ParticleAdditive)!) { Name = "Sparks" };
        return ps;
    }

    /// <summary>An always-on column of dust (the render test's).</summary>
    public static ParticleSystem RisingDust(Node node)
    {
        var ps = node.AddComponent<ParticleSystem>();
        ps.RateOverTime = 40f;
        ps.StartLifetime = MinMaxCurve.Between(1.2f, 2f);
        ps.StartSpeed = MinMaxCurve.Between(0.6f, 1.4f);
        ps.StartSize = MinMaxCurve.Between(0.3f, 0.6f);
        ps.StartColor = new Color(0.75f, 0.62f, 0.45f, 0.8f);
        ps.EndSizeMultiplier = 2.5f;
        ps.ShapeRadius = 0.6f;
        ps.Material = new Material(Shader.Find(ShaderNames.ParticleAlpha)!);
        return ps;
    }

    /// <summary>Glowing sparks thrown out of a small sphere (the render test's).</summary>
    public static ParticleSystem Sparks(Node node)
    {
        var ps = node.AddComponent<ParticleSystem>();
        ps.RateOverTime = 25f;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.3f;
        ps.StartLifetime = 1f;
        ps.StartSpeed = 1.5f;
        ps.StartSize = 0.15f;
        ps.GravityModifier = 0.2f;
        ps.StartColor = new Color(1f, 0.7f, 0.3f, 1f);
        ps.Material = new Material(Shader.Find(ShaderNames.ParticleAdditive)!);
        return ps;
    }

    /// <summary>A one-second looping emitter that waits for its owner to play it.</summary>
    private static ParticleSystem Looping(Node node, float rate)
    {
        var ps = node.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = true;
        ps.Duration = 1f;
        ps.RateOverTime = rate;
        return ps;
    }
}
