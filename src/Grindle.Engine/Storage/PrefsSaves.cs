using Grindle.Engine.Core;

namespace Grindle.Engine.Storage;

/// <summary>How many times the context's stored settings were made durable (an autosave indicator watches it).</summary>
public sealed class PrefsSaves
{
    public int Count { get; internal set; }

    /// <summary>Open <see cref="PrefsBatch"/>es; saves wait while there is one.</summary>
    public int Depth { get; internal set; }

    /// <summary>A save was asked for inside the open batch.</summary>
    public bool Due { get; internal set; }

    public static PrefsSaves For(EngineContext context)
    {
        var s = context.GetService<PrefsSaves>();
        if (s is null) context.SetService(s = new PrefsSaves());
        return s;
    }
}
