using Grindle.Engine.Core;
using Grindle.Engine.UI;

namespace Grindle.Focus;

/// <summary>
/// Puts a panel on the focus stack for as long as it is shown: added to the panel's node, it pushes when the
/// node is enabled and removes its entry when disabled. Esc on it runs <see cref="onEscape"/> (its Close or
/// Back); with <see cref="closeOnEscape"/> it hides the panel; otherwise Esc opens the pause above it.
/// </summary>
public sealed class FocusPanel : Component
{
    public string entryName = FocusNames.Panel;
    public Action? onEscape;
    public bool closeOnEscape;

    private Action? _escape;

    protected override void OnEnable()
    {
        Action? escape = onEscape ?? (closeOnEscape ? _escape ??= Close : null);
        FocusStack.Current.Push(this, entryName, escape, GetComponent<Canvas>());
    }

    protected override void OnDisable() => FocusStack.Current.Remove(this);

    private void Close() => Node.SetActive(false);

    /// <summary>Adds a focus panel to <paramref name="panel"/> (an inactive panel pushes when first shown).</summary>
    public static FocusPanel Add(Node panel, string name, Action? onEscape = null, bool closeOnEscape = false)
    {
        var p = panel.GetComponent<FocusPanel>() ?? panel.AddComponent<FocusPanel>();
        p.entryName = name;
        p.onEscape = onEscape;
        p.closeOnEscape = closeOnEscape;
        return p;
    }
}
