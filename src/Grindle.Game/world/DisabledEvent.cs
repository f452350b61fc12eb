using Grindle.Engine.Core;
using Grindle.Engine.Events;

namespace Grindle.World;

/// <summary>Runs its scene-authored calls whenever its object is disabled.</summary>
public sealed class DisabledEvent : Component
{
    public SceneEvent? disabledCalls = new();

    protected override void OnDisable() => disabledCalls?.Invoke();
}
