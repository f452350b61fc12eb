using Grindle.Engine.Core;
using Grindle.Engine.Storage;

namespace Grindle.Cleaning;

/// <summary>
/// The completed islands in the stored settings, under the layout's key: written (and flushed) after each
/// completion, read back when the layout is bound, forgotten on request. Off while saving is switched off.
/// </summary>
internal sealed class ShapeProgressStore
{
    private readonly CleanShapeSystem _shapes;

    public ShapeProgressStore(CleanShapeSystem shapes) => _shapes = shapes;

    public void Save(HexIslandSet set)
    {
        if (!_shapes.saveProgress || set.Count == 0) return;
        Prefs.SetString(_shapes.PrefsKey, ShapeProgressCodec.Encode(set.Items, set.Count));
        Prefs.Save();
    }

    /// <summary>Indices of the stored islands not yet complete, in stored order.</summary>
    public IEnumerable<int> StoredOpen(HexIslandSet set)
    {
        if (!_shapes.saveProgress || set.Count == 0) yield break;
        foreach (int i in ShapeProgressCodec.Decode(Prefs.GetString(_shapes.PrefsKey, ""), set.Count))
            if (!set.Items[i].completed) yield return i;
    }

    public void Forget()
    {
        Prefs.DeleteKey(_shapes.PrefsKey);
        Prefs.Save();
    }
}
