/*
 * Supplies the label text an entry is given when pushed; FocusStack finds entries by owner
 * reference and never compares these strings, so two entries may carry the same one.
 */
namespace Grindle.Focus;

/// <summary>The names focus entries go by (the run report and the logs show them).</summary>
public static class FocusNames
{
    public const string Shop = "Shop";
    public const string Pause = "Pause";
    public const string Settings = "Settings";
    public const string Controls = "Controls";
    public const string Accessibility = "Accessibility";
    public const string Rebinding = "Rebinding";
    public const string Tutorial = "Tutorial";
    public const string Offline = "Offline";
    public const string QuitConfirm = "Quit?";
    public const string Offer = "Offer";
    public const string FullScreenAd = "Full-screen ad";
    public const string AdsDebug = "Ads debug";
    public const string Rating = "Rating";
    /// <summary>
    /// Default of FocusPanel.entryName, so a panel enabled without a name of its own is pushed
    /// under this one.
    /// </summary>
    public const string Panel = "Panel";
    public const string Countdown = "Countdown";
    public const string Results = "Results";
}
