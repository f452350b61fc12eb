using Grindle.Engine.Core;
using Grindle.Engine.Storage;

namespace Grindle.Cleaning;

/// <summary>
/// The completed islands in the stored settings, under the layout's key: written (and flushed) after each
/// completion, read back when the layout is bound, forgotten on request. Off while saving is switched off.
/// </summary>
internal sealed class ShapeProgressStore
{
    /// <summary>Layouts of up to this many islands have every stored text made when they are laid out.</summary>
    public const int PreparedUpTo = 10;

    private readonly CleanShapeSystem _shapes;
    // The text for each set of completed islands (bit i = island i), so a completion in play makes no string.
    private string[]? _texts;
    private string? _warnedKey;

    public ShapeProgressStore(CleanShapeSystem shapes) => _shapes = shapes;

    /// <summary>Makes the stored text of every set of completed islands of a small layout (1,024 at most).</summary>
    public void Prepare(IslandSet set)
    {
        _texts = null;
        if (set.Count is <= 0 or > PreparedUpTo) return;
        var islands = new CleanShapeSystem.Island[set.Count];
        _texts = new string[1 << set.Count];
        for (int mask = 0; mask < _texts.Length; mask++)
        {
            for (int i = 0; i < islands.Length; i++) islands[i].completed = (mask & (1 << i)) != 0;
            _texts[mask] = ShapeProgressCodec.Encode(islands, islands.Length);
        }
    }

    public void Save(IslandSet set)
    {
        if (!_shapes.saveProgress || set.Count == 0) return;
        Prefs.SetString(_shapes.PrefsKey, TextOf(set));
        Prefs.Save();
    }

    internal string TextOf(IslandSet set)
    {
        if (_texts is null || _texts.Length != 1 << set.Count) return ShapeProgressCodec.Encode(set.Items, set.Count);
        int mask = 0;
        for (int i = 0; i < set.Count; i++)
            if (set.Items[i].completed) mask |= 1 << i;
        return _texts[mask];
    }

    /// <summary>Indices of the stored islands not yet complete, in stored order.</summary>
    public IEnumerable<int> StoredOpen(IslandSet set)
    {
        if (!_shapes.saveProgress || set.Count == 0) yield break;
        string key = _shapes.PrefsKey, text = Prefs.GetString(key, "");
        var stored = ShapeProgressCodec.Decode(text, set.Count, out bool damaged);
        if (damaged && _warnedKey != key)
        {
            // Said once per key, as the owned tools are: the checksum holds, but the list is not as the game writes it.
            _warnedKey = key;
            var shown = text.Length > 40 ? text[..40] + "…" : text;
            Log.Warning($"CleanShapeSystem: stored completed islands \"{shown}\" ({text.Length} chars) under '{key}' had entries " +
                $"that name no island of this layout of {set.Count} — restored {(stored.Count == 0 ? "none" : string.Join(",", stored.Distinct()))}.");
        }
        foreach (int i in stored)
            if (!set.Items[i].completed) yield return i;
    }

    public void Forget()
    {
        Prefs.DeleteKey(_shapes.PrefsKey);
        Prefs.Save();
    }
}
