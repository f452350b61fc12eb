/*
 * Checks where DataPaths puts the data, state and log directories on each kind of platform. Env
 * builds a made-up PathEnvironment, so the results do not depend on the variables or home folder
 * of the machine running the tests. The case tables pair each setup with its expected path, and
 * the theories compare that with what DataPaths returns.
 */
using Grindle.Engine.Storage;

namespace Grindle.Engine.Tests.Storage;

public sealed class DataPathsTests
{
    // Rooted on every OS, so the XDG "must be absolute" rule accepts them wherever the tests run.
    private static readonly string Root = Path.GetTempPath();
    /// <summary>
    /// Static fields are set in the order they are written, so Root must stay above the paths built
    /// from it; Path.Combine throws on null.
    /// </summary>
    private static readonly string Home = Path.Combine(Root, "home");
    private static readonly string AppData = Path.Combine(Root, "appdata");
    private static readonly string XdgData = Path.Combine(Root, "xdg-data");
    private static readonly string XdgState = Path.Combine(Root, "xdg-state");

    /// <summary>
    /// Answers for the two XDG variables only; any other name gets null, as if unset. Home and the
    /// application data folder are the same in each case.
    /// </summary>
    private static PathEnvironment Env(bool xdgPlatform, string? dataHome = null, string? stateHome = null) => new(
        UsesXdg: xdgPlatform,
        GetVariable: name => name switch
        {
            "XDG_DATA_HOME" => dataHome,
            "XDG_STATE_HOME" => stateHome,
            _ => null,
        },
        Home: Home,
        ApplicationData: AppData);

    /// <summary>
    /// The columns are the reason shown on failure, whether XDG applies, the data variable, the
    /// state variable and the expected path. Unset, empty and relative values all fall back to the
    /// folder under Home.
    /// </summary>
    public static TheoryData<string, bool, string?, string?, string> DataCases() => new()
    {
        { "XDG variable unset", true, null, null, Path.Combine(Home, ".local", "share", "grindle") },
        { "XDG variable empty", true, "", null, Path.Combine(Home, ".local", "share", "grindle") },
        { "XDG variable relative", true, "relative/data", null, Path.Combine(Home, ".local", "share", "grindle") },
        { "XDG variable absolute", true, XdgData, null, Path.Combine(XdgData, "grindle") },
        { "state variable does not move data", true, null, XdgState, Path.Combine(Home, ".local", "share", "grindle") },
        { "Windows/macOS ignore XDG", false, XdgData, null, Path.Combine(AppData, "Grindle") },
    };

    [Theory]
    [MemberData(nameof(DataCases))]
    public void Data_directory_follows_platform_rules(
        string because, bool xdgPlatform, string? dataHome, string? stateHome, string expected)
    {
        // Null means no override, which leaves the choice to the platform rules.
        string actual = DataPaths.DataDirectory(null, Env(xdgPlatform, dataHome, stateHome));
        // Assert.True is used for its message, which names the failing case.
        Assert.True(expected == actual, $"{because}: expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Override_wins_over_everything_and_is_made_absolute(bool xdgPlatform)
    {
        var env = Env(xdgPlatform, dataHome: XdgData);

        Assert.Equal(Path.Combine(Root, "mine"), DataPaths.DataDirectory(Path.Combine(Root, "mine"), env));
        // A relative override is resolved against the current directory. The XDG data variable is
        // set in this environment, so the test also shows that the override beats it.
        Assert.Equal(Path.GetFullPath("portable"), DataPaths.DataDirectory("portable", env));
    }

    /// <summary>
    /// Off XDG, state shares the application data folder with data, so it gets a State folder of
    /// its own. On XDG the two have separate roots, and each variable moves only its own.
    /// </summary>
    public static TheoryData<string, bool, string?, string?, string> StateCases() => new()
    {
        { "XDG variable unset", true, null, null, Path.Combine(Home, ".local", "state", "grindle") },
        { "XDG variable relative", true, null, "state", Path.Combine(Home, ".local", "state", "grindle") },
        { "XDG variable absolute", true, null, XdgState, Path.Combine(XdgState, "grindle") },
        { "data variable does not move state", true, XdgData, null, Path.Combine(Home, ".local", "state", "grindle") },
        { "Windows/macOS ignore XDG", false, null, XdgState, Path.Combine(AppData, "Grindle", "State") },
    };

    [Theory]
    [MemberData(nameof(StateCases))]
    public void State_and_log_directories_follow_platform_rules(
        string because, bool xdgPlatform, string? dataHome, string? stateHome, string expected)
    {
        var env = Env(xdgPlatform, dataHome, stateHome);
        string actual = DataPaths.StateDirectory(env);
        Assert.True(expected == actual, $"{because}: expected {expected}, got {actual}");
        // Logs live under the state directory, so they must move with it in each case.
        Assert.Equal(Path.Combine(expected, "logs"), DataPaths.LogDirectory(env));
    }
}
