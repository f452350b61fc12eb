using System.Globalization;
using Grindle.Engine.Storage;

namespace Grindle.Modes;

/// <summary>
/// The best a player reached in each mode, in the stored settings under the mode's own keys: the most islands
/// completed, the shortest winning time, or the most sand sold in one run. Each record is written and saved
/// only when it beats the stored one.
/// </summary>
public static class ModeProgress
{
    public static bool HasBest(GameMode mode) => Prefs.HasKey(mode.BestKey);

    /// <summary>Islands completed out of <paramref name="total"/>; true when it is a new best.</summary>
    public static bool RecordIslands(GameMode mode, int completed, int total)
    {
        if (completed <= 0 || (HasBest(mode) && Prefs.GetInt(mode.BestKey) >= completed && Prefs.GetInt(mode.BestOfKey) == total)) return false;
        Prefs.SetInt(mode.BestKey, completed);
        Prefs.SetInt(mode.BestOfKey, total);
        Prefs.Save();
        return true;
    }

    /// <summary>A winning time in seconds; true when it is a new best (shorter, or the first).</summary>
    public static bool RecordTime(GameMode mode, float seconds)
    {
        if (!(seconds > 0f) || (HasBest(mode) && BestValue(mode) is var best && best > 0f && best <= seconds)) return false;
        Prefs.SetFloat(mode.BestKey, seconds);
        Prefs.Save();
        return true;
    }

    /// <summary>Kilograms sold in one run; true when it is a new best.</summary>
    public static bool RecordScore(GameMode mode, float kg)
    {
        if (!(kg > 0f) || (HasBest(mode) && BestValue(mode) >= kg)) return false;
        Prefs.SetFloat(mode.BestKey, kg);
        Prefs.Save();
        return true;
    }

    /// <summary>The stored best as a number (islands, seconds or kilograms); 0 when there is none or it is not readable.</summary>
    public static float BestValue(GameMode mode)
    {
        if (!HasBest(mode)) return 0f;
        float v = mode.Goal == ModeGoal.AllIslands ? Prefs.GetInt(mode.BestKey) : Prefs.GetFloat(mode.BestKey);
        return float.IsFinite(v) && v > 0f ? v : 0f;
    }

    /// <summary>The menu's line about the player's best in the mode.</summary>
    public static string Describe(GameMode mode)
    {
        float best = BestValue(mode);
        return mode.Goal switch
        {
            ModeGoal.CashBeforeTime => best > 0f ? $"Best time: {Clock(best)}" : "Best time: not won yet",
            ModeGoal.SandScore => best > 0f ? string.Create(CultureInfo.InvariantCulture, $"Best: {best:0} kg of sand sold") : "Best: nothing sold yet",
            _ => best > 0f ? $"Best: {(int)best} of {Prefs.GetInt(mode.BestOfKey)} islands cleaned" : "Best: no island cleaned yet",
        };
    }

    /// <summary>Minutes and seconds, "m:ss", rounded up so a run that did not quite make it never reads as made.</summary>
    public static string Clock(float seconds)
    {
        int s = Math.Max(0, (int)MathF.Ceiling(seconds - 0.0001f));
        return string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }
}
