namespace Grindle.Settings;

/// <summary>
/// The stored keys of the player's settings. They carry no "Grindle_" prefix: that prefix marks progress,
/// which "reset progress" wipes, and settings must survive it. The volumes keep the audio manager's keys.
/// </summary>
public static class SettingsKeys
{
    public const string MouseSensitivity = "Settings_MouseSensitivity";
    public const string InvertY = "Settings_InvertY";
    public const string FieldOfView = "Settings_FieldOfView";
    public const string WindowMode = "Settings_WindowMode";
    public const string FrameCap = "Settings_FrameCap";
    public const string VSync = "Settings_VSync";
    public const string UiScale = "Settings_UiScale";
    public const string Bindings = "Settings_Bindings";
    public const string TextScale = "Settings_TextScale";
    public const string ColourVision = "Settings_ColourVision";
    public const string CleanToggle = "Settings_CleanToggle";
    public const string RepeatOnHold = "Settings_RepeatOnHold";
    public const string LookSmoothing = "Settings_LookSmoothing";
    public const string ReduceMotion = "Settings_ReduceMotion";
    public const string CrosshairSize = "Settings_CrosshairSize";
    public const string CrosshairColour = "Settings_CrosshairColour";
    public const string CrosshairDot = "Settings_CrosshairDot";
    public const string Captions = "Settings_Captions";
    public const string AdsVolume = "Settings_AdsVolume";

    /// <summary>Every progress key starts with this.</summary>
    public const string ProgressPrefix = "Grindle_";
}
