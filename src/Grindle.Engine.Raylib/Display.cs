namespace Grindle.Engine.Raylib;

/// <summary>Whether a window can be opened at all (raylib crashes the process when it cannot).</summary>
public static class Display
{
    public static bool IsAvailable(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        reason = "no display found (neither DISPLAY nor WAYLAND_DISPLAY is set). Run from a desktop session, under xvfb-run, or with --headless.";
        return false;
    }
}
