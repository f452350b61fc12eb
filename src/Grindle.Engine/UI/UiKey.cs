namespace Grindle.Engine.UI;

/// <summary>The keys that steer focused widgets (sliders, text fields).</summary>
public enum UiKey
{
    Left, Right, Up, Down, Home, End, Backspace, Delete, Enter, Escape, Tab,
}
