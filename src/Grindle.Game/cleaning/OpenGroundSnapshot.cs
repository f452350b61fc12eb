namespace Grindle.Cleaning;

/// <summary>
/// A copy of the open ground taken on the game's thread — the mask's texels, the credited sand cells and each
/// open island's marked shape cells — in buffers kept from copy to copy, so it can be encoded elsewhere while
/// play goes on and taking it again makes no garbage.
/// </summary>
internal sealed class OpenGroundSnapshot
{
    public int IslandCount;
    public int Resolution;
    public byte[] Texels = Array.Empty<byte>();
    public int CreditBits;
    public byte[] Credits = Array.Empty<byte>();

    /// <summary>Open islands (index, then how many cells) and their cell keys, one after the other.</summary>
    public readonly List<int> Islands = new(64);
    public readonly List<int> Cells = new(1024);

    public int OpenCount => Islands.Count / 2;

    /// <summary>Sizes the buffers (they only grow; a new surface of the same size reuses them).</summary>
    public void Size(int texels, int creditBytes)
    {
        if (Texels.Length != texels) Texels = new byte[texels];
        if (Credits.Length != creditBytes) Credits = new byte[creditBytes];
        Islands.Clear();
        Cells.Clear();
    }
}
