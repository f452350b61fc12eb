namespace Grindle.Engine.Core;

/// <summary>
/// The 32 physics/render layers. The engine names only its own generic ones; a game names the rest at
/// start-up in each engine context (<see cref="LayerTable"/>), so engines side by side never share names.
/// Look-ups by name read the context current on the calling thread.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    /// <summary>Index of a named layer, or −1 when no layer has that name.</summary>
    public static int NameToLayer(string? name) => Table.NameToLayer(name);

    /// <summary>Name of a layer index ("" for unnamed or out-of-range indices).</summary>
    public static string LayerToName(int layer) => Table.LayerToName(layer);

    /// <summary>Bit mask of the named layers; unknown names are skipped.</summary>
    public static int GetMask(params string[] names)
    {
        var table = Table;
        int mask = 0;
        foreach (var name in names)
        {
            int l = table.NameToLayer(name);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>Mask with every layer set.</summary>
    public const int AllLayers = ~0;

    /// <summary>The default query mask: everything except "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    // Without a current engine only the built-in names are known.
    private static LayerTable Table => EngineContext.CurrentOrNull is { } c ? LayerTable.For(c) : LayerTable.BuiltIn;
}
