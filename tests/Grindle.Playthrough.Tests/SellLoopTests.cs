/*
 * Lets the scripted player earn and spend money in headless runs and checks the JSON report
 * against itself: coils spawned against coils deposited, and the balance against rewards, sales
 * and purchases. Run launches the game once and returns its report. Calls made within one test
 * share the same data folder, so a second launch sees what the first one saved; the restore test
 * depends on that order. Dispose removes the whole folder afterwards.
 */
using System.Text.Json;
using Grindle.App;

namespace Grindle.Playthrough.Tests;

/// <summary>The whole loop to cash played by the scripted player, and what a second launch on the same data brings back.</summary>
public sealed class SellLoopTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "grindle-loop-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The name picks only the report file, so two launches in one test need different names to
    /// keep both reports, while data and config stay shared.
    /// </summary>
    private JsonElement Run(string name, params string[] args)
    {
        string report = Path.Combine(_dir, name + ".json");
        var o = LaunchOptions.Parse(args.Concat(new[] { "--headless", "--scene", "Gameplay", "--report", report, "--data-dir", Path.Combine(_dir, "data"), "--config-dir", Path.Combine(_dir, "config") }).ToArray());
        o.LogDir = Path.Combine(_dir, "logs");
        Assert.Equal(GameApp.ExitOk, GameApp.Run(o));
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        // The document is disposed on return and its elements become unusable with it; Clone gives
        // the caller a copy that outlives it.
        return doc.RootElement.Clone();
    }

    [Fact]
    public void The_scripted_loop_sells_buys_a_better_tool_and_the_next_launch_restores_shapes_balance_and_tools()
    {
        // The bot starts with the brush, sells its first loads and buys the Hand Brush, then the Broom.
        var first = Run("loop", "--autoplay", "loop", "--frames", "20000");
        int completed = first.GetProperty("shapes").GetProperty("completed").GetInt32();
        int balance = first.GetProperty("cash").GetProperty("balance").GetInt32();
        var sell = first.GetProperty("sell");
        Assert.True(completed >= 1, $"{completed} shapes completed");
        Assert.True(sell.GetProperty("sales").GetInt32() >= 1);
        Assert.True(sell.GetProperty("cashPaid").GetInt32() > 0);
        var shop = first.GetProperty("shop");
        Assert.True(shop.GetProperty("bought").GetInt32() >= 1);
        Assert.True(shop.GetProperty("equipped").GetInt32() >= 1, $"holds tool {shop.GetProperty("equipped")}");
        string owned = shop.GetProperty("owned").GetString()!;
        // The owned tools are reported as one comma-separated string of numbers. Only the first
        // two are fixed here, since how many more get bought depends on the run.
        Assert.StartsWith("0,1", owned);
        // Every dollar came from a completed shape (10 each) or a sale, less what the shop took.
        Assert.Equal(10 * completed + sell.GetProperty("cashPaid").GetInt32() - shop.GetProperty("spent").GetInt32(), balance);
        Assert.Equal(0, first.GetProperty("engine").GetProperty("warnings").GetInt32());

        // No --autoplay this time and only 30 frames, so completed shapes and sales must stay at
        // zero and the balance, shapes and tools can only come from the saved data.
        var second = Run("again", "--frames", "30");
        Assert.Equal(completed, second.GetProperty("shapes").GetProperty("restored").GetInt32());
        Assert.Equal(0, second.GetProperty("shapes").GetProperty("completed").GetInt32());
        Assert.Equal(balance, second.GetProperty("cash").GetProperty("balance").GetInt32());
        Assert.Equal(0, second.GetProperty("sell").GetProperty("sales").GetInt32());
        // Tools stay owned and the bought tool is in hand again.
        Assert.Equal(owned, second.GetProperty("shop").GetProperty("owned").GetString());
        Assert.Equal(shop.GetProperty("equipped").GetInt32(), second.GetProperty("shop").GetProperty("equipped").GetInt32());
    }

    /// <summary>
    /// The step and the frame count change together so that game time stays the same: 600 × 30 =
    /// 18000 frames, or 600 × 144 = 86400. The step is written in the invariant culture, because a
    /// decimal comma could not be relied on to parse.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    public void At_any_frame_rate_the_loop_clears_every_island_and_sells_every_coil(int fps)
    {
        // 600 s of game time: the loop, shop trips included, needs well under that.
        var run = Run($"fps{fps}", "--autoplay", "loop", "--frame-time", (1.0 / fps).ToString("R", System.Globalization.CultureInfo.InvariantCulture),
            "--frames", (600 * fps).ToString(System.Globalization.CultureInfo.InvariantCulture));
        var shapes = run.GetProperty("shapes");
        var coils = run.GetProperty("coils");
        var sell = run.GetProperty("sell");
        Assert.Equal(shapes.GetProperty("total").GetInt32(), shapes.GetProperty("completed").GetInt32());
        // The equality on the next line would also hold with no coils at all, so this floor makes
        // it mean something.
        Assert.True(coils.GetProperty("spawned").GetInt32() > 6);
        Assert.Equal(coils.GetProperty("spawned").GetInt32(), coils.GetProperty("deposited").GetInt32());
        Assert.Equal(0, coils.GetProperty("held").GetInt32());
        Assert.True(sell.GetProperty("sales").GetInt32() >= 2);
        // For example, 4 shapes, 120 paid for coils and 50 spent in the shop must leave 4 × 10 +
        // 120 − 50 = 110.
        Assert.Equal(10 * shapes.GetProperty("completed").GetInt32() + sell.GetProperty("cashPaid").GetInt32() - run.GetProperty("shop").GetProperty("spent").GetInt32(),
            run.GetProperty("cash").GetProperty("balance").GetInt32());
        Assert.Equal(0, run.GetProperty("engine").GetProperty("warnings").GetInt32());
    }
}
