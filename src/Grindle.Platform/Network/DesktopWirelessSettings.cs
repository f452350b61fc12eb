using System.Diagnostics;

namespace Grindle.Platform.Network;

/// <summary>
/// The desktop's network settings, by one fixed command per operating system (nothing from outside reaches it):
/// Linux <c>nm-connection-editor</c>, Windows <c>explorer.exe ms-settings:network-status</c>, macOS
/// <c>open x-apple.systempreferences:com.apple.preference.network</c>. Elsewhere it throws: there is no such screen.
/// </summary>
public sealed class DesktopWirelessSettings : IWirelessSettings
{
    /// <summary>The command this desktop would run, or null when it has none.</summary>
    public static (string File, string Arguments)? Command =>
        OperatingSystem.IsLinux() ? ("nm-connection-editor", "")
        : OperatingSystem.IsWindows() ? ("explorer.exe", "ms-settings:network-status")
        : OperatingSystem.IsMacOS() ? ("open", "x-apple.systempreferences:com.apple.preference.network")
        : null;

    public void Open()
    {
        var command = Command ?? throw new PlatformNotSupportedException("this desktop has no network settings screen");
        var info = new ProcessStartInfo(command.File, command.Arguments) { UseShellExecute = false };
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"{command.File} did not start");
    }
}
