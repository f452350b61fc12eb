namespace Grindle.Engine.Rendering;

/// <summary>Draw order bands: lower first; from <see cref="Transparent"/> on, blended and drawn back to front.</summary>
public static class RenderQueues
{
    public const int Background = 1000;
    public const int Geometry = 2000;
    public const int AlphaTest = 2450;
    public const int Transparent = 3000;
    public const int Overlay = 4000;

    /// <summary>Materials at or above this queue are blended.</summary>
    public const int FirstBlended = 2500;
}
