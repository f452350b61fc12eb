/*
 * Packs a number, vector, colour or texture into one shape, with Kind telling which part counts.
 */
using System.Numerics;

namespace Grindle.Engine.Rendering;

/// <summary>One material property: a number, a vector, a colour or a texture.</summary>
public readonly record struct PropertyValue(PropertyKind Kind, Vector4 Value, Texture? Texture = null)
{
    public static PropertyValue OfFloat(float f) => new(PropertyKind.Float, new Vector4(f, 0f, 0f, 0f));
    /// <summary>
    /// Stored as a float, so exact only up to 16,777,216 in magnitude; 16,777,217 becomes
    /// 16,777,216.
    /// </summary>
    public static PropertyValue OfInt(int i) => new(PropertyKind.Int, new Vector4(i, 0f, 0f, 0f));
    public static PropertyValue OfVector(Vector4 v) => new(PropertyKind.Vector, v);
    public static PropertyValue OfColor(Color c) => new(PropertyKind.Color, c.ToVector4());
    public static PropertyValue OfTexture(Texture? t) => new(PropertyKind.Texture, default, t);
}
