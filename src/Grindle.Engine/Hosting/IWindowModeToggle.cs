namespace Grindle.Engine.Hosting;

/// <summary>
/// Who owns the window mode when the player flips it with the full-screen key: the backend hands the key
/// to this service (which keeps the choice with the player's other settings) and only flips the window
/// itself when no one has registered.
/// </summary>
public interface IWindowModeToggle
{
    void ToggleWindowMode();
}
