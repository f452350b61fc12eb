using System.Numerics;
using Grindle.Engine.Core;

namespace Grindle.Engine.Tweening;

/// <summary>
/// A running animation of one node property from its value at creation to a target. Configure it with
/// the fluent setters right after creating it; hold it as a handle to kill it or ask whether it is
/// still active. It dies on completion, on <see cref="Kill"/>, or when its node is destroyed.
/// </summary>
public sealed class Tween
{
    internal Tween(Node target, TweenProperty property, Vector3 to, float duration)
    {
        Target = target;
        Property = property;
        From = Read(target, property);
        To = to;
        Duration = MathF.Max(0f, duration);
    }

    public Node Target { get; }
    public TweenProperty Property { get; }
    public Vector3 From { get; }
    public Vector3 To { get; }
    public float Duration { get; }
    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>Number of loops; −1 loops forever.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; } = LoopType.Restart;

    /// <summary>Runs on real time, so it keeps going while the game's time scale is 0.</summary>
    public bool IgnoreTimeScale { get; private set; }

    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }

    /// <summary>Time run so far, over all loops.</summary>
    public float Elapsed { get; private set; }

    private Action? _onComplete;

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = type;
        return this;
    }

    public Tween SetUpdate(bool ignoreTimeScale)
    {
        IgnoreTimeScale = ignoreTimeScale;
        return this;
    }

    public Tween OnComplete(Action action)
    {
        _onComplete = action;
        return this;
    }

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> the property jumps to where the tween would end
    /// (the target; for an even number of yoyo loops, the start) and the completion callback runs;
    /// without, the property stays where it is now.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            if (Target.IsAlive) Write(Target, Property, EndValue());
            IsComplete = true;
            IsActive = false;
            _onComplete?.Invoke();
            return;
        }
        IsActive = false;
    }

    private Vector3 EndValue() =>
        Loops > 0 && LoopType == LoopType.Yoyo && Loops % 2 == 0 ? From : To;

    /// <summary>Advances by this frame's time; false once the tween is finished.</summary>
    internal bool Advance(float deltaTime, float unscaledDeltaTime)
    {
        if (!IsActive) return false;
        if (!Target.IsAlive)
        {
            IsActive = false;
            return false;
        }
        Elapsed += IgnoreTimeScale ? unscaledDeltaTime : deltaTime;
        if (Duration <= 0f || (Loops > 0 && Elapsed >= Duration * Loops))
        {
            Kill(complete: true);
            return false;
        }
        int loop = (int)(Elapsed / Duration);
        float t = (Elapsed - loop * Duration) / Duration;
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) t = 1f - t;
        float e = Eases.Evaluate(Ease, t);
        Write(Target, Property, Vector3.Lerp(From, To, e));
        return true;
    }

    internal static Vector3 Read(Node n, TweenProperty p) => p switch
    {
        TweenProperty.LocalPosition => n.LocalPosition,
        TweenProperty.LocalEulerAngles => n.LocalEulerAngles,
        _ => n.LocalScale,
    };

    internal static void Write(Node n, TweenProperty p, Vector3 v)
    {
        switch (p)
        {
            case TweenProperty.LocalPosition: n.LocalPosition = v; break;
            case TweenProperty.LocalEulerAngles: n.LocalEulerAngles = v; break;
            default: n.LocalScale = v; break;
        }
    }
}
