namespace Grindle.Engine.Raylib;

/// <summary>How the desktop window opens.</summary>
public sealed class RaylibBackendOptions
{
    public string Title { get; set; } = "Grindle";
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;

    /// <summary>A window that is never shown but still renders (screenshots, smoke tests).</summary>
    public bool Hidden { get; set; }

    /// <summary>Frame-rate cap; null follows the engine's target frame rate (none when that is −1).</summary>
    public int? TargetFrameRate { get; set; }

    /// <summary>4× multisampling; off by default because software GL pays heavily for it.</summary>
    public bool Msaa { get; set; }

    /// <summary>Where F12 screenshots go; null = the user's pictures folder (or the data folder without one).</summary>
    public string? ScreenshotFolder { get; set; }
}
