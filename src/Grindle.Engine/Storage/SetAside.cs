using System.Globalization;

namespace Grindle.Engine.Storage;

/// <summary>Moves a bad settings file out of the way under a dated name, keeping it for a look later.</summary>
internal static class SetAside
{
    /// <summary>Moves the file and its journal siblings to an unused <c>.corrupt-</c> name; returns it.</summary>
    public static string Move(string path)
    {
        string stamp = Grindle.Engine.Core.WallClock.LocalNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{path}.corrupt-{stamp}";
        for (int n = 2; Taken(target); n++) target = $"{path}.corrupt-{stamp}-{n}";

        if (File.Exists(path)) File.Move(path, target);
        // Keep the siblings next to the moved file under matching names, so the set still opens together.
        foreach (string suffix in PrefsSql.Siblings)
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
        return target;
    }

    private static bool Taken(string target) =>
        File.Exists(target) || Directory.Exists(target) || PrefsSql.Siblings.Any(s => Path.Exists(target + s));
}
