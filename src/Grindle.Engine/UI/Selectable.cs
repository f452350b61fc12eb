using Grindle.Engine.Core;
using Grindle.Engine.Rendering;

namespace Grindle.Engine.UI;

/// <summary>
/// A widget the pointer can work: it tints its <see cref="TargetGraphic"/> for normal, hover, pressed and
/// disabled, and can take keyboard focus. Not interactable, it shows the disabled tint and ignores input.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f, 1f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    private bool _interactable = true;
    private bool _hovered;
    private bool _pressed;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value) _pressed = false;
            ApplyTint();
        }
    }

    public bool IsHovered => _hovered;
    public bool IsPressed => _pressed;
    public bool IsSelected => EngineContext.CurrentOrNull?.GetSubsystem<EventSystem>()?.Selected == this;

    /// <summary>Interactable and running: what input needs.</summary>
    public bool IsInteractive => _interactable && IsActiveAndEnabled;

    protected internal override void Awake()
    {
        TargetGraphic ??= Node.GetComponent<Graphic>();
        ApplyTint();
    }

    protected internal override void OnEnable()
    {
        EventSystem.For(EngineContext.Current);
        ApplyTint();
    }

    protected internal override void OnDisable()
    {
        _hovered = false;
        _pressed = false;
        ApplyTint();
    }

    protected internal override void OnCloned(Component source, CloneMap map)
    {
        _hovered = false;
        _pressed = false;
        _interactable = ((Selectable)source)._interactable;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractive) return;
        _pressed = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pressed = false;
        ApplyTint();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _hovered = true;
        ApplyTint();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _hovered = false;
        ApplyTint();
    }

    /// <summary>Focus given by the event system (a press on this widget).</summary>
    internal protected virtual void OnSelected() { }

    internal protected virtual void OnDeselected() { }

    /// <summary>Keys while focused; only sliders and text fields use them.</summary>
    internal virtual void HandleKeyboard(ReadOnlySpan<char> typed, ReadOnlySpan<UiKey> keys) { }

    protected void ApplyTint()
    {
        var g = TargetGraphic;
        if (g is null || !g.IsAlive) return;
        g.Tint = !_interactable ? DisabledColor
            : _pressed ? PressedColor
            : _hovered ? HighlightedColor
            : NormalColor;
    }
}
