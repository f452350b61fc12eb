using System.IO.Compression;
using Grindle.Engine.Core;
using Grindle.Engine.Storage;

namespace Grindle.Cleaning;

/// <summary>
/// The ground cleaned on islands not yet complete, kept across a return to the menu and a relaunch under a
/// key of its own next to the layout's completions (which keep their key and meaning): the mud mask, the
/// credited sand cells (so nothing pays twice) and each open island's marked shape cells. Written once when
/// the player leaves the scene, quits or leaves the window, and only when something was cleaned since the
/// last write; read back after the completed islands are restored. A text that does not match the layout
/// or the surface is dropped with a warning.
/// </summary>
internal sealed class OpenGroundStore
{
    public const string PrefsKeyPrefix = "Grindle_OpenGround_";
    private const int Version = 1;

    private readonly CleanShapeSystem _shapes;
    private bool _dirty;

    public OpenGroundStore(CleanShapeSystem shapes) => _shapes = shapes;

    /// <summary>The key beside the layout's completions: same layout, same suffix.</summary>
    public string Key => PrefsKeyPrefix + _shapes.PrefsKey[CleanShapeSystem.PrefsKeyPrefix.Length..];

    /// <summary>Something was painted since the last write.</summary>
    public void MarkDirty() => _dirty = true;

    public void Save(IslandSet set, MudCleanSurface? surface)
    {
        if (!_dirty || !_shapes.saveProgress || surface is null || set.Count == 0) return;
        if (surface.CaptureGround() is not { } ground) return;
        _dirty = false;
        using var raw = new MemoryStream();
        using (var z = new DeflateStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        using (var w = new BinaryWriter(z))
        {
            w.Write(Version);
            w.Write(set.Count);
            w.Write(ground.Resolution);
            w.Write(ground.Texels);
            w.Write(ground.CreditBits);
            w.Write(ground.Credits.Length);
            w.Write(ground.Credits);
            int open = 0;
            for (int i = 0; i < set.Count; i++)
                if (!set.Items[i].completed && set.Items[i].cleaned > 0) open++;
            w.Write(open);
            for (int i = 0; i < set.Count; i++)
            {
                ref var island = ref set.Items[i];
                if (island.completed || island.cleaned <= 0) continue;
                w.Write(i);
                w.Write(island.cells.Count);
                foreach (int key in island.cells) w.Write(key);
            }
        }
        Prefs.SetString(Key, Convert.ToBase64String(raw.GetBuffer(), 0, (int)raw.Length));
        Prefs.Save();
    }

    /// <summary>Puts the stored ground back; returns the open islands that got cells back.</summary>
    public int Restore(IslandSet set, MudCleanSurface? surface)
    {
        if (!_shapes.saveProgress || surface is null || set.Count == 0) return 0;
        string text = Prefs.GetString(Key, "");
        if (text.Length == 0) return 0;
        try
        {
            using var z = new DeflateStream(new MemoryStream(Convert.FromBase64String(text)), CompressionMode.Decompress);
            using var r = new BinaryReader(z);
            if (r.ReadInt32() != Version || r.ReadInt32() != set.Count) throw new InvalidDataException("another layout");
            int res = r.ReadInt32();
            if (res <= 0 || res > 8192) throw new InvalidDataException("mask size");
            var texels = r.ReadBytes(res * res);
            int creditBits = r.ReadInt32();
            int creditBytes = r.ReadInt32();
            if (creditBytes < 0 || creditBytes > 1 << 24) throw new InvalidDataException("credit size");
            var credits = r.ReadBytes(creditBytes);
            if (texels.Length != res * res || credits.Length != creditBytes) throw new InvalidDataException("cut short");
            if (!surface.RestoreGround(res, texels, creditBits, credits)) throw new InvalidDataException("another surface");
            int open = r.ReadInt32();
            if (open < 0 || open > set.Count) throw new InvalidDataException("island count");
            var keys = new List<int>();
            for (int n = 0; n < open; n++)
            {
                int index = r.ReadInt32(), count = r.ReadInt32();
                if (index < 0 || index >= set.Count || count < 0 || count > set.Items[index].total) throw new InvalidDataException("island");
                keys.Clear();
                for (int k = 0; k < count; k++) keys.Add(r.ReadInt32());
                set.RestoreCells(index, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(keys));
            }
            return open;
        }
        catch (Exception e) when (e is FormatException or InvalidDataException or EndOfStreamException or IOException)
        {
            Log.Warning($"CleanShapeSystem: the stored cleaned ground could not be read ({e.Message}); the open islands start from their mud.");
            Prefs.DeleteKey(Key);
            Prefs.Save();
            return 0;
        }
    }

    public void Discard() => _dirty = false;

    public void Forget()
    {
        _dirty = false;
        Prefs.DeleteKey(Key);
        Prefs.Save();
    }
}
