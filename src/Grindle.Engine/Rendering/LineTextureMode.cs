namespace Grindle.Engine.Rendering;

public enum LineTextureMode
{
    /// <summary>u runs 0..1 over the whole line.</summary>
    Stretch,
    /// <summary>u counts line widths, so a texture repeats.</summary>
    Tile,
}
