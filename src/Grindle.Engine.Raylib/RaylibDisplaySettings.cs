using Grindle.Engine.Hosting;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Grindle.Engine.Raylib;

/// <summary>
/// Window mode and vsync for the raylib window, applied at once: borderless full screen is raylib's
/// borderless-windowed toggle (no video mode change, so switching is quick and safe); vsync sets the swap
/// interval through the window state flag.
/// </summary>
public sealed class RaylibDisplaySettings : IDisplaySettings
{
    public WindowMode Mode => RL.IsWindowState(ConfigFlags.BorderlessWindowMode) ? WindowMode.Borderless : WindowMode.Windowed;

    public bool VSync => RL.IsWindowState(ConfigFlags.VSyncHint);

    public void Apply(WindowMode mode, bool vsync)
    {
        if (mode != Mode) RL.ToggleBorderlessWindowed();
        if (vsync && !VSync) RL.SetWindowState(ConfigFlags.VSyncHint);
        else if (!vsync && VSync) RL.ClearWindowState(ConfigFlags.VSyncHint);
    }
}
