using System.Numerics;

namespace Grindle.Engine.UI;

/// <summary>
/// A left-to-right value slider: pressing or dragging on it sets the value from the pointer's position in
/// the fill area (the parent of <see cref="FillRect"/>, else of <see cref="HandleRect"/>, else the slider
/// itself); Left/Right (and Down/Up) step it by a tenth of the range (one for whole numbers) while it has focus.
/// The fill's right anchor and the handle's anchors follow the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IDragAboutToStartHandler
{
    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }

    public UiEvent<float> OnValueChanged { get; } = new();

    private float _value;

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        get => MathF.Abs(MaxValue - MinValue) < 1e-9f ? 0f : (_value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + (MaxValue - MinValue) * value;
    }

    /// <summary>Moves the slider without raising <see cref="OnValueChanged"/> (restoring saved settings).</summary>
    public void SetValueWithoutNotify(float value) => Set(value, false);

    private void Set(float v, bool notify)
    {
        float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
        v = float.IsFinite(v) ? Math.Clamp(v, lo, hi) : lo;
        if (WholeNumbers) v = MathF.Round(v);
        if (v == _value) { UpdateVisuals(); return; }
        _value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    protected internal override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    public void UpdateVisuals()
    {
        float n = Math.Clamp(NormalizedValue, 0f, 1f);
        if (FillRect is not null && FillRect.IsAlive)
        {
            FillRect.AnchorMin = new Vector2(0f, FillRect.AnchorMin.Y);
            FillRect.AnchorMax = new Vector2(n, FillRect.AnchorMax.Y);
        }
        if (HandleRect is not null && HandleRect.IsAlive)
        {
            HandleRect.AnchorMin = new Vector2(n, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vector2(n, HandleRect.AnchorMax.Y);
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractive) SetFromPointer(eventData.Position);
    }

    public void OnDragAboutToStart(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractive) SetFromPointer(eventData.Position);
    }

    private void SetFromPointer(Vector2 screen)
    {
        var area = FillRect?.ParentRect ?? HandleRect?.ParentRect ?? Node.GetComponent<RectTransform>();
        if (area is null || !area.ScreenPointToLocalPoint(screen, out var local)) return;
        var r = area.Rect;
        if (r.Z <= 0f) return;
        NormalizedValue = Math.Clamp((local.X - r.X) / r.Z, 0f, 1f);
    }

    internal override void HandleKeyboard(ReadOnlySpan<char> typed, ReadOnlySpan<UiKey> keys)
    {
        if (!IsInteractive) return;
        float step = WholeNumbers ? 1f : (MaxValue - MinValue) * 0.1f;
        foreach (var k in keys)
        {
            if (k is UiKey.Right or UiKey.Up) Value = _value + step;
            else if (k is UiKey.Left or UiKey.Down) Value = _value - step;
            else if (k == UiKey.Home) Value = MinValue;
            else if (k == UiKey.End) Value = MaxValue;
        }
    }
}
