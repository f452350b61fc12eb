using Grindle.Engine.Core;
using Grindle.Engine.Rendering;

namespace Grindle.Engine.UI;

/// <summary>
/// Something the UI draws in its node's rectangle. <see cref="Color"/> is the authored colour; the tint a
/// button applies is kept apart so clearing it restores exactly what was authored.
/// </summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointers hit this graphic (and are stopped by it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Multiplied into the colour when drawn; set by a selectable's transitions.</summary>
    public Color Tint { get; set; } = Color.White;

    public Color DrawColor => Color * Tint;

    public RectTransform RectTransform => _rect ??= RectTransform.Of(Node);

    private RectTransform? _rect;

    protected internal override void Awake() => _rect ??= RectTransform.Of(Node);

    protected internal override void OnCloned(Component source, CloneMap map) => _rect = null;
}
