using System.Numerics;
using Grindle.Engine.Core;

namespace Grindle.Engine.Tweening;

/// <summary>
/// A configured animation of one property between a start and an end state that plays forwards to the
/// end or backwards to the start from wherever it currently is — a door slides open and, reversed
/// midway, closes from there over the distance it had covered. Without <see cref="Target"/> it moves
/// its own node; with <see cref="StartFromCurrent"/> the start state is taken from the node when it wakes.
/// </summary>
public sealed class TweenAnimation : Component
{
    public Node? Target;
    public TweenProperty Property = TweenProperty.LocalPosition;
    public Vector3 StartValue;
    public Vector3 EndValue;
    public bool StartFromCurrent = true;
    public float Duration = 1f;
    public Ease Ease = Ease.InOutSine;
    public bool IgnoreTimeScale;

    private float _progress;
    private int _direction;

    /// <summary>0 at the start state, 1 at the end state.</summary>
    public float Progress => _progress;

    public bool IsPlaying => _direction != 0;

    private Node Driven => Target ?? Node;

    protected internal override void Awake()
    {
        if (StartFromCurrent) StartValue = Tween.Read(Driven, Property);
    }

    public void PlayForward() => Play(+1);

    public void PlayBackward() => Play(-1);

    private void Play(int direction)
    {
        if ((direction > 0 && _progress >= 1f) || (direction < 0 && _progress <= 0f))
        {
            _direction = 0;
            return;
        }
        _direction = direction;
        TweenSubsystem.For(EngineContext.Current).Add(this);
    }

    protected internal override void OnCloned(Component source, CloneMap map)
    {
        var s = (TweenAnimation)source;
        _progress = s._progress;
        _direction = 0;
    }

    internal bool Advance(float deltaTime, float unscaledDeltaTime)
    {
        if (_direction == 0 || !IsAlive || !Driven.IsAlive) return false;
        float dt = IgnoreTimeScale ? unscaledDeltaTime : deltaTime;
        _progress = Duration <= 0f ? (_direction > 0 ? 1f : 0f) : Math.Clamp(_progress + _direction * dt / Duration, 0f, 1f);
        // The ease is applied to the shared progress, so a reversal retraces the same path.
        Tween.Write(Driven, Property, Vector3.Lerp(StartValue, EndValue, Eases.Evaluate(Ease, _progress)));
        if (_progress is <= 0f or >= 1f) _direction = 0;
        return _direction != 0;
    }
}
