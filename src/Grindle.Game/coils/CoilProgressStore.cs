using System.Globalization;
using System.Numerics;
using System.Text;
using Grindle.Engine.Core;
using Grindle.Engine.Storage;

namespace Grindle.Coils;

/// <summary>
/// The coils lying in the world and those carried, kept across a return to the menu and a relaunch under a
/// progress key of their own ("Grindle_Coils": the carried count, then each world coil's position). Written
/// once when the player leaves the scene, quits or leaves the window; read back once the coil pool is ready.
/// A coil still flying out of the tool counts where it lands; one flying into the hand counts as carried.
/// </summary>
internal sealed class CoilProgressStore
{
    public const string PrefsKey = "Grindle_Coils";
    private const string Version = "c1";

    /// <summary>Text of the stored coils: "c1;carried;x,y,z;x,y,z…" in invariant numbers.</summary>
    public static string Encode(int carried, IReadOnlyList<Vector3> world)
    {
        var b = new StringBuilder(16 + world.Count * 24);
        b.Append(Version).Append(';').Append(carried.ToString(CultureInfo.InvariantCulture));
        foreach (var p in world)
            b.Append(';').Append(p.X.ToString("0.###", CultureInfo.InvariantCulture))
             .Append(',').Append(p.Y.ToString("0.###", CultureInfo.InvariantCulture))
             .Append(',').Append(p.Z.ToString("0.###", CultureInfo.InvariantCulture));
        return b.ToString();
    }

    /// <summary>The stored coils, or none (with a warning) when the text cannot be trusted.</summary>
    public static (int Carried, List<Vector3> World)? Decode(string text, int maxWorld)
    {
        if (text.Length == 0) return null;
        var parts = text.Split(';');
        if (parts.Length < 2 || parts[0] != Version || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int carried) || parts.Length - 2 > maxWorld)
            return Refuse(text);
        var world = new List<Vector3>(parts.Length - 2);
        for (int i = 2; i < parts.Length; i++)
        {
            var xyz = parts[i].Split(',');
            if (xyz.Length != 3) return Refuse(text);
            var v = new float[3];
            for (int k = 0; k < 3; k++)
                if (!float.TryParse(xyz[k], NumberStyles.Float, CultureInfo.InvariantCulture, out v[k]) || !float.IsFinite(v[k]) || MathF.Abs(v[k]) > 100000f)
                    return Refuse(text);
            world.Add(new Vector3(v[0], v[1], v[2]));
        }
        return (carried, world);
    }

    private static (int, List<Vector3>)? Refuse(string text)
    {
        Log.Warning($"SandCoilSystem: the stored coils could not be read ({Math.Min(text.Length, 40)} characters); play starts without them.");
        return null;
    }

    public static void Save(int carried, IReadOnlyList<Vector3> world)
    {
        if (carried <= 0 && world.Count == 0)
        {
            if (!Prefs.HasKey(PrefsKey)) return;
            Prefs.DeleteKey(PrefsKey);
        }
        else Prefs.SetString(PrefsKey, Encode(carried, world));
        Prefs.Save();
    }
}
