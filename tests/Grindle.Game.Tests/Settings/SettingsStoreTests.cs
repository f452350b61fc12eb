/*
 * Checks how GameSettings values survive the trip through SettingsStore and Prefs. Values set in
 * code are corrected by the setters and must then load back unchanged and without a warning.
 * Values written straight to Prefs bypass those setters, so the loader has to judge them and fall
 * back to the default with a warning. A last test checks which keys a progress reset removes. Each
 * test opens a GameFixture before it touches Prefs, and the warnings are read from that fixture's
 * log.
 */
using Grindle.Engine.Core;
using Grindle.Engine.Hosting;
using Grindle.Engine.Storage;
using Grindle.Settings;

namespace Grindle.Game.Tests.Settings;

/// <summary>
/// The two tables show two different rules for a value out of range. A setter moves it to the
/// nearest limit: a sensitivity of 50 becomes 10. The loader does not clamp: a stored 40 becomes
/// the default 1, not 10. Anyone changing a range must keep setter and loader in agreement, or a
/// value the setter allows will be thrown away at the next load.
/// </summary>
public sealed class SettingsStoreTests
{
    /// <summary>Each setting: a value to set, what the game then holds (clamped), and how to read it back.</summary>
    public static TheoryData<string, Action<GameSettings>, Func<GameSettings, object>, object> RoundTrips => new()
    {
        { "sensitivity in range", s => s.MouseSensitivity = 2.5f, s => s.MouseSensitivity, 2.5f },
        { "sensitivity below", s => s.MouseSensitivity = 0.001f, s => s.MouseSensitivity, 0.05f },
        { "sensitivity above", s => s.MouseSensitivity = 50f, s => s.MouseSensitivity, 10f },
        { "sensitivity NaN", s => s.MouseSensitivity = float.NaN, s => s.MouseSensitivity, 1f },
        { "invert Y", s => s.InvertY = true, s => s.InvertY, true },
        { "field of view", s => s.FieldOfView = 95f, s => s.FieldOfView, 95f },
        { "field of view below", s => s.FieldOfView = 10f, s => s.FieldOfView, 60f },
        { "field of view above", s => s.FieldOfView = 170f, s => s.FieldOfView, 110f },
        { "borderless", s => s.WindowMode = WindowMode.Borderless, s => s.WindowMode, WindowMode.Borderless },
        { "unknown window mode", s => s.WindowMode = (WindowMode)7, s => s.WindowMode, WindowMode.Windowed },
        { "frame cap 144", s => s.FrameCap = 144, s => s.FrameCap, 144 },
        { "frame cap between takes nearest", s => s.FrameCap = 100, s => s.FrameCap, 120 },
        { "frame cap unlimited", s => s.FrameCap = -1, s => s.FrameCap, 0 },
        { "vsync", s => s.VSync = true, s => s.VSync, true },
        { "UI scale", s => s.UiScale = 250, s => s.UiScale, 250 },
        { "UI scale below", s => s.UiScale = 10, s => s.UiScale, 50 },
        { "UI scale above", s => s.UiScale = 900, s => s.UiScale, 300 },
        { "text size", s => s.TextScale = 130, s => s.TextScale, 130 },
        { "text size below", s => s.TextScale = 60, s => s.TextScale, 100 },
        { "text size above", s => s.TextScale = 400, s => s.TextScale, 150 },
        { "colour vision", s => s.ColourVision = ColourVision.Tritanopia, s => s.ColourVision, ColourVision.Tritanopia },
        { "unknown colour vision", s => s.ColourVision = (ColourVision)12, s => s.ColourVision, ColourVision.Default },
        { "clean toggle", s => s.CleanToggle = true, s => s.CleanToggle, true },
        { "repeat on hold", s => s.RepeatOnHold = true, s => s.RepeatOnHold, true },
        { "look smoothing", s => s.LookSmoothing = LookSmoothing.High, s => s.LookSmoothing, LookSmoothing.High },
        { "unknown look smoothing", s => s.LookSmoothing = (LookSmoothing)(-1), s => s.LookSmoothing, LookSmoothing.Off },
        { "reduce motion", s => s.ReduceMotion = true, s => s.ReduceMotion, true },
        { "crosshair size", s => s.CrosshairSize = 150, s => s.CrosshairSize, 150 },
        { "crosshair size above", s => s.CrosshairSize = 1000, s => s.CrosshairSize, 200 },
        { "crosshair colour", s => s.CrosshairColour = CrosshairColour.Magenta, s => s.CrosshairColour, CrosshairColour.Magenta },
        { "crosshair dot", s => s.CrosshairDot = true, s => s.CrosshairDot, true },
        { "captions", s => s.Captions = true, s => s.Captions, true },
        { "ads volume", s => s.AdsVolume = 0.25f, s => s.AdsVolume, 0.25f },
        { "ads volume above", s => s.AdsVolume = 3f, s => s.AdsVolume, 1f },
        { "ads volume NaN", s => s.AdsVolume = float.NaN, s => s.AdsVolume, 1f },
    };

