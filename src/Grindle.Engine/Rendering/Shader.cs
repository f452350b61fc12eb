using System.Collections.Frozen;
using System.Numerics;
using Grindle.Engine.Core;

namespace Grindle.Engine.Rendering;

/// <summary>
/// A named drawing program with the properties it declares (and their defaults). Materials are made from
/// shaders; <see cref="Find"/> knows the engine's own (a fixed table) and those registered with the current
/// engine (<see cref="Register(EngineContext, Shader)"/>), and answers null for any other name. Property names
/// map to ids once, process-wide and never changing, so hot code can keep the ids in static fields.
/// </summary>
public sealed class Shader
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly List<string> Names = new();

    private readonly PropertyStore _defaults = new();

    public Shader(string name, ShaderProgram program, int renderQueue = RenderQueues.Geometry)
    {
        Name = name;
        Program = program;
        RenderQueue = renderQueue;
    }

    /// <summary>A shader drawn by a program the game brings; the backend compiles it by its name.</summary>
    public Shader(string name, ProgramSource source, int renderQueue = RenderQueues.Geometry)
        : this(name, ShaderProgram.Custom, renderQueue)
    {
        ArgumentNullException.ThrowIfNull(source);
        Source = source;
    }

    public string Name { get; }
    public ShaderProgram Program { get; }

    /// <summary>A full-target pass shader run on the CPU by <paramref name="kernel"/> (see <see cref="Passes"/>).</summary>
    public Shader(string name, IPassKernel kernel)
        : this(name, ShaderProgram.Pass)
    {
        ArgumentNullException.ThrowIfNull(kernel);
        Kernel = kernel;
    }

    /// <summary>What runs a pass shader's full-target pass; null for shaders that are drawn.</summary>
    public IPassKernel? Kernel { get; }

    /// <summary>The program of a <see cref="ShaderProgram.Custom"/> shader; null for the engine's own.</summary>
    public ProgramSource? Source { get; }

    /// <summary>Default draw order of materials made from it (see <see cref="RenderQueues"/>).</summary>
    public int RenderQueue { get; }

    internal PropertyStore Defaults => _defaults;

    public bool Declares(int id) => _defaults.IndexOf(id) >= 0;

    public bool Declares(string name) => Declares(PropertyToID(name));

    public Shader WithFloat(string name, float value) => With(name, PropertyValue.OfFloat(value));
    public Shader WithInt(string name, int value) => With(name, PropertyValue.OfInt(value));
    public Shader WithVector(string name, Vector4 value) => With(name, PropertyValue.OfVector(value));
    public Shader WithColor(string name, Color value) => With(name, PropertyValue.OfColor(value));
    public Shader WithTexture(string name) => With(name, PropertyValue.OfTexture(null));

    private Shader With(string name, PropertyValue value)
    {
        _defaults.Set(PropertyToID(name), value);
        return this;
    }

    /// <summary>The shader named <paramref name="name"/>: one registered with the current engine, else the engine's own, else null.</summary>
    public static Shader? Find(string name)
    {
        if (EngineContext.CurrentOrNull?.GetService<ShaderLibrary>()?.Find(name) is { } registered) return registered;
        return BuiltIns.All.TryGetValue(name, out var s) ? s : null;
    }

    /// <summary>The shader registered under <paramref name="name"/> with <paramref name="context"/> (not the engine's own), or null.</summary>
    public static Shader? FindIn(EngineContext context, string name)
    {
        ArgumentNullException.ThrowIfNull(context);
        return context.GetService<ShaderLibrary>()?.Find(name);
    }

    /// <summary>Adds (or replaces) a shader under its name in the current engine.</summary>
    public static void Register(Shader shader) => Register(EngineContext.Current, shader);

    /// <summary>Adds (or replaces) a shader under its name in <paramref name="context"/>.</summary>
    public static void Register(EngineContext context, Shader shader)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(shader);
        ShaderLibrary.For(context).Add(shader);
    }

    /// <summary>The process-wide id of a property name; the same name always gives the same id.</summary>
    public static int PropertyToID(string name)
    {
        lock (Gate)
        {
            if (Ids.TryGetValue(name, out int id)) return id;
            id = Names.Count;
            Names.Add(name);
            Ids[name] = id;
            return id;
        }
    }

    public static string PropertyName(int id)
    {
        lock (Gate) return (uint)id < (uint)Names.Count ? Names[id] : $"#{id}";
    }

    /// <summary>The engine's own shaders, made once on first use and never changed.</summary>
    private static class BuiltIns
    {
        public static readonly FrozenDictionary<string, Shader> All =
            BuiltInShaders.Create().ToFrozenDictionary(s => s.Name, StringComparer.Ordinal);
    }

    public override string ToString() => $"Shader({Name})";
}
