/*
 * Runs HUD labels inside a game fixture and reads the thread's allocation counter around a run of
 * frames. Make turns a case name into three delegates: one builds the label, one changes it for a
 * frame number, and one gives the text expected for that number. A Driver component calls the
 * change once per Update, so the measured path is the engine's own frame loop. The cash burst test
 * needs no Driver, because one award keeps the HUD busy for many frames. Both tests take the byte
 * difference before they build any message, since building the message allocates.
 */
using System.Globalization;
using Grindle.Coils;
using Grindle.Economy;
using Grindle.Engine.Core;
using Grindle.Engine.UI;
using Grindle.Scenes;

namespace Grindle.Game.Tests.Feedback;

/// <summary>
/// The HUD texts that change with almost every frame (count-ups, the sand bar, counters) make no garbage
/// once their labels have held their longest text, and still read exactly as the plain string formatting
/// they replaced.
/// </summary>
[Collection(AloneCollection.Name)]
public class CountingTextTests
{
    /// <summary>Changes one text every frame, as the HUD's owners do while counting.</summary>
    private sealed class Driver : Component
    {
        /// <summary>
        /// Null until the test sets it, and Update then does nothing but count no frame, because
        /// the increment sits inside the conditional call.
        /// </summary>
        public Action<int>? Step;
        /// <summary>
        /// Starts at -1 so that the first step gets 0. After a frame it holds the number last
        /// passed to Step, which is the one the expected text must be worked out from.
        /// </summary>
        public int Frame { get; private set; } = -1;

        protected internal override void Update() => Step?.Invoke(++Frame);
    }

    /// <summary>
    /// Build must run before Step, because it assigns the HUD or label that Step captured. Expected
    /// is pure text work and touches no node.
    /// </summary>
    private sealed record Case(Func<Node, Label> Build, Action<int> Step, Func<int, string> Expected);

    private const string WeightFormat = "weight {0}kg";
    /// <summary>
    /// The placeholder stands twice, so one number has to be written at both places. The expected
    /// text gets this from string.Replace, which replaces all occurrences.
    /// </summary>
    private const string TotalFormat = "Total Amount {0}$ (paid {0}$)";

    private static Case Make(string which)
    {
        switch (which)
        {
            case "cash bar":
            {
                // Captured by the lambdas below and assigned when Build runs, so the null lasts
                // only until the scene is built.
                CashRewardHud cash = null!;
                return new Case(hud =>
                    {
                        cash = GameplayEconomyContent.BuildCashBar(hud);
                        cash.savePermanently = false;
                        return cash.amountText!;
                    },
                    _ => cash.Award(7, playFly: false),
                    i => CashRewardHud.FormatAmount("${0}", 7 * (i + 1)));
            }
            case "sand bar":
            {
                // The step runs from 0 to 3.00 in hundredths and starts again at frame 301. The
                // expected text divides in decimal to get exact hundredths: frame 150 gives "1.5 /
                // 3 KG" and frame 301 gives "0 / 3 KG".
                ToolSandHud sand = null!;
                return new Case(hud =>
                    {
                        sand = SandHud(hud);
                        return sand.amountText!;
                    },
                    i => sand.SetSand(i % 301 * 0.01f, 3f),
                    i => string.Format(CultureInfo.InvariantCulture, "{0:0.##} / {1:0.##} KG", i % 301 / 100m, 3m));
            }
            case "carry count":
            {
                // The count goes round from 0 to 12, so the text changes between one and two
                // digits: frame 12 reads "12/12" and frame 13 reads "0/12".
                ToolSandHud sand = null!;
                return new Case(hud =>
                    {
                        sand = SandHud(hud);
                        return sand.carryCountText!;
                    },
                    i => sand.SetCarryCount(i % 13, 12),
                    i => string.Format(CultureInfo.InvariantCulture, "{0}/{1}", i % 13, 12));
            }
            case "sell screen weight":
            {
                // The weight grows without wrapping. It is 121.73 at frame 329 and 232.73 at frame
                // 629, so its whole part has three digits at both.
                Label line = null!;
                return new Case(hud => line = Line(hud),
                    i => SellScreenCounter.Show(line, WeightFormat, i * 0.37f),
                    i => WeightFormat.Replace("{0}", SandSellMachine.FormatNum(i * 0.37f)));
            }
            case "sell screen total":
            {
                Label line = null!;
                return new Case(hud => line = Line(hud),
                    i => SellScreenCounter.Show(line, TotalFormat, SandSellMachine.SaleAmount(i * 1.3f)),
                    i => TotalFormat.Replace("{0}", SandSellMachine.FormatNum(SandSellMachine.SaleAmount(i * 1.3f))));
            }
            default:
                // A misspelt case name in the test data fails here instead of running some other
                // case.
                throw new ArgumentOutOfRangeException(nameof(which));
        }
    }

