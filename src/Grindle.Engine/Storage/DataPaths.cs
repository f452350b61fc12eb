namespace Grindle.Engine.Storage;

/// <summary>
/// Where the game keeps its files. Data (settings, saves) and state (logs) are separate because on
/// Linux they belong in different folders: players back up data and may clear state freely.
/// Only computes paths; whoever opens a file creates its folder.
/// </summary>
public static class DataPaths
{
    private const string XdgName = "grindle";
    private const string PlatformName = "Grindle";

    /// <summary>
    /// The data folder: <paramref name="overrideDir"/> when given (e.g. a command-line option), else
    /// <c>$XDG_DATA_HOME/grindle</c> or <c>~/.local/share/grindle</c> on Linux, and
    /// <c>&lt;application data&gt;/Grindle</c> on Windows and macOS.
    /// </summary>
    public static string DataDirectory(string? overrideDir = null) => DataDirectory(overrideDir, PathEnvironment.Host());

    /// <summary>The state folder: <c>$XDG_STATE_HOME/grindle</c> or <c>~/.local/state/grindle</c> on Linux,
    /// <c>&lt;application data&gt;/Grindle/State</c> elsewhere.</summary>
    public static string StateDirectory() => StateDirectory(PathEnvironment.Host());

    /// <summary>Where log files go: <c>logs</c> under the state folder.</summary>
    public static string LogDirectory() => LogDirectory(PathEnvironment.Host());

    /// <summary>The settings file inside a data folder.</summary>
    public static string PrefsFile(string dataDir) => Path.Combine(dataDir, "prefs.db");

    internal static string DataDirectory(string? overrideDir, PathEnvironment env)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        return env.UsesXdg
            ? Path.Combine(XdgBase(env, "XDG_DATA_HOME", ".local", "share"), XdgName)
            : Path.Combine(env.ApplicationData, PlatformName);
    }

    internal static string StateDirectory(PathEnvironment env) => env.UsesXdg
        ? Path.Combine(XdgBase(env, "XDG_STATE_HOME", ".local", "state"), XdgName)
        : Path.Combine(env.ApplicationData, PlatformName, "State");

    internal static string LogDirectory(PathEnvironment env) => Path.Combine(StateDirectory(env), "logs");

    private static string XdgBase(PathEnvironment env, string variable, params string[] underHome)
    {
        // The XDG rules say a relative value is invalid and must be ignored, not resolved against the cwd.
        string? value = env.GetVariable(variable);
        if (!string.IsNullOrEmpty(value) && Path.IsPathFullyQualified(value)) return value;
        return Path.Combine([Home(env), .. underHome]);
    }

    private static string Home(PathEnvironment env) =>
        // A process without a home (some service accounts, stripped containers) still needs somewhere.
        string.IsNullOrEmpty(env.Home) ? AppContext.BaseDirectory : env.Home;
}
