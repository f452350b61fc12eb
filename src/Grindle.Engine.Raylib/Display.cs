using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Grindle.Engine.Raylib;

/// <summary>
/// Whether a window can be opened at all. The bundled raylib speaks X11 only and crashes the process
/// when its display does not open, so on Linux the X server named by DISPLAY is reached here first;
/// a Wayland session needs XWayland.
/// </summary>
public static class Display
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

    /// <summary>
    /// Whether an X server answers at the display's address. This only connects a socket: loading Xlib
    /// into the process ahead of the window's own start-up made that start-up fail now and then.
    /// </summary>
    private static bool CanOpen(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        string host = display[..colon];
        string rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (!int.TryParse(dot < 0 ? rest : rest[..dot], NumberStyles.None, CultureInfo.InvariantCulture, out int number)) return false;
        try
        {
            if (host.Length == 0 || host == "unix")
            {
                string path = $"/tmp/.X11-unix/X{number}";
                // The server listens on the socket file and, on Linux, on the same name in the abstract namespace.
                return TryConnect(new UnixDomainSocketEndPoint(path), AddressFamily.Unix, ProtocolType.Unspecified)
                    || TryConnect(new UnixDomainSocketEndPoint("\0" + path), AddressFamily.Unix, ProtocolType.Unspecified);
            }
            foreach (var address in Dns.GetHostAddresses(host))
                if (TryConnect(new IPEndPoint(address, 6000 + number), address.AddressFamily, ProtocolType.Tcp)) return true;
            return false;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private static bool TryConnect(EndPoint endPoint, AddressFamily family, ProtocolType protocol)
    {
        try
        {
            using var socket = new Socket(family, SocketType.Stream, protocol);
            var pending = socket.BeginConnect(endPoint, null, null);
            bool done = pending.AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(2)) && socket.Connected;
            if (done) socket.EndConnect(pending);
            return done;
        }
        catch (Exception e) when (e is SocketException or IOException or ArgumentException)
        {
            return false;
        }
    }
}
