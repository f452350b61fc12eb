using System.Numerics;
using Grindle.Cleaning;

namespace Grindle.Game.Tests.Cleaning;

public class SandCreditLedgerTests
{
    private const float Cell = MudCleanSurface.SandCreditCell;

    [Theory]
    [InlineData(40f, 40f)]    // the gameplay surface
    [InlineData(7.3f, 2.9f)]  // a size the cells do not divide
    [InlineData(5.6f, 5.6f)]  // a size they divide: the far edges are cells of their own
    public void Every_cell_of_the_surface_pays_once_edges_included(float sx, float sz)
    {
        var size = new Vector2(sx, sz);
        var ledger = new SandCreditLedger();
        ledger.Allocate(size);
        int expected = 0;
        for (float z = -sz / 2 + Cell / 2; z <= sz / 2; z += Cell)
            for (float x = -sx / 2 + Cell / 2; x <= sx / 2; x += Cell)
            {
                Assert.Equal(Cell * Cell, ledger.CreditCell(size, new Vector2(x, z)));
                expected++;
            }
        Assert.Equal(expected, ledger.Count);
        // Points on the far edges and the far corner lie on the surface; each pays once at most.
        float edges = ledger.CreditCell(size, new Vector2(sx / 2, 0)) + ledger.CreditCell(size, new Vector2(sx / 2, 0))
            + ledger.CreditCell(size, new Vector2(sx / 2, sz / 2)) + ledger.CreditCell(size, new Vector2(0, sz / 2));
        Assert.InRange(edges, 0f, 3 * Cell * Cell + 1e-6f);
        Assert.Equal(0f, ledger.CreditCell(size, new Vector2(sx / 2 + 0.01f, 0)));
        Assert.Equal(0f, ledger.CreditDisc(size, Vector2.Zero, 1.2f)); // everything inside has paid

        ledger.Clear();
        Assert.Equal(0, ledger.Count);
        Assert.True(ledger.CreditDisc(size, Vector2.Zero, 0.9f) > 0f);
    }
}
