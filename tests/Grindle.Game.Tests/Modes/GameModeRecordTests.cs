/*
 * Checks the fixed table of game modes: their numbering, their storage keys and their flags.
 * Progress is kept per mode by turning a base key into the mode's own key, while the home crater
 * leaves base keys unchanged. The tests guard against two modes sharing saved data and against
 * changes to the table that would go unnoticed.
 */
using Grindle.Cleaning;
using Grindle.Economy;
using Grindle.Modes;

namespace Grindle.Game.Tests.Modes;

public class GameModeRecordTests
{
    [Fact]
    public void Modes_are_numbered_in_menu_order_with_keys_of_their_own_and_the_home_crater_keeps_the_written_keys()
    {
        var all = GameModes.All;
        for (int i = 0; i < all.Count; i++)
        {
            // Numbers start at 1 and follow the list order, so entry 0 is mode 1. Zero and Count +
            // 1 are the first numbers outside the range and must give null.
            Assert.Equal(i + 1, all[i].Number);
            Assert.Same(all[i], GameModes.ByNumber(i + 1));
        }
        Assert.Null(GameModes.ByNumber(0));
        Assert.Null(GameModes.ByNumber(all.Count + 1));
        Assert.Equal(all.Count, all.Select(m => m.Key).Distinct().Count());
        Assert.Equal(all.Count, all.Select(m => m.ShapeSaveId).Distinct().Count());
        Assert.Equal(all.Count, all.Select(m => m.BestKey).Distinct().Count());

        var home = GameModes.Home;
        // The home crater's keys must stay exactly the base keys, or progress already stored under
        // them would no longer be found.
        Assert.Equal(CashBalance.PrefsKey, home.ProgressKey(CashBalance.PrefsKey));
        Assert.Equal(ToolOwnership.OwnedPrefsKey, home.ProgressKey(ToolOwnership.OwnedPrefsKey));
        Assert.Equal("MainMud", home.ShapeSaveId);
        foreach (var m in all.Skip(1))
        {
            string cash = m.ProgressKey(CashBalance.PrefsKey);
            Assert.StartsWith(m.KeyPrefix, cash, StringComparison.Ordinal);
            Assert.NotEqual(CashBalance.PrefsKey, cash);
            // Another mode's progress never hides under the home crater's keys, nor under another mode's prefix.
            Assert.DoesNotContain(all, o => o != m && o.KeyPrefix.Length > 0 && cash.StartsWith(o.KeyPrefix, StringComparison.Ordinal));
            // Both keys use the same 6 and 8f, so the save id alone has to keep them apart.
            Assert.False(CleanShapeSystem.BuildPrefsKey(m.ShapeSaveId, 6, 8f) == CleanShapeSystem.BuildPrefsKey(home.ShapeSaveId, 6, 8f));
        }
        // Every progress key carries the prefix that a reset of progress clears.
        Assert.All(all, m => Assert.StartsWith("Grindle_", m.BestKey, StringComparison.Ordinal));
    }

    [Fact]
    public void Only_the_home_crater_teaches_and_the_menu_locks_the_last_three()
    {
        Assert.Equal(new[] { 1 }, GameModes.All.Where(m => m.Tutorial).Select(m => m.Number));
        Assert.Equal(new[] { 4, 5, 6 }, GameModes.All.Where(m => m.LockedBehindAd).Select(m => m.Number));
        // Mode 6 has no ads during play although the menu locks it behind one; the two flags are
        // independent.
        Assert.Equal(new[] { 6 }, GameModes.All.Where(m => !m.Ads).Select(m => m.Number));
    }
}
