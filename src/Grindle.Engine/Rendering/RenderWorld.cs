using Grindle.Engine.Core;

namespace Grindle.Engine.Rendering;

/// <summary>What one engine has to draw: the enabled renderers, particle systems and lights, in enable order.</summary>
public sealed class RenderWorld
{
    // Sized for a full scene and every pooled coil: grown in play, it doubled at once (4 KB at 256 renderers,
    // when a completed island's mesh first showed).
    internal readonly List<Renderer> Renderers = new(2048);
    internal readonly List<ParticleSystem> ParticleSystems = new();
    internal readonly List<Light> Lights = new();

    public int RendererCount => Renderers.Count;
    public Renderer RendererAt(int i) => Renderers[i];
    public int ParticleSystemCount => ParticleSystems.Count;
    public ParticleSystem ParticleSystemAt(int i) => ParticleSystems[i];

    public static RenderWorld For(EngineContext context)
    {
        var w = context.GetService<RenderWorld>();
        if (w is null)
        {
            w = new RenderWorld();
            context.SetService(w);
        }
        return w;
    }

    /// <summary>
    /// Null without a current engine, so a renderer's enable or disable then changes no list.
    /// </summary>
    internal static RenderWorld? ForCurrent() => EngineContext.CurrentOrNull is { } ctx ? For(ctx) : null;
}
