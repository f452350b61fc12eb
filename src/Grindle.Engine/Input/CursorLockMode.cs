namespace Grindle.Engine.Input;

public enum CursorLockMode
{
    /// <summary>The pointer moves freely and can click on-screen controls.</summary>
    None = 0,
    /// <summary>The pointer is held in the window's centre and mouse movement turns the view.</summary>
    Locked = 1,
}
