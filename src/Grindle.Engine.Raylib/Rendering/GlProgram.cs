/*
 * Compiles a vertex and fragment source pair into a raylib shader and puts it in a default raylib
 * material, so meshes can be drawn with it. Construction throws if raylib reports the shader as
 * not valid. Each Set overload finds its uniform through Loc and does nothing when the program has
 * no such uniform, which lets callers offer one common set of values to differing programs.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Grindle.Engine.Raylib.Rendering;

/// <summary>One compiled GL program with a raylib material to draw meshes through it.</summary>
internal sealed unsafe class GlProgram
{
    private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);

    public GlProgram(string name, string? vertex, string fragment)
    {
        Name = name;
        Shader = RL.LoadShaderFromMemory(vertex, fragment);
        if (!RL.IsShaderValid(Shader)) throw new InvalidOperationException($"Renderer: the {name} program did not compile (see the log above).");
        Material = RL.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public string Name { get; }
    public Shader Shader;
    public Material Material;

    /// <summary>
    /// A missing uniform yields -1, and that answer is cached too, so GL is asked once per name
    /// either way.
    /// </summary>
    public int Loc(string uniform)
    {
        if (!_locations.TryGetValue(uniform, out int loc))
        {
            loc = RL.GetShaderLocation(Shader, uniform);
            _locations[uniform] = loc;
        }
        return loc;
    }

    public void Set(string uniform, float v)
    {
        int loc = Loc(uniform);
        if (loc >= 0) RL.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float);
    }

    public void Set(string uniform, System.Numerics.Vector2 v)
    {
        int loc = Loc(uniform);
        if (loc >= 0) RL.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec2);
    }

    public void Set(string uniform, System.Numerics.Vector3 v)
    {
        int loc = Loc(uniform);
        if (loc >= 0) RL.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
    }

    public void Set(string uniform, System.Numerics.Vector4 v)
    {
        int loc = Loc(uniform);
        if (loc >= 0) RL.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec4);
    }

    public void Unload() => RL.UnloadShader(Shader);
}
