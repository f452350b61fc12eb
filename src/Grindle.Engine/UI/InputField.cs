/*
 * Holds a string and a caret, and mirrors them into a label and a placeholder. Focus is the base
 * class's selection state: a click asks the event system to select the field, and the selection
 * hooks reset the caret or report the end of the edit. Keyboard input is applied to a reused
 * builder first and then committed in one step through SetText, which also serves the public
 * setters. SetText trims, stores, clamps the caret, redraws and then notifies, so handlers see a
 * settled text.
 */
using System.Text;
using Grindle.Engine.Core;

namespace Grindle.Engine.UI;

/// <summary>
/// A one-line text field: a press focuses it; typed characters go in at the caret, Backspace and Delete
/// remove around it, Left/Right/Home/End move it, Enter (or losing focus) ends the edit. The text shows in
/// <see cref="TextComponent"/>; <see cref="Placeholder"/> shows while the text is empty.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    public enum ContentKind { Standard, IntegerNumber }

    public Label? TextComponent { get; set; }
    public Graphic? Placeholder { get; set; }
    /// <summary>
    /// Zero or less means no limit. Lowering it does not trim the current text until the next
    /// SetText.
    /// </summary>
    public int CharacterLimit { get; set; }
    public ContentKind ContentType { get; set; } = ContentKind.Standard;

    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();

    private string _text = "";
    private int _caret;
    /// <summary>
    /// The blink phase counts from here, so setting it to now shows the caret for the next 0.53
    /// seconds.
    /// </summary>
    private float _focusTime;
    private readonly StringBuilder _edit = new();

    public string Text
    {
        get => _text;
        set => SetText(value ?? "", true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value ?? "", false);

    public int CaretPosition
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    public bool IsFocused => IsSelected;

    /// <summary>The caret blinks on real time, so it keeps blinking while the game is paused.</summary>
    public bool CaretVisible => IsFocused && ((Time.UnscaledTime - _focusTime) % 1.06f) < 0.53f;

    protected internal override void Awake()
    {
        base.Awake();
        Refresh();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractive) return;
        EventSystem.For(EngineContext.Current).SetSelected(this);
    }

    protected internal override void OnSelected()
    {
        _focusTime = Time.UnscaledTime;
        _caret = _text.Length;
        Refresh();
    }

    protected internal override void OnDeselected()
    {
        Refresh();
        OnEndEdit.Invoke(_text);
    }

    /// <summary>
    /// Typed characters are applied before keys, whatever their real order: on an empty field, 'a'
    /// with Backspace ends as "" and raises no change event.
    /// </summary>
    internal override void HandleKeyboard(ReadOnlySpan<char> typed, ReadOnlySpan<UiKey> keys)
    {
        if (!IsInteractive) return;
        _edit.Clear().Append(_text);
        int caret = Math.Clamp(_caret, 0, _edit.Length);
        bool end = false;
        foreach (var c in typed)
        {
            if (char.IsControl(c)) continue;
            // Filters typed characters only; text assigned from code is not checked. Typing "1-2"
            // into an empty field gives "12".
            if (ContentType == ContentKind.IntegerNumber && !(char.IsAsciiDigit(c) || (c == '-' && caret == 0))) continue;
            if (CharacterLimit > 0 && _edit.Length >= CharacterLimit) break;
            _edit.Insert(caret++, c);
        }
        foreach (var k in keys)
        {
            switch (k)
            {
                case UiKey.Backspace when caret > 0: _edit.Remove(--caret, 1); break;
                case UiKey.Delete when caret < _edit.Length: _edit.Remove(caret, 1); break;
                case UiKey.Left: caret = Math.Max(0, caret - 1); break;
                case UiKey.Right: caret = Math.Min(_edit.Length, caret + 1); break;
                case UiKey.Home: caret = 0; break;
                case UiKey.End: caret = _edit.Length; break;
                case UiKey.Enter or UiKey.Escape or UiKey.Tab: end = true; break;
            }
        }
        _focusTime = Time.UnscaledTime;
        if (!_edit.Equals(_text.AsSpan())) SetText(_edit.ToString(), true);
        // Set after SetText because that clamps the old caret, and a change handler may have
        // replaced the text: typing 'c' after "ab" gives 3, but 0 if the handler cleared it.
        _caret = Math.Clamp(caret, 0, _text.Length);
        if (end) EventSystem.For(EngineContext.Current).SetSelected(null);
    }

    private void SetText(string value, bool notify)
    {
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        // An equal value still redraws, so a label assigned later catches up, but raises no event.
        if (value == _text) { Refresh(); return; }
        _text = value;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        Refresh();
        if (notify) OnValueChanged.Invoke(_text);
    }

    private void Refresh()
    {
        if (TextComponent is not null && TextComponent.IsAlive) TextComponent.Text = _text;
        if (Placeholder is not null && Placeholder.IsAlive) Placeholder.Enabled = _text.Length == 0 && !IsFocused;
    }
}
