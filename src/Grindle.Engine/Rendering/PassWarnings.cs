using Grindle.Engine.Core;

namespace Grindle.Engine.Rendering;

/// <summary>Shader names one engine has already warned about (a pass without a kernel), so it warns once each.</summary>
internal sealed class PassWarnings
{
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    /// <summary>True the first time <paramref name="shaderName"/> is seen by the current engine (always without one).</summary>
    public static bool FirstFor(string shaderName)
    {
        if (EngineContext.CurrentOrNull is not { } ctx) return true;
        var w = ctx.GetService<PassWarnings>();
        if (w is null)
        {
            w = new PassWarnings();
            ctx.SetService(w);
        }
        return w._warned.Add(shaderName);
    }
}
