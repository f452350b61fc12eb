/*
 * Holds the exact strings that front-end nodes are named with and searched by, so both sides share
 * one spelling. Nodes that exist once are constants, while those repeated for each mode get their
 * name from a method that puts in the mode's number. The constants are copied into the code that
 * uses them at compile time, so an assembly using them must be rebuilt after a value changes.
 */
namespace Grindle.FrontEnd;

/// <summary>Names of the front end's nodes: the scenes name them, searches and the scripted players find them by these.</summary>
public static class FrontEndNodeNames
{
    public const string LoadingPanel = "Loading Panel";
    public const string RestartLoadingPanel = "Restart Loading Panel";
    public const string MenuLoadingPanel = "Menu Loading Panel";
    public const string MainPanel = "Main Panel";
    public const string PlayButton = "Play Button";
    public const string SettingsButton = "Settings Button";
    public const string RateButton = "Rate Button";
    public const string QuitButton = "Quit Button";
    public const string ProfileButton = "Profile Button";
    public const string ProfilePanel = "Profile Panel";
    /// <summary>
    /// The three creation steps are panels in the constant's name but "Step" in the node's, so
    /// search with the constant, not with a name guessed from it.
    /// </summary>
    public const string FlagPanel = "Flag Step";
    public const string BioPanel = "Bio Step";
    public const string AvatarPanel = "Avatar Step";
    public const string FlagNext = "Flag Next Button";
    public const string BioNext = "Bio Next Button";
    public const string BioBack = "Bio Back Button";
    public const string AvatarDone = "Avatar Done Button";
    public const string AvatarBack = "Avatar Back Button";
    public const string SettingsPanel = "Settings Panel";
    public const string SettingsClose = "Settings Close Button";
    public const string MusicSlider = "Music Slider";
    public const string SoundSlider = "Sound Slider";
    public const string RatePanel = "Rate Panel";
    public const string ModeLoadingPanel = "Mode Loading Panel";
    public const string PauseButton = "Pause Button";
    public const string PausePanel = "Pause Panel";
    public const string ResumeButton = "Resume Button";
    public const string RestartButton = "Restart Button";
    public const string MenuButton = "Main Menu Button";
    public const string PauseSettingsButton = "Pause Settings Button";
    public const string PauseQuitButton = "Pause Quit Button";
    public const string OfflinePopup = "Offline Popup";
    public const string TryAgainButton = "Try Again Button";
    public const string NetworkSettingsButton = "Network Settings Button";
    public const string OfflineQuitButton = "Offline Quit Button";
    public const string QuitConfirm = "Quit Confirm";
    public const string QuitConfirmQuitButton = "Confirm Quit Button";
    public const string QuitConfirmStayButton = "Stay Button";

    public const string ModeBest = "Mode Best";

    /// <summary>
    /// The number goes in as given, with no range check: ModeButton(2) is "Mode 2 Button" and
    /// ModePlayButton(2) is "Mode 2 Play Button". Creating and finding a node must therefore count
    /// modes from the same start.
    /// </summary>
    public static string ModeButton(int mode) => $"Mode {mode} Button";
    public static string ModePlayButton(int mode) => $"Mode {mode} Play Button";
    public static string ModePanel(int mode) => $"Mode {mode} Panel";
}
