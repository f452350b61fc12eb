namespace Grindle.Engine.Rendering;

/// <summary>Anything a material can sample. The backend keeps the GPU copy in step with <see cref="Version"/>.</summary>
public abstract class Texture : RenderResource
{
    public abstract int Width { get; }
    public abstract int Height { get; }

    /// <summary>Bilinear (true) or nearest sampling.</summary>
    public bool Bilinear { get; set; } = true;

    /// <summary>Clamped (true) or repeating addressing.</summary>
    public bool Clamp { get; set; } = true;

    public int Version { get; protected set; }
}
