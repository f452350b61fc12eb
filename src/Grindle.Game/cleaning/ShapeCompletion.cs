using Grindle.Engine.Core;
using Grindle.Engine.Storage;

namespace Grindle.Cleaning;

/// <summary>
/// Completing islands and counting them: a completed island is carved clean, and when play completed it
/// (not the store) its area is credited, the bonus sand paid, the completion stored and announced.
/// </summary>
internal sealed class ShapeCompletion
{
    private readonly CleanShapeSystem _shapes;
    private readonly IslandSet _set;
    private readonly IslandCarver _carver;
    private readonly ShapeProgressStore _store;
    // The completion line is put together here, not in a new string per island.
    private readonly LineBuffer _line = new();

    public ShapeCompletion(CleanShapeSystem shapes, IslandSet set, IslandCarver carver, ShapeProgressStore store)
    {
        _shapes = shapes;
        _set = set;
        _carver = carver;
        _store = store;
    }

    public int Count { get; private set; }
    public int ByPlay { get; private set; }
    public int Restored { get; private set; }

    /// <summary>Completes an open island; false when it was already complete.</summary>
    public bool Complete(int index, bool fromSave)
    {
        ref var island = ref _set.Items[index];
        if (island.completed) return false;
        island.completed = true;
        island.cleaned = island.total;

        float area = _carver.Carve(ref island, _set.ShapeGrid, _set.Shape);

        if (!fromSave)
        {
            var s = _shapes;
            // The island and its reward (the cash of the subscribers) reach the store in one save.
            using var batch = Prefs.Batch();
            // The island's own area and bonus go straight to the coils, once each.
            if (area > 0.0001f) s.sandCoilSystem?.AddCleanedArea(area);
            if (s.awardBonusSandKg && s.sandCoilSystem is not null && s.bonusSandKg > 0f) s.sandCoilSystem.AddSandKg(s.bonusSandKg);
            _store.Save(_set);
            if (s.logCompletions) LogCompleted(index);
            ByPlay++;
            s.RaiseShapeCompleted(index);
        }

        Count++;
        return true;
    }

    private void LogCompleted(int index)
    {
        var line = _line.Clear().Append("CleanShape: island ").Append(index).Append(" complete → green (saved).");
        if (!line.Overflowed) Log.Current.Write(LogLevel.Info, line.Text);
        else Log.Info($"CleanShape: island {index} complete → green (saved).");
    }

    /// <summary>Completes the islands the store remembers, counting them as restored.</summary>
    public void RestoreStored()
    {
        Count = 0;
        Restored = 0;
        foreach (int i in _store.StoredOpen(_set))
        {
            _shapes.CompleteIsland(i, fromSave: true, refreshColors: false);
            Restored++;
        }
        if (Restored > 0 && _shapes.logCompletions)
            Log.Info($"CleanShapeSystem: restored {Restored} completed islands from the stored settings.");
    }

    public void ResetCount() => Count = 0;

    /// <summary>An island completed before has been opened again.</summary>
    public void Reopened() => Count = Math.Max(0, Count - 1);
}
