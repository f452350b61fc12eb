using Grindle.Engine.UI;

namespace Grindle.Content;

/// <summary>The game's icon for the desktop (menus, docks, the package): the title moon at the size asked.</summary>
public static class GameIcon
{
    /// <summary>The sizes a desktop looks for, in pixels per side.</summary>
    public static IReadOnlyList<int> Sizes { get; } = new[] { 16, 22, 24, 32, 48, 64, 128, 256, 512 };

    /// <summary>The icon at <paramref name="size"/> × <paramref name="size"/>, RGBA, rows top to bottom.</summary>
    public static UiTexture Paint(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        return FrontEndArt.Moon("Icon", size);
    }
}
