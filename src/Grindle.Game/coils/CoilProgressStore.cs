using System.Globalization;
using System.Numerics;
using System.Text;
using Grindle.Engine.Core;
using Grindle.Engine.Storage;

namespace Grindle.Coils;

/// <summary>
/// The coils lying in the world, those carried and those in the sell machine not yet sold, kept across a
/// return to the menu and a relaunch under a progress key of their own ("Grindle_Coils": the carried count,
/// the machine's count, the sand in the tool's bar when there is some, then each world coil's position). Written when the player leaves the scene, quits or
/// leaves the window, and inside a sale's one save, so the cash paid and the coils given up for it are stored
/// together; read back once the coil pool is ready. A coil still flying out of the tool counts where it
/// lands; one flying into the hand counts as carried; one flying to the machine counts as in it.
/// </summary>
internal sealed class CoilProgressStore
{
    public const string PrefsKey = "Grindle_Coils";
    private const string Version = "c2";
    // With the sand in the tool's bar, written only when the bar holds some.
    private const string VersionWithBar = "c3";
    // Written by earlier builds: no machine count.
    private const string VersionWithoutMachine = "c1";

    /// <summary>
    /// Text of the stored coils: "c2;carried;inMachine;x,y,z;x,y,z…" in invariant numbers, or, with sand in the
    /// bar, "c3;carried;inMachine;barKg;x,y,z…".
    /// </summary>
    public static string Encode(int carried, int inMachine, IReadOnlyList<Vector3> world, float barKg = 0f) =>
        Encode(new StringBuilder(32 + world.Count * 24), carried, inMachine, world, barKg);

    /// <summary>The same text written through <paramref name="b"/> (cleared first): only the string itself is new.</summary>
    public static string Encode(StringBuilder b, int carried, int inMachine, IReadOnlyList<Vector3> world, float barKg = 0f)
    {
        var inv = CultureInfo.InvariantCulture;
        b.Clear();
        if (HasBar(barKg)) b.Append(inv, $"{VersionWithBar};{carried};{inMachine};{barKg:0.###}");
        else b.Append(inv, $"{Version};{carried};{inMachine}");
        for (int i = 0; i < world.Count; i++)
        {
            var p = world[i];
            b.Append(inv, $";{p.X:0.###},{p.Y:0.###},{p.Z:0.###}");
        }
        return b.ToString();
    }

    private static bool HasBar(float barKg) => barKg >= 0.0005f && float.IsFinite(barKg);

    /// <summary>The stored coils, or none (with a warning) when the text cannot be trusted.</summary>
    public static (int Carried, int InMachine, float BarKg, List<Vector3> World)? Decode(string text, int maxWorld)
    {
        if (text.Length == 0) return null;
        var parts = text.Split(';');
        int first = parts[0] == VersionWithBar ? 4 : parts[0] == Version ? 3 : parts[0] == VersionWithoutMachine ? 2 : -1;
        if (first < 0 || parts.Length < first || parts.Length - first > maxWorld
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int carried))
            return Refuse(text);
        int inMachine = 0;
        if (first >= 3 && (!int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out inMachine) || inMachine > maxWorld))
            return Refuse(text);
        float barKg = 0f;
        if (first == 4 && (!float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out barKg)
            || !float.IsFinite(barKg) || barKg < 0f || barKg > 100000f))
            return Refuse(text);
        var world = new List<Vector3>(parts.Length - first);
        for (int i = first; i < parts.Length; i++)
        {
            var xyz = parts[i].Split(',');
            if (xyz.Length != 3) return Refuse(text);
            var v = new float[3];
            for (int k = 0; k < 3; k++)
                if (!float.TryParse(xyz[k], NumberStyles.Float, CultureInfo.InvariantCulture, out v[k]) || !float.IsFinite(v[k]) || MathF.Abs(v[k]) > 100000f)
                    return Refuse(text);
            world.Add(new Vector3(v[0], v[1], v[2]));
        }
        return (carried, inMachine, barKg, world);
    }

    private static (int, int, float, List<Vector3>)? Refuse(string text)
    {
        Log.Warning($"SandCoilSystem: the stored coils could not be read ({Math.Min(text.Length, 40)} characters); play starts without them.");
        return null;
    }

    public static void Save(string key, StringBuilder b, int carried, int inMachine, IReadOnlyList<Vector3> world, float barKg = 0f)
    {
        Write(key, EncodeForStore(b, carried, inMachine, world, barKg));
        Prefs.Save();
    }

    /// <summary>The stored text, or "" when there is nothing to keep (the key then goes).</summary>
    public static string EncodeForStore(StringBuilder b, int carried, int inMachine, IReadOnlyList<Vector3> world, float barKg = 0f) =>
        carried <= 0 && inMachine <= 0 && world.Count == 0 && !HasBar(barKg) ? "" : Encode(b, carried, inMachine, world, barKg);

    /// <summary>Sets (or, for "", removes) the stored coils; the caller saves.</summary>
    public static void Write(string key, string text)
    {
        if (text.Length > 0) Prefs.SetString(key, text);
        else if (Prefs.HasKey(key)) Prefs.DeleteKey(key);
    }
}
