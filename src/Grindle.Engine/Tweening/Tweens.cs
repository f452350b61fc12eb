using System.Numerics;
using Grindle.Engine.Core;

namespace Grindle.Engine.Tweening;

/// <summary>Starting and stopping tweens in the current context.</summary>
public static class Tweens
{
    private static TweenSubsystem System => TweenSubsystem.For(EngineContext.Current);

    /// <summary>Scales <paramref name="node"/> from its current local scale to <paramref name="target"/>.</summary>
    public static Tween ScaleTo(Node node, Vector3 target, float duration) => Start(node, TweenProperty.LocalScale, target, duration);

    public static Tween MoveLocalTo(Node node, Vector3 target, float duration) => Start(node, TweenProperty.LocalPosition, target, duration);

    public static Tween RotateLocalTo(Node node, Vector3 eulerTarget, float duration) => Start(node, TweenProperty.LocalEulerAngles, eulerTarget, duration);

    public static Tween Start(Node node, TweenProperty property, Vector3 target, float duration)
    {
        var t = new Tween(node, property, target, duration);
        System.Add(t);
        return t;
    }

    /// <summary>Kills every tween running on <paramref name="node"/>; returns how many.</summary>
    public static int Kill(Node node, bool complete = false) => System.Kill(node, complete);

    public static bool IsTweening(Node node) => System.IsTweening(node);

    /// <summary>True for a tween that exists and is still running.</summary>
    public static bool IsActive(Tween? tween) => tween is not null && tween.IsActive;
}
