/*
 * Converts the settings object to and from individually keyed preferences. Load builds a new
 * object by passing each key through ReadFloat or ReadInt, which check the stored value and fall
 * back to a default, while Write stores every field without checking it. The two methods must
 * agree on key, type and encoding for each setting: switches are stored as 0 or 1 and enumerations
 * as their numbers. Write only fills the buffer, so the caller has to see to the save.
 */
using Grindle.Engine.Core;
using Grindle.Engine.Hosting;
using Grindle.Engine.Storage;

namespace Grindle.Settings;

/// <summary>
/// Reads and writes <see cref="GameSettings"/> through <see cref="Prefs"/>. A stored value that is of
/// another type, not a number, or outside its range is not guessed at: the setting takes its default and
/// the log gets one warning naming the key.
/// </summary>
public static class SettingsStore
{
    /// <summary>
    /// A missing key gives its default silently; an unusable one also logs a warning. The bad value
    /// is not overwritten here, so it warns again on each load until Write replaces it.
    /// </summary>
    public static GameSettings Load()
    {
        var s = new GameSettings();
        s.MouseSensitivity = ReadFloat(SettingsKeys.MouseSensitivity, GameSettings.MinSensitivity, GameSettings.MaxSensitivity, GameSettings.DefaultSensitivity);
        s.FieldOfView = ReadFloat(SettingsKeys.FieldOfView, GameSettings.MinFieldOfView, GameSettings.MaxFieldOfView, GameSettings.DefaultFieldOfView);
        s.UiScale = ReadInt(SettingsKeys.UiScale, GameSettings.DefaultUiScale, static v => v >= GameSettings.MinUiScale && v <= GameSettings.MaxUiScale);
        // Only 0 and 1 are accepted: a stored 2 is reported and read as off, not as on.
        s.InvertY = ReadInt(SettingsKeys.InvertY, 0, IsBool) == 1;
        s.VSync = ReadInt(SettingsKeys.VSync, 0, IsBool) == 1;
        s.FrameCap = ReadInt(SettingsKeys.FrameCap, GameSettings.DefaultFrameCap, GameSettings.IsFrameCap);
        // The number is checked against the defined members before it is used, so an undefined one
        // never reaches the settings. Since numbers are stored, renumbering an enumeration changes
        // what existing saves mean; for LookSmoothing, 2 is High and 3 falls back to Off.
        s.WindowMode = (WindowMode)ReadInt(SettingsKeys.WindowMode, (int)WindowMode.Windowed, static v => Enum.IsDefined((WindowMode)v));
        s.TextScale = ReadInt(SettingsKeys.TextScale, GameSettings.DefaultTextScale, static v => v >= GameSettings.MinTextScale && v <= GameSettings.MaxTextScale);
        s.ColourVision = (ColourVision)ReadInt(SettingsKeys.ColourVision, 0, static v => Enum.IsDefined((ColourVision)v));
        s.CleanToggle = ReadInt(SettingsKeys.CleanToggle, 0, IsBool) == 1;
        s.RepeatOnHold = ReadInt(SettingsKeys.RepeatOnHold, 0, IsBool) == 1;
        s.LookSmoothing = (LookSmoothing)ReadInt(SettingsKeys.LookSmoothing, 0, static v => Enum.IsDefined((LookSmoothing)v));
        s.ReduceMotion = ReadInt(SettingsKeys.ReduceMotion, 0, IsBool) == 1;
        s.CrosshairSize = ReadInt(SettingsKeys.CrosshairSize, GameSettings.DefaultCrosshairSize, static v => v >= GameSettings.MinCrosshairSize && v <= GameSettings.MaxCrosshairSize);
        s.CrosshairColour = (CrosshairColour)ReadInt(SettingsKeys.CrosshairColour, 0, static v => Enum.IsDefined((CrosshairColour)v));
        s.CrosshairDot = ReadInt(SettingsKeys.CrosshairDot, 0, IsBool) == 1;
        s.Captions = ReadInt(SettingsKeys.Captions, 0, IsBool) == 1;
        // The volume has its range and default written here: 0 to 1, full when nothing is stored.
        s.AdsVolume = ReadFloat(SettingsKeys.AdsVolume, 0f, 1f, 1f);
        return s;
    }

