using Grindle.Engine.Core;
using Grindle.Engine.Input;
using Grindle.Engine.UI;
using Grindle.Startup;

namespace Grindle.Settings;

/// <summary>
/// Rebinding: a click on an action's key button waits for the next key or mouse button, a click on its pad
/// button for the next pad button (Esc cancels either), and makes it that action's input, unless another
/// action already uses it — then the binding stays and the screen says which action holds it. "Reset to
/// defaults" puts every key and pad button back. Each change is stored at once.
/// </summary>
public sealed class ControlsScreen : Component
{
    public readonly List<string> actions = new();
    public readonly List<Label> bindingTexts = new();
    /// <summary>The pad buttons of <see cref="actions"/>, in the same order.</summary>
    public readonly List<Label> padTexts = new();
    public Label? messageText;
    /// <summary>Shown while waiting for an input; it also keeps the click from reaching what lies behind.</summary>
    public Node? capturePanel;
    public Label? captureText;

    private string? _capturing;
    private bool _capturingPad;
    private bool _waitForRelease;

    public string? Capturing => _capturing;

    /// <summary>The capture under way waits for a pad button (not a key).</summary>
    public bool CapturingPad => _capturing is not null && _capturingPad;

    protected override void OnEnable()
    {
        Cancel();
        Refresh();
        SetMessage("");
    }

    protected override void OnDisable() => Cancel();

    /// <summary>Starts waiting for <paramref name="action"/>'s new input.</summary>
    public void BeginRebind(string action)
    {
        _capturing = action;
        _capturingPad = false;
        _waitForRelease = true; // the click that chose the action is not its new binding
        capturePanel?.SetActive(true);
        if (captureText is not null) captureText.Text = $"Press a key or mouse button for {InputNames.Action(action)}\nEsc cancels";
    }

    /// <summary>Starts waiting for <paramref name="action"/>'s new pad button.</summary>
    public void BeginPadRebind(string action)
    {
        _capturing = action;
        _capturingPad = true;
        _waitForRelease = true;
        capturePanel?.SetActive(true);
        if (captureText is not null) captureText.Text = $"Press a pad button for {InputNames.Action(action)}\nEsc cancels";
    }

    public void ResetToDefaults()
    {
        Cancel();
        GameBindings.ResetToDefaults(InputSystem.For(EngineContext.Current).Bindings);
        GameSettingsService.Current.SaveBindings();
        Refresh();
        SetMessage("Controls reset to defaults.");
    }

    protected override void Update()
    {
        if (_capturing is not { } action) return;
        var input = InputSystem.For(EngineContext.Current);
        bool anyMouse = input.GetMouseButton(MouseButton.Left) || input.GetMouseButton(MouseButton.Right) || input.GetMouseButton(MouseButton.Middle);
        if (_waitForRelease)
        {
            if (anyMouse) return;
            _waitForRelease = false;
        }
        var key = input.KeyDownThisFrame;
        if (key == Key.Escape)
        {
            Cancel();
            SetMessage("");
            return;
        }
        if (_capturingPad)
        {
            if (input.GamepadButtonDown is { } pad)
                Finish(action, input.Bindings.TryRebind(action, pad, out var padConflict), InputNames.Of(pad), padConflict);
            return;
        }
        if (key != Key.None)
        {
            Finish(action, input.Bindings.TryRebind(action, key, out var conflict), InputNames.Of(key), conflict);
            return;
        }
        for (var m = MouseButton.Left; m <= MouseButton.Middle; m++)
        {
            if (!input.GetMouseButtonDown(m)) continue;
            Finish(action, input.Bindings.TryRebind(action, m, out var conflict), InputNames.Of(m), conflict);
            return;
        }
    }

    private void Finish(string action, bool ok, string inputName, string? conflict)
    {
        Cancel();
        if (ok)
        {
            GameSettingsService.Current.SaveBindings();
            Refresh();
            SetMessage($"{InputNames.Action(action)}: {inputName}");
        }
        else
        {
            SetMessage(conflict is null ? $"{inputName} cannot be bound." : $"{inputName} is already used by {InputNames.Action(conflict)}; choose another.");
        }
    }

    private void Cancel()
    {
        _capturing = null;
        capturePanel?.SetActive(false);
    }

    private void Refresh()
    {
        var bindings = InputSystem.For(EngineContext.Current).Bindings;
        for (int i = 0; i < actions.Count && i < bindingTexts.Count; i++) bindingTexts[i].Text = InputNames.All(bindings, actions[i]);
        for (int i = 0; i < actions.Count && i < padTexts.Count; i++) padTexts[i].Text = InputNames.AllPad(bindings, actions[i]);
    }

    private void SetMessage(string text)
    {
        if (messageText is not null) messageText.Text = text;
    }
}
