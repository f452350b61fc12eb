namespace Grindle.Engine.Hosting;

/// <summary>How the desktop window fills the screen.</summary>
public enum WindowMode
{
    Windowed = 0,
    /// <summary>A borderless window the size of the monitor (no video mode change).</summary>
    Borderless = 1,
}
