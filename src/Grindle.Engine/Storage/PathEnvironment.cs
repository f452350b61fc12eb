namespace Grindle.Engine.Storage;

/// <summary>
/// What <see cref="DataPaths"/> reads from the machine, gathered in one place so tests can feed in
/// another platform or other variables without touching the real process environment.
/// </summary>
internal sealed record PathEnvironment(
    bool UsesXdg,
    Func<string, string?> GetVariable,
    string Home,
    string ApplicationData)
{
    public static PathEnvironment Host() => new(
        // The XDG layout is the convention on Linux and the BSDs; Windows and macOS have their own folders.
        UsesXdg: !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS(),
        GetVariable: Environment.GetEnvironmentVariable,
        Home: Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        // Roaming on Windows so settings follow the player; on macOS this is ~/Library/Application Support
        // (ApplicationData there points at ~/.config).
        ApplicationData: Environment.GetFolderPath(OperatingSystem.IsMacOS()
            ? Environment.SpecialFolder.LocalApplicationData
            : Environment.SpecialFolder.ApplicationData));
}