    private static Label Line(Node hud) => RectTransform.Create("Line", hud).Node.AddComponent<Label>();

    private static ToolSandHud SandHud(Node hud)
    {
        var root = RectTransform.Create("Target Bar", hud).Node;
        var track = RectTransform.Create("FillTrack", root).Node.AddComponent<Image>();
        RectTransform.Create("Fill", track.Node).Node.AddComponent<Image>();
        var sand = root.AddComponent<ToolSandHud>();
        sand.Bind(null, null, Line(root), Line(root), Line(root));
        return sand;
    }

    [Theory]
    [InlineData("cash bar")]
    [InlineData("sand bar")]
    [InlineData("carry count")]
    [InlineData("sell screen weight")]
    [InlineData("sell screen total")]
    public void A_text_changing_every_frame_allocates_nothing_once_warm_and_reads_as_before(string which)
    {
        // Make only creates delegates. Nodes need a live engine, so Build waits for the fixture's
        // callback.
        var c = Make(which);
        Label label = null!;
        Driver driver = null!;
        using var f = new GameFixture(scene =>
        {
            label = c.Build(Canvas.CreateScreenCanvas("HUD").Node);
            driver = scene.CreateNode("Driver").AddComponent<Driver>();
            driver.Step = c.Step;
        });
        // Warm: the code runs optimised and the label's buffers have held the longest text of the run.
        f.Frames(330);
        // Read before the counter is, so that whatever reading the text costs stays out of the
        // measurement.
        string warm = label.Text;
        // This counts the calling thread's allocations only, so it covers the frames as far as
        // they run on the test's thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Frames(300);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes == 0, $"{bytes} bytes in 300 frames");
        // Guards against a label that has stopped changing, which would allocate nothing and pass.
        // The 300 steps are no multiple of the 301 or 13 step cycles, so the wrapping texts differ
        // too: 4/12 at frame 329 becomes 5/12 at frame 629.
        Assert.NotEqual(warm, label.Text);
        Assert.Equal(c.Expected(driver.Frame), label.Text);
    }

    [Fact]
    public void A_cash_burst_flies_and_counts_up_without_garbage_from_the_first()
    {
        CashRewardHud cash = null!;
        using var f = new GameFixture(_ =>
        {
            cash = GameplayEconomyContent.BuildCashBar(Canvas.CreateScreenCanvas("HUD").Node);
            cash.savePermanently = false;
        });
        f.Frames(2);
        // The icons were made at load; the bursts only use them.
        for (int i = 0; i < 3; i++)
        {
            // Taken before the award, so the start of the burst is measured as well, and the first
            // burst gets no warming up of its own.
            long before = GC.GetAllocatedBytesForCurrentThread();
            cash.Award(10, playFly: true);
            f.Frames(30);
            Assert.True(cash.PooledIdleIcons < 10); // icons in the air
            // With the 30 frames before, each burst gets 120 frames to land and finish counting.
            // The totals therefore read $10, $20 and $30, and no burst runs into the next.
            f.Frames(90);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(bytes == 0, $"{bytes} bytes for burst {i + 1}");
            Assert.Equal($"${10 * (i + 1)}", cash.amountText!.Text);
            Assert.False(cash.IsCountingUp);
        }
    }
}
