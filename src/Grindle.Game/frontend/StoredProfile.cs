using System.Globalization;
using System.Text;
using Grindle.Engine.Core;
using Grindle.Engine.Storage;

namespace Grindle.FrontEnd;

/// <summary>The stored profile keys, read defensively: odd names, ages and picture indices become sane values with a warning.</summary>
public static class StoredProfile
{
    public const string ProfileMadeKey = "ProfileMade";
    public const string NameKey = "UserName";
    public const string AgeKey = "UserAge";
    public const string FlagKey = "SavedFlagIndex";
    public const string AvatarKey = "SavedAvatarIndex";

    /// <summary>Longest name the field takes and the display shows.</summary>
    public const int NameLimit = 16;

    /// <summary>The name fit to show: control characters dropped, cut to <see cref="NameLimit"/> (never inside a character pair).</summary>
    public static string SafeName(string? raw)
    {
        if (string.IsNullOrEmpty(raw)) return "";
        var sb = new StringBuilder(Math.Min(raw.Length, NameLimit));
        for (int i = 0; i < raw.Length && sb.Length < NameLimit; i++)
        {
            char c = raw[i];
            if (char.IsControl(c)) continue;
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 < raw.Length && char.IsLowSurrogate(raw[i + 1]) && sb.Length + 2 <= NameLimit) { sb.Append(c).Append(raw[++i]); }
                else if (i + 1 < raw.Length && char.IsLowSurrogate(raw[i + 1])) break;
                continue;
            }
            if (char.IsLowSurrogate(c)) continue;
            sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>The stored name, made safe; a warning when it had to be changed.</summary>
    public static string ReadName()
    {
        string raw = Prefs.GetString(NameKey, "");
        string safe = SafeName(raw);
        if (safe != raw) Log.Warning($"ProfileManagement: the stored name was not fit to show; showing \"{safe}\".");
        return safe;
    }

    /// <summary>The stored age as a number, or <paramref name="fallback"/> with a warning when it is none.</summary>
    public static int ReadAge(int fallback)
    {
        if (!Prefs.HasKey(AgeKey)) return fallback;
        string raw = Prefs.GetString(AgeKey, "\0");
        if (int.TryParse(raw.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int age) && age is >= 0 and <= 150) return age;
        Log.Warning($"ProfileManagement: the stored age is not an age; showing {fallback}.");
        return fallback;
    }

    /// <summary>A stored picture index checked against the list: out of range (or of another type) falls back to the first picture.</summary>
    public static int ReadPictureIndex(string key, int count)
    {
        if (!Prefs.HasKey(key)) return 0;
        int i = Prefs.GetInt(key, int.MinValue);
        return CheckedIndex(key, i, count);
    }

    public static int CheckedIndex(string what, int index, int count)
    {
        if (index >= 0 && index < count) return index;
        Log.Warning($"ProfileManagement: {what} {index} is not one of the {count} pictures; using the first.");
        return 0;
    }
}