    /// <summary>
    /// Each row gives a setter, a reader and the value expected both before and after storing. NaN
    /// has no nearest limit, so it becomes 1 for both sensitivity and ads volume. Unknown enum
    /// numbers become a known member, such as (WindowMode)7 turning into Windowed. A frame cap of
    /// 100 becomes 120, which is 20 away where 60 is 40 away, and -1 becomes 0, the unlimited
    /// setting.
    /// </summary>
    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void Each_setting_is_clamped_and_comes_back_from_the_store(string label, Action<GameSettings> set, Func<GameSettings, object> read, object expected)
    {
        // The label only names the row in the test output; the discard marks the parameter as
        // used.
        _ = label;
        using var f = new GameFixture();
        var s = new GameSettings();
        set(s);
        // Read before anything is stored, so a wrong value here points to the setter and not to
        // the store.
        Assert.Equal(expected, read(s));
        SettingsStore.Write(s);
        // Write puts the values into Prefs and Save is called after it, the order in which a real
        // change would have to reach storage.
        Prefs.Save();
        // The same expected value is used again, so a corrected value must load as it is: 900 for
        // the UI scale is held as 300 and comes back as 300.
        Assert.Equal(expected, read(SettingsStore.Load()));
        // A warning here would mean that the loader rejected a value the setter had let through.
        // The value check alone could miss this where the expected value is also the default, as
        // with a text size of 60 becoming 100.
        Assert.Empty(f.Messages(LogLevel.Warning));
    }

    /// <summary>Stored values a damaged or hand-edited file may hold: each falls back to the default with one warning.</summary>
    public static TheoryData<string, Action, Func<GameSettings, object>, object> BadValues => new()
    {
        { "sensitivity NaN", () => Prefs.SetFloat(SettingsKeys.MouseSensitivity, float.NaN), s => s.MouseSensitivity, 1f },
        { "sensitivity out of range", () => Prefs.SetFloat(SettingsKeys.MouseSensitivity, 40f), s => s.MouseSensitivity, 1f },
        { "sensitivity as text", () => Prefs.SetString(SettingsKeys.MouseSensitivity, "fast"), s => s.MouseSensitivity, 1f },
        { "field of view infinite", () => Prefs.SetFloat(SettingsKeys.FieldOfView, float.PositiveInfinity), s => s.FieldOfView, 62f },
        { "field of view as int", () => Prefs.SetInt(SettingsKeys.FieldOfView, 90), s => s.FieldOfView, 62f },
        { "UI scale out of range", () => Prefs.SetInt(SettingsKeys.UiScale, 5000), s => s.UiScale, 100 },
        { "UI scale as float", () => Prefs.SetFloat(SettingsKeys.UiScale, 1.5f), s => s.UiScale, 100 },
        { "invert Y not a flag", () => Prefs.SetInt(SettingsKeys.InvertY, 3), s => s.InvertY, false },
        { "frame cap not offered", () => Prefs.SetInt(SettingsKeys.FrameCap, 75), s => s.FrameCap, 60 },
        { "window mode unknown", () => Prefs.SetInt(SettingsKeys.WindowMode, 9), s => s.WindowMode, WindowMode.Windowed },
        { "vsync as text", () => Prefs.SetString(SettingsKeys.VSync, "yes"), s => s.VSync, false },
        { "text size out of range", () => Prefs.SetInt(SettingsKeys.TextScale, 20), s => s.TextScale, 100 },
        { "colour vision unknown", () => Prefs.SetInt(SettingsKeys.ColourVision, 40), s => s.ColourVision, ColourVision.Default },
        { "clean toggle not a flag", () => Prefs.SetInt(SettingsKeys.CleanToggle, 2), s => s.CleanToggle, false },
        { "look smoothing as text", () => Prefs.SetString(SettingsKeys.LookSmoothing, "high"), s => s.LookSmoothing, LookSmoothing.Off },
        { "crosshair size out of range", () => Prefs.SetInt(SettingsKeys.CrosshairSize, 5), s => s.CrosshairSize, 100 },
        { "crosshair colour unknown", () => Prefs.SetInt(SettingsKeys.CrosshairColour, 99), s => s.CrosshairColour, CrosshairColour.White },
        { "ads volume negative", () => Prefs.SetFloat(SettingsKeys.AdsVolume, -0.5f), s => s.AdsVolume, 1f },
    };

    /// <summary>
    /// The rows cover wrong types as well as wrong values. A field of view stored as the int 90
    /// lies within 60 to 110, yet it is refused because a float is expected, and 62 is used. Flags
    /// accept no number such as 2 or 3 as true.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_stored_value_becomes_the_default_with_one_warning(string label, Action store, Func<GameSettings, object> read, object expected)
    {
        _ = label;
        using var f = new GameFixture();
        // The write is held in a delegate because the table is built outside the test body;
        // calling it here puts the bad value into the Prefs of the open fixture.
        store();
        Assert.Equal(expected, read(SettingsStore.Load()));
        // Exactly one warning may start with "Settings:". Other warnings do not count, but a
        // second one for the same bad value would fail the test.
        Assert.Single(f.Messages(LogLevel.Warning), m => m.StartsWith("Settings:", StringComparison.Ordinal));
    }

    /// <summary>
    /// Progress keys and settings share one Prefs store, so a reset has to choose what to delete
    /// rather than clear everything. One int and one string stand for progress, a volume and a
    /// changed setting for what must stay.
    /// </summary>
    [Fact]
    public void Reset_progress_wipes_progress_keys_and_keeps_settings_and_volumes()
    {
        using var f = new GameFixture();
        Prefs.SetInt("Grindle_CashBalance", 500);
        Prefs.SetString("Grindle_OwnedTools", "0,1");
        Prefs.SetFloat("MusicVolume", 0.3f);
        // Change also stores the new value, since the test makes no Write call of its own before
        // loading it back.
        GameSettingsService.Current.Change(s => s.FieldOfView = 100f);

        GameSettingsService.ResetProgress();

        Assert.False(Prefs.HasKey("Grindle_CashBalance"));
        Assert.False(Prefs.HasKey("Grindle_OwnedTools"));
        Assert.Equal(0.3f, Prefs.GetFloat("MusicVolume"));
        // Loaded from the store, so a value surviving only in the running service would not pass;
        // a lost key would give the default 62 instead of 100.
        Assert.Equal(100f, SettingsStore.Load().FieldOfView);
    }
}
