using System.Numerics;
using Grindle.Engine.Rendering;

namespace Grindle.Engine.UI;

/// <summary>
/// The one place the UI reads the screen's pixel size from, so moving that value elsewhere (per context,
/// per window) touches a single line.
/// </summary>
public static class UiScreen
{
    public static Vector2 Size => Camera.ScreenSize;
}