    /// <summary>Writes every setting into the store's buffer (durable at the next save).</summary>
    public static void Write(GameSettings s)
    {
        // A setting added to Load needs its matching line here, or it returns to its default at
        // the next load.
        Prefs.SetFloat(SettingsKeys.MouseSensitivity, s.MouseSensitivity);
        Prefs.SetFloat(SettingsKeys.FieldOfView, s.FieldOfView);
        Prefs.SetInt(SettingsKeys.UiScale, s.UiScale);
        Prefs.SetInt(SettingsKeys.InvertY, s.InvertY ? 1 : 0);
        Prefs.SetInt(SettingsKeys.VSync, s.VSync ? 1 : 0);
        Prefs.SetInt(SettingsKeys.FrameCap, s.FrameCap);
        Prefs.SetInt(SettingsKeys.WindowMode, (int)s.WindowMode);
        Prefs.SetInt(SettingsKeys.TextScale, s.TextScale);
        Prefs.SetInt(SettingsKeys.ColourVision, (int)s.ColourVision);
        Prefs.SetInt(SettingsKeys.CleanToggle, s.CleanToggle ? 1 : 0);
        Prefs.SetInt(SettingsKeys.RepeatOnHold, s.RepeatOnHold ? 1 : 0);
        Prefs.SetInt(SettingsKeys.LookSmoothing, (int)s.LookSmoothing);
        Prefs.SetInt(SettingsKeys.ReduceMotion, s.ReduceMotion ? 1 : 0);
        Prefs.SetInt(SettingsKeys.CrosshairSize, s.CrosshairSize);
        Prefs.SetInt(SettingsKeys.CrosshairColour, (int)s.CrosshairColour);
        Prefs.SetInt(SettingsKeys.CrosshairDot, s.CrosshairDot ? 1 : 0);
        Prefs.SetInt(SettingsKeys.Captions, s.Captions ? 1 : 0);
        Prefs.SetFloat(SettingsKeys.AdsVolume, s.AdsVolume);
    }

    private static bool IsBool(int v) => v is 0 or 1;

    /// <summary>
    /// Both ends of the range are accepted. The fallback is returned as given, without a range
    /// check.
    /// </summary>
    private static float ReadFloat(string key, float min, float max, float fallback)
    {
        if (!Prefs.HasKey(key)) return fallback;
        // NaN is the answer asked for when no float can be read; the finite check below then
        // rejects it, along with a stored NaN or infinity.
        float v = Prefs.GetFloat(key, float.NaN);
        if (float.IsFinite(v) && v >= min && v <= max) return v;
        Warn(key, fallback.ToString("0.##"));
        return fallback;
    }

    /// <summary>
    /// The caller supplies the rule, since some settings take a range and others a fixed set of
    /// values.
    /// </summary>
    private static int ReadInt(string key, int fallback, Func<int, bool> valid)
    {
        if (!Prefs.HasKey(key)) return fallback;
        // A value of another type reads as the sentinel, which no setting accepts.
        int v = Prefs.GetInt(key, int.MinValue);
        // The sentinel is tested first, so the caller's rule never sees it.
        if (v != int.MinValue && valid(v)) return v;
        Warn(key, fallback.ToString());
        return fallback;
    }

    /// <summary>
    /// Names the key and the default now in force, so the log shows which setting was replaced and
    /// by what.
    /// </summary>
    private static void Warn(string key, string fallback) =>
        Log.Warning($"Settings: stored \"{key}\" is not usable; using the default {fallback}.");
}
