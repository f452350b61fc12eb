/*
 * Caches shader programs by source name and keeps their scene uniforms current. Get compiles on
 * the first request and returns the stored result afterwards, while SetFrame remembers the frame's
 * uniforms and pushes them to the programs compiled so far. A program first compiled between two
 * SetFrame calls receives the remembered values at once. Unload releases the programs and forgets
 * the names, so a later Get compiles again.
 */
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;

namespace Grindle.Engine.Raylib.Rendering;

/// <summary>
/// The programs games bring with their shaders, compiled by name the first time one is drawn. A program
/// that does not compile is logged once and its materials are not drawn.
/// </summary>
internal sealed class CustomPrograms
{
    /// <summary>
    /// A null value records a failed compile. The name alone is the key, so a second source with
    /// the same name gets the first one's program.
    /// </summary>
    private readonly Dictionary<string, Compiled?> _byName = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds successes only, so the loops over it need no null check.
    /// </summary>
    private readonly List<Compiled> _compiled = new();
    private FrameUniforms _frame;

    public sealed class Compiled
    {
        public Compiled(ProgramSource source, GlProgram program)
        {
            Source = source;
            Program = program;
            // Names are resolved to ids once here; −1 marks a property the source does not name.
            TextureId = source.TextureProperty is { } t ? Shader.PropertyToID(t) : -1;
            SecondTextureId = source.SecondTextureProperty is { } t2 ? Shader.PropertyToID(t2) : -1;
            SkipId = source.SkipWhenNotPositive is { } s ? Shader.PropertyToID(s) : -1;
        }

        public ProgramSource Source { get; }
        public GlProgram Program { get; }
        public int TextureId { get; }
        public int SecondTextureId { get; }
        public int SkipId { get; }
    }

    public Compiled? Get(ProgramSource source)
    {
        if (_byName.TryGetValue(source.Name, out var known)) return known;
        Compiled? compiled = null;
        try
        {
            // A source without its own vertex stage uses the shared lit one.
            var program = new GlProgram(source.Name, source.VertexSource ?? ShaderSources.LitVertex, source.FragmentSource);
            compiled = new Compiled(source, program);
            _compiled.Add(compiled);
            // SetFrame may already have run for this frame, so its values are applied now rather
            // than at the next call.
            Apply(compiled);
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"Renderer: {e.Message} Materials drawn with it are left out.");
        }
        // Failures are stored too; otherwise each request would compile and log again.
        _byName[source.Name] = compiled;
        return compiled;
    }

    /// <summary>Keeps every compiled program's scene uniforms in step with this frame.</summary>
    public void SetFrame(in FrameUniforms frame)
    {
        _frame = frame;
        for (int i = 0; i < _compiled.Count; i++) Apply(_compiled[i]);
    }

    /// <summary>
    /// Each uniform group is set only for sources that ask for it.
    /// </summary>
    private void Apply(Compiled c)
    {
        if (c.Source.SceneLighting) _frame.ApplyLighting(c.Program);
        if (c.Source.ScreenSize) _frame.ApplyScreen(c.Program);
    }

    public void Unload()
    {
        foreach (var c in _compiled) c.Program.Unload();
        _compiled.Clear();
        // Names left here would hand out programs already unloaded.
        _byName.Clear();
    }
}
