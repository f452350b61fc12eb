using System.Runtime.InteropServices;

namespace Grindle.Engine.Raylib;

/// <summary>
/// Whether a window can be opened at all. The bundled raylib speaks X11 only and crashes the process
/// when its display does not open, so on Linux the display named by DISPLAY is opened (and closed)
/// here first; a Wayland session needs XWayland.
/// </summary>
public static partial class Display
{
    public static bool IsAvailable(out string reason) =>
        IsAvailable(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"), out reason);

    /// <summary>The check for given DISPLAY and WAYLAND_DISPLAY values (tests pass their own).</summary>
    public static bool IsAvailable(string? display, string? waylandDisplay, out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        string? problem;
        if (string.IsNullOrEmpty(display))
            problem = string.IsNullOrEmpty(waylandDisplay) ? "DISPLAY is not set" : "only WAYLAND_DISPLAY is set and the game needs X11";
        else
            problem = CanOpen(display) ? null : $"the X display \"{display}\" does not open";
        if (problem is null) return true;
        reason = $"no display ({problem}). The game draws through X11 (XWayland on Wayland desktops): run it from a desktop session, under xvfb-run, or with --headless.";
        return false;
    }

    private static bool CanOpen(string display)
    {
        try
        {
            nint handle = XOpenDisplay(display);
            if (handle == 0) return false;
            _ = XCloseDisplay(handle);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false; // no X11 client library: the window could not open either
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
