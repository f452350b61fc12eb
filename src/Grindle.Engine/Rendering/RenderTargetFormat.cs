namespace Grindle.Engine.Rendering;

public enum RenderTargetFormat
{
    /// <summary>One 8-bit channel (masks).</summary>
    R8,
    /// <summary>Four 8-bit channels.</summary>
    Rgba32,
}
