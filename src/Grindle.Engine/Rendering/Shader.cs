using System.Numerics;

namespace Grindle.Engine.Rendering;

/// <summary>
/// A named drawing program with the properties it declares (and their defaults). Materials are made from
/// shaders; <see cref="Find"/> answers null for a name nobody registered. Property names map to ids once,
/// process-wide, so hot code can keep the ids in static fields.
/// </summary>
public sealed class Shader
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly List<string> Names = new();
    private static readonly Dictionary<string, Shader> Registry = new(StringComparer.Ordinal);
    private static bool _builtInsRegistered;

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

    /// <summary>The shader registered under <paramref name="name"/>, or null.</summary>
    public static Shader? Find(string name)
    {
        lock (Gate)
        {
            EnsureBuiltIns();
            return Registry.TryGetValue(name, out var s) ? s : null;
        }
    }

    /// <summary>Adds (or replaces) a shader under its name.</summary>
    public static void Register(Shader shader)
    {
        lock (Gate)
        {
            EnsureBuiltIns();
            Registry[shader.Name] = shader;
        }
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

    private static void EnsureBuiltIns()
    {
        if (_builtInsRegistered) return;
        _builtInsRegistered = true;
        foreach (var s in BuiltInShaders.Create()) Registry[s.Name] = s;
    }

    public override string ToString() => $"Shader({Name})";
}
