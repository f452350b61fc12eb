namespace Grindle.Economy;

/// <summary>A tool's four stat lines as the shop's detail panel shows them when there is no live tool to read.</summary>
public readonly record struct ToolStatLines(string Width, string Reach, string Container, string Where)
{
    /// <summary>The lines of a tool not for sale: each label with a dash.</summary>
    public static readonly ToolStatLines Locked = new(
        "SPAN  " + ShopCatalogue.Dash, "PICK  " + ShopCatalogue.Dash, "CLEAN RUN  " + ShopCatalogue.Dash, "SWEEP  " + ShopCatalogue.Dash);
}
