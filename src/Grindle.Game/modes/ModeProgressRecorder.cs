using Grindle.Cleaning;
using Grindle.Engine.Core;

namespace Grindle.Modes;

/// <summary>
/// Keeps a mode's best island count: each island completed by play stores the count when it beats the best,
/// inside the completion's one save.
/// </summary>
public sealed class ModeProgressRecorder : Component
{
    public GameMode? mode;
    public CleanShapeSystem? shapes;

    private Action<int>? _onCompleted;
    private bool _subscribed;

    protected override void Awake() => _onCompleted = _ => Record();

    protected override void OnEnable() => Subscribe();

    // Also at the first frame: shapes handed over after the component woke are heard too.
    protected override void Start() => Subscribe();

    private void Subscribe()
    {
        if (_subscribed || shapes is null || _onCompleted is null) return;
        shapes.OnShapeCompleted += _onCompleted;
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        if (_subscribed && shapes is not null && _onCompleted is not null) shapes.OnShapeCompleted -= _onCompleted;
        _subscribed = false;
    }

    private void Record()
    {
        if (mode is null || shapes is null) return;
        // Counted from the islands themselves: the one completing is already marked, though not yet in the count.
        int completed = 0;
        for (int i = 0; i < shapes.ZoneCount; i++)
            if (shapes.GetIsland(i).completed) completed++;
        ModeProgress.RecordIslands(mode, completed, shapes.ZoneCount);
    }
}
