using Grindle.Engine.Input;

namespace Grindle.Engine.UI;

/// <summary>
/// Feeds the event system from the engine's input: touches always, the mouse only while the cursor is
/// free (a locked cursor belongs to the first-person view, not to the on-screen controls), typed text and
/// the keys that steer text fields and sliders.
/// </summary>
public sealed class InputUiSource : IUiInputSource
{
    private static readonly (Key Key, UiKey Ui)[] Steering =
    {
        (Key.LeftArrow, UiKey.Left), (Key.RightArrow, UiKey.Right), (Key.UpArrow, UiKey.Up), (Key.DownArrow, UiKey.Down),
        (Key.Home, UiKey.Home), (Key.End, UiKey.End), (Key.Backspace, UiKey.Backspace), (Key.Delete, UiKey.Delete),
        (Key.Enter, UiKey.Enter), (Key.Escape, UiKey.Escape), (Key.Tab, UiKey.Tab),
    };

    private readonly InputSystem _input;

    public InputUiSource(InputSystem input) => _input = input;

    /// <summary>Connects a context's input to its event system (idempotent).</summary>
    public static void Connect(Core.EngineContext context)
    {
        var events = EventSystem.For(context);
        if (events.Source is InputUiSource) return;
        events.Source = new InputUiSource(InputSystem.For(context));
    }

    public void ReadPointers(List<UiPointer> into)
    {
        bool cursorFree = _input.CursorLockState != CursorLockMode.Locked;
        var pointers = _input.Pointers;
        for (int i = 0; i < pointers.Count; i++)
        {
            var p = pointers[i];
            if (!p.IsTouch && !cursorFree) continue;
            if (p.IsTouch && !p.Held && !p.WentUp) continue;
            into.Add(new UiPointer(p.Id, p.Position, p.Held, p.WentDown, p.WentUp));
        }
    }

    public void ReadKeyboard(List<char> typed, List<UiKey> pressed)
    {
        foreach (var c in _input.TypedText) typed.Add(c);
        foreach (var (key, ui) in Steering)
            if (_input.GetKeyDown(key)) pressed.Add(ui);
    }
}
