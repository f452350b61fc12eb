using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Grindle.Engine.Core;

namespace Grindle.Engine.Events;

/// <summary>
/// One scene-authored call of a <see cref="SceneEvent"/>: a public method of a node or component, named,
/// with no argument or one fixed argument (bool, int, float or string). The target is a reference like any
/// other setting, so a cloned tree calls its own copies.
/// </summary>
public sealed class SceneCall : ISettingsRecord
{
    public EngineObject? target;
    public string method = "";
    public SceneCallArgument argumentKind;
    public bool boolArgument;
    public int intArgument;
    public float floatArgument;
    public string stringArgument = "";

    [NonSerialized] private MethodInfo? _resolved;
    [NonSerialized] private Type? _resolvedOn;
    [NonSerialized] private string? _resolvedName;
    [NonSerialized] private object?[]? _args;

    /// <summary>Runs the call; a missing target or method is a logged warning and nothing else.</summary>
    public void Invoke()
    {
        if (!EngineObject.Exists(target))
        {
            Log.Warning($"SceneCall: the target of \"{method}\" is missing — the call is skipped.");
            return;
        }
        var type = target!.GetType();
        if (_resolved is null || _resolvedOn != type || _resolvedName != method)
        {
            _resolved = Resolve(type);
            _resolvedOn = type;
            _resolvedName = method;
            _args = null;
        }
        if (_resolved is null)
        {
            Log.Warning($"SceneCall: {type.Name} has no public method \"{method}\" taking {Describe()} — the call is skipped.");
            return;
        }
        _args ??= argumentKind switch
        {
            SceneCallArgument.Bool => new object?[] { boolArgument },
            SceneCallArgument.Int => new object?[] { intArgument },
            SceneCallArgument.Float => new object?[] { floatArgument },
            SceneCallArgument.String => new object?[] { stringArgument },
            _ => Array.Empty<object?>(),
        };
        _resolved.Invoke(target, _args);
    }

    private MethodInfo? Resolve([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] Type type)
    {
        var parameter = argumentKind switch
        {
            SceneCallArgument.Bool => typeof(bool),
            SceneCallArgument.Int => typeof(int),
            SceneCallArgument.Float => typeof(float),
            SceneCallArgument.String => typeof(string),
            _ => null,
        };
        var types = parameter is null ? Type.EmptyTypes : new[] { parameter };
        return type.GetMethod(method, BindingFlags.Public | BindingFlags.Instance, types);
    }

    private string Describe() => argumentKind == SceneCallArgument.None ? "no argument" : $"one {argumentKind} argument";
}
