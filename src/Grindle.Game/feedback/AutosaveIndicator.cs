using Grindle.Engine.Core;
using Grindle.Engine.Storage;

namespace Grindle.Feedback;

/// <summary>Shows its node for a moment whenever the game writes its store (progress saved), on real time so a pause does not hold it.</summary>
public sealed class AutosaveIndicator : Component
{
    public Node? indicator;
    public float showSeconds = 1.6f;

    private int _seen;
    private float _hideAt = -1f;

    protected override void Start()
    {
        _seen = PrefsSaves.For(EngineContext.Current).Count;
        indicator?.SetActive(false);
    }

    protected override void Update()
    {
        if (indicator is null) return;
        int count = PrefsSaves.For(EngineContext.Current).Count;
        float now = Time.UnscaledTime;
        if (count != _seen)
        {
            _seen = count;
            _hideAt = now + showSeconds;
            if (!indicator.ActiveSelf) indicator.SetActive(true);
        }
        else if (_hideAt >= 0f && now >= _hideAt)
        {
            _hideAt = -1f;
            indicator.SetActive(false);
        }
    }
}
