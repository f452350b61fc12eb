/*
 * Plays the gameplay scene on an in-memory store, sells coils, and checks what a second launch
 * finds in the values stored at a chosen moment. Play starts a fixture on a store, Arrange puts
 * coils in the wanted places through Spawn, Pick and DropInMachine, and Raw and Parse carry the
 * watched keys from the first launch into a fresh store for the second. Found then reads the live
 * scene, so the comparison covers loading as well as writing. The last test reloads or relaunches
 * without calling for a save itself.
 */
using System.Globalization;
using Grindle.Coils;
using Grindle.Economy;
using Grindle.Engine.Core;
using Grindle.Engine.Storage;
using Grindle.Game.Tests.FrontEnd;
using Grindle.Scenes;

namespace Grindle.Game.Tests.Coils;

/// <summary>
/// A sale's one save holds the cash and the coils together: killed before the sale, inside its save or
/// after it, a relaunch finds either the coils unsold and no cash, or the cash and the sold coils gone —
/// never both. The coils in the machine and not yet sold are kept as well.
/// </summary>
public sealed class SaleCoilSaveTests
{
    /// <summary>
    /// When the process dies; the first two leave the same earlier save as the last complete one,
    /// so they expect the same relaunch.
    /// </summary>
    public enum Kill { BeforeTheSale, InsideTheSale, AfterTheSale }

    /// <summary>
    /// Apart from the fixed entries Store sets, only these keys reach the second launch of the kill
    /// test.
    /// </summary>
    private static readonly string[] WatchedKeys = { CashBalance.PrefsKey, CoilProgressStore.PrefsKey };

    /// <summary>
    /// The store goes in before the scene loads, since loading reads the kept coils back. The
    /// caller disposes the fixture.
    /// </summary>
    private static FrontEndFixture Play(IPrefsStore store)
    {
        var f = new FrontEndFixture();
        f.Context.Prefs = store;
        GameScenes.RegisterAll(f.Context.Scenes);
        f.Context.Scenes.LoadImmediately("Gameplay");
        f.Frames(3);
        return f;
    }

    /// <summary>A store past the tutorial with the first tool in the hand, plus <paramref name="kept"/> (key, value) pairs.</summary>
    private static MemoryPrefsStore Store(IEnumerable<(string Key, string Value)> kept)
    {
        var s = new MemoryPrefsStore();
        s.SetInt("Grindle_TutorialDone", 1);
        s.SetString("Grindle_OwnedTools", "0");
        s.SetInt("Grindle_EquippedTool", 0);
        foreach (var (key, value) in kept)
        {
            // Cash is kept as an integer and the coils as text, so each goes back through the
            // setter of its own type; the invariant culture matches how Raw wrote the number.
            if (key == CashBalance.PrefsKey) s.SetInt(key, int.Parse(value, CultureInfo.InvariantCulture));
            else s.SetString(key, value);
        }
        return s;
    }

    // The watched keys as stored, one line: what a kill right then leaves behind.
    private static string Raw(IPrefsStore s) => string.Join("\n", WatchedKeys.Where(s.HasKey).Select(k =>
        k + "=" + (k == CashBalance.PrefsKey ? s.GetInt(k).ToString(CultureInfo.InvariantCulture) : s.GetString(k))));

