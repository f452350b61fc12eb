/*
 * Holds an engine context's registered shaders by case-sensitive name; Shader.Find asks here
 * first, so one added under a built-in name hides the built-in.
 */
using Grindle.Engine.Core;

namespace Grindle.Engine.Rendering;

/// <summary>The shaders registered with one engine (a game's own), by name.</summary>
internal sealed class ShaderLibrary
{
    private readonly Dictionary<string, Shader> _byName = new(StringComparer.Ordinal);

    /// <summary>
    /// Shader calls this only to register; its lookups never create the library.
    /// </summary>
    public static ShaderLibrary For(EngineContext context)
    {
        var l = context.GetService<ShaderLibrary>();
        if (l is null)
        {
            l = new ShaderLibrary();
            context.SetService(l);
        }
        return l;
    }

    public void Add(Shader shader) => _byName[shader.Name] = shader;

    public Shader? Find(string name) => _byName.TryGetValue(name, out var s) ? s : null;
}
