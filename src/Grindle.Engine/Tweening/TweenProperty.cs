namespace Grindle.Engine.Tweening;

/// <summary>The node property a tween drives.</summary>
public enum TweenProperty
{
    LocalScale,
    LocalPosition,
    LocalEulerAngles,
}
