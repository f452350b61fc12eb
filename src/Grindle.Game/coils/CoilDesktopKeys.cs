using Grindle.Engine.Core;
using Grindle.Engine.Input;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;
using Grindle.Startup;

namespace Grindle.Coils;

/// <summary>
/// E presses PICK/DROP and Q (or Tab) presses the mode switch, each as a press of the on-screen button, so a
/// hidden, non-interactable or tutorial-locked button ignores the key exactly as it ignores a finger. The
/// buttons carry a small hint naming their key.
/// </summary>
public sealed class CoilDesktopKeys : Component
{
    public const string KeyHintName = CoilNodeNames.KeyHint;

    public SandCoilSystem? coilSystem;

    private bool _hinted;

    protected override void Awake() => coilSystem ??= FindFirst<SandCoilSystem>(includeInactive: true);

    protected override void Update()
    {
        if (coilSystem is null) return;
        if (!_hinted) AddKeyHints();
        var input = InputSystem.For(EngineContext.Current);
        if (input.GetButtonDown(GameBindings.PickDrop)) PressIfShown(coilSystem.PickDropButton);
        if (input.GetButtonDown(GameBindings.Mode)) PressIfShown(coilSystem.modeSwitchButton);
    }

    private static void PressIfShown(Button? button)
    {
        if (button is not null && button.IsAlive && button.Node.ActiveInHierarchy) button.Press();
    }

    private void AddKeyHints()
    {
        _hinted = true;
        var keys = InputSystem.For(EngineContext.Current).Bindings;
        AddKeyHint(coilSystem!.PickDropButton, keys.KeysOf(GameBindings.PickDrop));
        AddKeyHint(coilSystem.modeSwitchButton, keys.KeysOf(GameBindings.Mode));
    }

    internal static void AddKeyHint(Button? button, IReadOnlyList<Key> keys)
    {
        if (button is null || keys.Count == 0 || button.Node.FindChild(KeyHintName) is not null) return;
        var rect = RectTransform.Create(KeyHintName, button.Node);
        rect.Set(new(0f, 1f), new(0f, 1f), new(0.5f, 0.5f), new(6f, -6f), new(34f, 34f));
        var label = rect.Node.AddComponent<Label>();
        label.Text = KeyName(keys[0]);
        label.FontSize = 22f;
        label.Bold = true;
        label.Color = new Color(1f, 1f, 1f, 0.9f);
    }

    private static string KeyName(Key key) => key.ToString();
}
