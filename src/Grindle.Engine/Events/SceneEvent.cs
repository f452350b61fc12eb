using Grindle.Engine.Core;

namespace Grindle.Engine.Events;

/// <summary>
/// A list of scene-authored calls (<see cref="SceneCall"/>) that a scene builder fills and a component
/// raises, run in the order they were added. Calls clone with their component (targets inside the cloned
/// tree point at the copies).
/// </summary>
public sealed class SceneEvent : ISettingsRecord
{
    public List<SceneCall> calls = new();

    public int Count => calls.Count;

    /// <summary>Adds a call of a parameterless public method on <paramref name="target"/>.</summary>
    public SceneEvent Add(EngineObject target, string method)
    {
        calls.Add(new SceneCall { target = target, method = method });
        return this;
    }

    /// <summary>Adds a call of a public method on <paramref name="target"/> taking one bool.</summary>
    public SceneEvent Add(EngineObject target, string method, bool argument)
    {
        calls.Add(new SceneCall { target = target, method = method, argumentKind = SceneCallArgument.Bool, boolArgument = argument });
        return this;
    }

    /// <summary>Adds a call of a public method on <paramref name="target"/> taking one float.</summary>
    public SceneEvent Add(EngineObject target, string method, float argument)
    {
        calls.Add(new SceneCall { target = target, method = method, argumentKind = SceneCallArgument.Float, floatArgument = argument });
        return this;
    }

    /// <summary>Adds a call of a public method on <paramref name="target"/> taking one string.</summary>
    public SceneEvent Add(EngineObject target, string method, string argument)
    {
        calls.Add(new SceneCall { target = target, method = method, argumentKind = SceneCallArgument.String, stringArgument = argument });
        return this;
    }

    /// <summary>Runs every call in order; a failing call is logged and the rest still run.</summary>
    public void Invoke()
    {
        for (int i = 0; i < calls.Count; i++)
        {
            try
            {
                calls[i].Invoke();
            }
            catch (System.Reflection.TargetInvocationException e)
            {
                Log.Error($"SceneEvent: call {i} (\"{calls[i].method}\") failed: {e.InnerException?.Message ?? e.Message}");
            }
        }
    }
}
