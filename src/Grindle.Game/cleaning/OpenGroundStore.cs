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
    public string Key
    {
        get
        {
            // Made once per layout key: the writes in play ask for it every few seconds.
            string layout = _shapes.PrefsKey;
            if (!ReferenceEquals(layout, _keyFor))
            {
                _key = PrefsKeyPrefix + layout[CleanShapeSystem.PrefsKeyPrefix.Length..];
                _keyFor = layout;
            }
            return _key!;
        }
    }

    private string? _key, _keyFor;

    /// <summary>Something was painted since the last write.</summary>
    public void MarkDirty() => _dirty = true;

    /// <summary>Something was painted since the ground was last written (or copied for writing).</summary>
    public bool Dirty => _dirty && _shapes.saveProgress;

    public void Save(IslandSet set, MudCleanSurface? surface)
    {
        _sync ??= new OpenGroundSnapshot();
        if (!Capture(set, surface, _sync)) return;
        Write(Encode(_sync));
        Prefs.Save();
    }

    private OpenGroundSnapshot? _sync;

    /// <summary>
    /// Copies what is to be written into <paramref name="into"/> when something was painted since the last write;
    /// from then on it counts as written (its text is <see cref="Encode"/>d and <see cref="Write"/>n by the caller).
    /// </summary>
    public bool Capture(IslandSet set, MudCleanSurface? surface, OpenGroundSnapshot into)
    {
        if (!_dirty || !_shapes.saveProgress || surface is null || set.Count == 0) return false;
        if (!surface.CopyGround(into)) return false;
        _dirty = false;
        into.IslandCount = set.Count;
        for (int i = 0; i < set.Count; i++)
        {
            ref var island = ref set.Items[i];
            if (island.completed || island.cleaned <= 0) continue;
            into.Islands.Add(i);
            into.Islands.Add(island.cells.Count);
            foreach (int key in island.cells) into.Cells.Add(key);
        }
        return true;
    }

    /// <summary>The stored text of a copy of the ground (any thread: it reads only the copy).</summary>
    public static string Encode(OpenGroundSnapshot ground)
    {
        using var raw = new MemoryStream();
        using (var z = new DeflateStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        using (var w = new BinaryWriter(z))
        {
            w.Write(Version);
            w.Write(ground.IslandCount);
            w.Write(ground.Resolution);
            w.Write(ground.Texels);
            w.Write(ground.CreditBits);
            w.Write(ground.Credits.Length);
            w.Write(ground.Credits);
            w.Write(ground.OpenCount);
            for (int n = 0, cell = 0; n < ground.OpenCount; n++)
            {
                int count = ground.Islands[n * 2 + 1];
                w.Write(ground.Islands[n * 2]);
                w.Write(count);
                for (int k = 0; k < count; k++) w.Write(ground.Cells[cell++]);
            }
        }
        return Convert.ToBase64String(raw.GetBuffer(), 0, (int)raw.Length);
    }

    /// <summary>Sets the stored text (the caller saves, alone or inside its batch).</summary>
    public void Write(string text)
    {
        if (!_discarded) Prefs.SetString(Key, text);
    }

    private bool _discarded;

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

    /// <summary>After a progress reset: nothing of this scene's ground is written any more.</summary>
    public void Discard()
    {
        _dirty = false;
        _discarded = true;
    }

    public void Forget()
    {
        _dirty = false;
        Prefs.DeleteKey(Key);
        Prefs.Save();
    }
}
