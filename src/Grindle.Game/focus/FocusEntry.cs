using Grindle.Engine.UI;

namespace Grindle.Focus;

/// <summary>
/// One holder of the player's focus: a panel, popup, ad or hold waiting for the player. <see cref="OnEscape"/>
/// is what Esc does while it is on top (close it); none means Esc opens the pause above it. A <see cref="Layer"/>
/// pushed over another entry's layer is drawn above it while it stays on the stack.
/// </summary>
public sealed class FocusEntry
{
    internal FocusEntry() { }

    public object Owner { get; private set; } = null!;
    public string Name { get; private set; } = "";
    public Action? OnEscape { get; private set; }
    public Canvas? Layer { get; private set; }
    public FocusKind Kind { get; private set; }

    /// <summary>While it is on the stack the game stands still (time scale 0): the pause, the offline popup.</summary>
    public bool Freezes { get; internal set; }

    // Entries are reused (a panel opened and closed in play makes no garbage): filled when pushed, cleared when removed.
    internal void Fill(object owner, string name, Action? onEscape, Canvas? layer, FocusKind kind, bool freezes)
    {
        Kind = kind;
        Freezes = freezes;
        Owner = owner;
        Name = name;
        OnEscape = onEscape;
        Layer = layer;
        LayerRaised = false;
    }

    internal void Clear()
    {
        Owner = null!;
        Freezes = false;
        OnEscape = null;
        Layer = null;
    }

    /// <summary>The layer's own sorting order before the stack raised it (put back when the entry leaves).</summary>
    internal int LayerOrder { get; set; }
    internal bool LayerOverride { get; set; }
    internal bool LayerRaised { get; set; }
}
