using System.Numerics;

namespace Grindle.Engine.Rendering;

/// <summary>
/// One uniform a custom program reads, filled each draw from a material (or property block) property,
/// with <paramref name="Fallback"/> where neither has it. A float uniform takes the value's first component.
/// </summary>
public sealed record ProgramUniform(string Uniform, string Property, Vector4 Fallback, bool IsFloat = false)
{
    public int PropertyId { get; } = Shader.PropertyToID(Property);
}
