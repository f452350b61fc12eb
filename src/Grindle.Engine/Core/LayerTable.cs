namespace Grindle.Engine.Core;

/// <summary>
/// The layer names of one engine context: the engine's built-ins ("Default", "TransparentFX",
/// "Ignore Raycast", "Water", "UI") plus whatever the game names at start-up with <see cref="Define"/>.
/// </summary>
public sealed class LayerTable
{
    public const int LayerCount = 32;

    private readonly string[] _names = new string[LayerCount];

    private LayerTable()
    {
        Array.Fill(_names, "");
        _names[Layers.Default] = "Default";
        _names[Layers.TransparentFX] = "TransparentFX";
        _names[Layers.IgnoreRaycast] = "Ignore Raycast";
        _names[Layers.Water] = "Water";
        _names[Layers.UI] = "UI";
    }

    /// <summary>The built-in names alone (read when no engine is current).</summary>
    internal static LayerTable BuiltIn { get; } = new();

    public static LayerTable For(EngineContext context)
    {
        var t = context.GetService<LayerTable>();
        if (t is null)
        {
            t = new LayerTable();
            context.SetService(t);
        }
        return t;
    }

    /// <summary>
    /// Names a layer. Naming it again with the same name does nothing; a built-in layer, another name for a
    /// named layer, or a name already on another layer is a set-up mistake and throws.
    /// </summary>
    public void Define(int layer, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layer, LayerCount);
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_names[layer] == name) return;
        if (_names[layer].Length > 0)
            throw new ArgumentException($"Layer {layer} is already named \"{_names[layer]}\".", nameof(layer));
        int other = NameToLayer(name);
        if (other >= 0)
            throw new ArgumentException($"The name \"{name}\" is already on layer {other}.", nameof(name));
        _names[layer] = name;
    }

    /// <summary>Index of a named layer, or −1 when no layer has that name.</summary>
    public int NameToLayer(string? name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < _names.Length; i++)
            if (_names[i] == name) return i;
        return -1;
    }

    /// <summary>Name of a layer index ("" for unnamed or out-of-range indices).</summary>
    public string LayerToName(int layer) => layer is >= 0 and < LayerCount ? _names[layer] : "";
}