    /// <summary>
    /// Undoes Raw: one pair per line, cut at the first '=', so a value may hold more of them but no
    /// line break. Empty text gives no pairs.
    /// </summary>
    private static IEnumerable<(string, string)> Parse(string raw) =>
        raw.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => (l[..l.IndexOf('=')], l[(l.IndexOf('=') + 1)..]));

    /// <summary>What a player finds: cash, coils lying about, carried and in the machine.</summary>
    private static string Found(FrontEndFixture f)
    {
        var coils = Component.FindFirst<SandCoilSystem>()!;
        var machine = Component.FindFirst<SandSellMachine>()!;
        return $"cash={CashBalance.For(f.Context).Balance} world={coils.WorldCoilCount} hand={coils.HeldCoilCount} machine={machine.CoilCount}";
    }

    /// <summary>
    /// One call of AddSandKg yields one coil however large the amount, hence the loop. The closing
    /// check counts the whole world, so no coil may be lying there beforehand.
    /// </summary>
    private static void Spawn(FrontEndFixture f, int n)
    {
        var system = Component.FindFirst<SandCoilSystem>()!;
        for (int i = 0; i < n; i++)
        {
            system.AddSandKg(1000f);
            f.Frames(40); // the flight out lands
        }
        Assert.Equal(n, system.WorldCoilCount);
    }

    private static void Pick(FrontEndFixture f, int n)
    {
        var system = Component.FindFirst<SandCoilSystem>()!;
        var lying = new List<SandCoil>();
        system.CollectPickableWorldCoils(lying);
        // Needs at least n coils in the list, or the index runs past its end; a refused pick shows
        // only in later counts.
        for (int i = 0; i < n; i++) system.TryPick(lying[i]);
        f.Frames(30);
    }

    private static void DropInMachine(FrontEndFixture f)
    {
        var system = Component.FindFirst<SandCoilSystem>()!;
        // Read before the drop, which empties the hand and would leave nothing to wait for.
        int n = system.HeldCoilCount;
        var machine = Component.FindFirst<SandSellMachine>()!;
        int before = machine.CoilCount;
        system.DropAllHeld();
        // The coils take some frames to arrive; the cap of 600 turns one that never does into a
        // failed assert instead of an endless loop.
        for (int i = 0; i < 600 && machine.CoilCount < before + n; i++) f.Frames(1);
        Assert.Equal(before + n, machine.CoilCount);
    }

    /// <summary>The scene before the sale; the coils stored as leaving the window would store them, or not.</summary>
    private static void Arrange(FrontEndFixture f, string coils)
    {
        var system = Component.FindFirst<SandCoilSystem>()!;
        switch (coils)
        {
            case "two in the machine":
                Spawn(f, 2);
                Pick(f, 2);
                DropInMachine(f);
                system.SaveCoils();
                break;
            case "one in the world, one in the hand, two in the machine":
                Spawn(f, 4);
                Pick(f, 2);
                DropInMachine(f);
                // Four spawned, two in the machine and one more picked: 4 - 2 - 1 leaves one
                // lying.
                Pick(f, 1);
                system.SaveCoils();
                break;
            case "two stored lying, then picked up and dropped in":
                Spawn(f, 2);
                system.SaveCoils();
                // No save follows in this case, so the store still says two lying while the
                // machine holds both; a kill before the sale therefore gives world=2.
                Pick(f, 2);
                DropInMachine(f);
                break;
            case "two let go, one landed in the machine":
                Spawn(f, 2);
                Pick(f, 2);
                // Saved while both are in the hand, which is why a kill before the sale gives
                // hand=2 although they have been let go since.
                system.SaveCoils();
                var machine = Component.FindFirst<SandSellMachine>()!;
                system.DropAllHeld();
                for (int i = 0; i < 600 && machine.CoilCount == 0; i++) f.Frames(1);
                Assert.Equal(1, machine.CoilCount); // the other is still on its way in
                break;
            default: throw new ArgumentException(coils);
        }
    }

    /// <summary>
    /// In the last row the landed coil is sold for 2, and the one still in flight is stored as
    /// being in the machine, hence machine=1 after the relaunch.
    /// </summary>
    [Theory]
    [InlineData("two in the machine", Kill.BeforeTheSale, "cash=0 world=0 hand=0 machine=2")]
    [InlineData("two in the machine", Kill.InsideTheSale, "cash=0 world=0 hand=0 machine=2")]
    [InlineData("two in the machine", Kill.AfterTheSale, "cash=5 world=0 hand=0 machine=0")]
    [InlineData("one in the world, one in the hand, two in the machine", Kill.BeforeTheSale, "cash=0 world=1 hand=1 machine=2")]
    [InlineData("one in the world, one in the hand, two in the machine", Kill.InsideTheSale, "cash=0 world=1 hand=1 machine=2")]
    [InlineData("one in the world, one in the hand, two in the machine", Kill.AfterTheSale, "cash=5 world=1 hand=1 machine=0")]
    [InlineData("two stored lying, then picked up and dropped in", Kill.BeforeTheSale, "cash=0 world=2 hand=0 machine=0")]
    [InlineData("two stored lying, then picked up and dropped in", Kill.InsideTheSale, "cash=0 world=2 hand=0 machine=0")]
    [InlineData("two stored lying, then picked up and dropped in", Kill.AfterTheSale, "cash=5 world=0 hand=0 machine=0")]
    [InlineData("two let go, one landed in the machine", Kill.BeforeTheSale, "cash=0 world=0 hand=2 machine=0")]
    [InlineData("two let go, one landed in the machine", Kill.AfterTheSale, "cash=2 world=0 hand=0 machine=1")]
    public void A_kill_around_a_sale_brings_back_the_coils_or_the_cash_never_both(string coils, Kill kill, string relaunched)
    {
        string before;
        List<string> saved;
        using (var f = Play(Store(Array.Empty<(string, string)>())))
        {
            Arrange(f, coils);
            // Put in only after Arrange, so the saves made while setting up are not recorded.
            var recorder = new SaveRecorder(f.Context.Prefs, Raw);
            f.Context.Prefs = recorder;
            recorder.Save(); // what play so far left on disk
            before = recorder.Saved[^1];
            // Emptied so that the single-save check below counts just what the sale causes.
            recorder.Saved.Clear();

            var machine = Component.FindFirst<SandSellMachine>()!;
            Assert.True(machine.CanSell);
            machine.TrySell();
            Assert.True(CashBalance.For(f.Context).Balance > 0);
            saved = recorder.Saved.ToList(); // before the quit's own save
        }
        Assert.Single(saved); // the sale is one save

        var found = kill switch
        {
            Kill.BeforeTheSale => before,
            Kill.InsideTheSale => before, // a save cut short leaves the one before it
            _ => saved[^1],
        };
        // Built from the stored text alone, so nothing the first launch held in memory can help
        // the second.
        using var again = Play(Store(Parse(found)));
        again.Frames(2);
        Assert.Equal(relaunched, Found(again));
    }

    [Theory]
    [InlineData("main menu, then play")]
    [InlineData("relaunch")]
    public void Coils_in_the_machine_not_yet_sold_are_there_again_and_sell_for_the_same(string how)
    {
        var f = Play(Store(Array.Empty<(string, string)>()));
        Spawn(f, 3);
        Pick(f, 2);
        DropInMachine(f);
        var machine = Component.FindFirst<SandSellMachine>()!;
        // Compared after the return: the coils must come back with their worth, not only in the
        // right number.
        float total = machine.CurrentTotal;

        FrontEndFixture after = f;
        if (how == "relaunch")
        {
            // Taken before the fixture closes and handed on as the same object, so whatever
            // closing writes is there for the next launch.
            var store = f.Context.Prefs;
            f.Dispose();
            after = Play(store);
        }
        else
        {
            f.Context.Scenes.LoadImmediately("MainMenu");
            f.Frames(2);
            f.Context.Scenes.LoadImmediately("Gameplay");
            f.Frames(5);
        }
        // Fits both paths: this is either f itself or the fixture that replaced it after it was
        // disposed.
        using var _ = after;
        Assert.Equal("cash=0 world=1 hand=0 machine=2", Found(after));
        machine = Component.FindFirst<SandSellMachine>()!;
        Assert.Equal(total, machine.CurrentTotal);
        machine.TrySell();
        Assert.Equal(SandSellMachine.SaleAmount(total), CashBalance.For(after.Context).Balance);
    }
}
