namespace Grindle.Cleaning;

/// <summary>The key both cell grids (sand credit and shape cells) use: a spatial hash with 32-bit wrap-around.</summary>
public static class CellKeys
{
    public static int Key(int column, int row) => unchecked((column * 73856093) ^ (row * 19349663));
}
