namespace Grindle.Engine.Hosting;

/// <summary>
/// The window-side settings a player changes while playing, applied at once by the backend that owns the
/// window (the desktop backend puts one into the engine context; headless runs have none). The frame-rate
/// cap is not here: it is the engine's <c>Time.EffectiveFrameRate</c> (the user's cap over the target), which every backend already follows.
/// </summary>
public interface IDisplaySettings
{
    WindowMode Mode { get; }
    bool VSync { get; }
    void Apply(WindowMode mode, bool vsync);
}
