/*
 * Names the kinds of value a shader property can hold.
 */
namespace Grindle.Engine.Rendering;

public enum PropertyKind
{
    Float,
    Int,
    Vector,
    Color,
    Texture,
}
