using Grindle.Engine.Core;

namespace Grindle.Engine.Tweening;

/// <summary>Advances every tween and tween animation of a context once per frame, after routines.</summary>
public sealed class TweenSubsystem : EngineSubsystem
{
    // Room up front: the first tween or door of a run grew these in play.
    private readonly List<Tween> _tweens = new(64);
    private readonly List<TweenAnimation> _animations = new(32);

    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++) if (_tweens[i].IsActive) n++;
            return n;
        }
    }

    public static TweenSubsystem For(EngineContext context)
    {
        var s = context.GetSubsystem<TweenSubsystem>();
        if (s is null)
        {
            s = new TweenSubsystem();
            context.AddSubsystem(s);
        }
        return s;
    }

    internal void Add(Tween t) => _tweens.Add(t);

    internal void Add(TweenAnimation a)
    {
        if (!_animations.Contains(a)) _animations.Add(a);
    }

    public int Kill(Node target, bool complete)
    {
        int n = 0;
        // Indexing, not a foreach: completion callbacks may start new tweens.
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || !ReferenceEquals(t.Target, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public bool IsTweening(Node target)
    {
        for (int i = 0; i < _tweens.Count; i++)
            if (_tweens[i].IsActive && ReferenceEquals(_tweens[i].Target, target)) return true;
        return false;
    }

    public override int Order => EngineOrder.Tweens;

    public override void AfterRoutines(float deltaTime, float unscaledDeltaTime)
    {
        int count = _tweens.Count;
        for (int i = 0; i < count; i++) _tweens[i].Advance(deltaTime, unscaledDeltaTime);
        _tweens.RemoveAll(static t => !t.IsActive);

        for (int i = _animations.Count - 1; i >= 0; i--)
            if (!_animations[i].Advance(deltaTime, unscaledDeltaTime)) _animations.RemoveAt(i);
    }
}
