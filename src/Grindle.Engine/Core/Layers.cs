namespace Grindle.Engine.Core;

/// <summary>
/// The project's 32 physics/render layers. Index 10 is the cleanable ground; the rest are chosen here.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int Player = 6;
    public const int Tool = 7;
    public const int SandCoil = 8;
    public const int Interactable = 9;
    public const int Ground = 10;
    public const int Terrain = 11;
    public const int Asteroid = 12;
    public const int Props = 13;

    private static readonly string[] Names = BuildNames();

    private static string[] BuildNames()
    {
        var n = new string[32];
        for (int i = 0; i < n.Length; i++) n[i] = "";
        n[Default] = "Default";
        n[TransparentFX] = "TransparentFX";
        n[IgnoreRaycast] = "Ignore Raycast";
        n[Water] = "Water";
        n[UI] = "UI";
        n[Player] = "Player";
        n[Tool] = "Tool";
        n[SandCoil] = "SandCoil";
        n[Interactable] = "Interactable";
        n[Ground] = "Ground";
        n[Terrain] = "Terrain";
        n[Asteroid] = "Asteroid";
        n[Props] = "Props";
        return n;
    }

    /// <summary>Index of a named layer, or −1 when no layer has that name.</summary>
    public static int NameToLayer(string? name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Names.Length; i++)
            if (Names[i] == name) return i;
        return -1;
    }

    /// <summary>Name of a layer index ("" for unnamed or out-of-range indices).</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] : "";

    /// <summary>Bit mask of the named layers; unknown names are skipped.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var name in names)
        {
            int l = NameToLayer(name);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>Mask with every layer set.</summary>
    public const int AllLayers = ~0;

    /// <summary>The default query mask: everything except "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);
}
