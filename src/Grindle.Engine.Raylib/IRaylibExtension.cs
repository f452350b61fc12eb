using Grindle.Engine.Core;

namespace Grindle.Engine.Raylib;

/// <summary>
/// A piece of the desktop backend that is not the 3D renderer (input, UI drawing, audio). The window
/// backend calls every extension in <see cref="Order"/>: <see cref="BeginFrame"/> after window events
/// are pumped and before the frame loop runs; <see cref="DrawOverlay"/> after the 3D view is drawn, in
/// screen pixels, inside the frame's drawing; <see cref="Shutdown"/> before the window closes.
/// </summary>
public interface IRaylibExtension
{
    int Order { get; }
    void BeginFrame(EngineContext context);
    void DrawOverlay(EngineContext context, int screenWidth, int screenHeight);
    void Shutdown();
}
