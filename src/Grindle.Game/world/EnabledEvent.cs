using Grindle.Engine.Core;
using Grindle.Engine.Events;

namespace Grindle.World;

/// <summary>Runs its scene-authored calls whenever its object is enabled.</summary>
public sealed class EnabledEvent : Component
{
    public SceneEvent? enabledCalls = new();

    protected override void OnEnable() => enabledCalls?.Invoke();
}
