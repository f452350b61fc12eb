using Grindle.Engine.Core;
using Grindle.Engine.Input;
using Grindle.Startup;

namespace Grindle.Settings;

/// <summary>
/// The settings key (F10): opens the settings screen from anywhere on its scene, or closes it when it is
/// open. <see cref="beforeOpen"/> runs first where the screen needs the game held (the gameplay pause).
/// </summary>
public sealed class SettingsShortcut : Component
{
    public Node? settingsPanel;
    public Action? beforeOpen;

    protected override void Update()
    {
        if (settingsPanel is null || !InputSystem.For(EngineContext.Current).GetButtonDown(GameBindings.Settings)) return;
        if (settingsPanel.ActiveSelf)
        {
            settingsPanel.SetActive(false);
            return;
        }
        beforeOpen?.Invoke();
        settingsPanel.SetActive(true);
    }
}
