using Grindle.Engine.Storage;
using static Grindle.Engine.Tests.Storage.HostileStore;

namespace Grindle.Engine.Tests.Storage;

/// <summary>A disk that fills up must never cost the player what is already saved.</summary>
public sealed class FullDiskTests
{
    [SmallDiskFact]
    public void A_whole_file_on_a_full_disk_at_start_is_shown_read_only_and_left_as_it_is() => OpensReadOnly(h => h.WriteChecked(), 66);

    // A kill right after a save, then the disk filled up: the save in the -wal is what the player last had.
    [SmallDiskFact]
    public void A_save_left_in_the_wal_on_a_full_disk_at_start_is_shown_read_only() => OpensReadOnly(h =>
    {
        h.WriteChecked();
        h.LeaveSaveInWal(77);
    }, 77);

    private static void OpensReadOnly(Action<HostileStore> stage, int cash)
    {
        using var disk = new SmallDisk();
        var h = new HostileStore(disk.PrefsFile);
        stage(h);
        disk.Fill();

        using (var log = new LogCapture())
        using (var store = SqlitePrefsStore.Open(disk.PrefsFile))
        {
            var warnings = log.Warnings.Select(w => w.Message).ToList();
            Assert.True(store.GetInt(Cash, 5) == cash, $"balance {store.GetInt(Cash, 5)}; warnings: {string.Join(" | ", warnings)}");
            Assert.Equal("0,1,2", store.GetString(Shapes, "none"));
            Assert.False(store.IsPersistent);
            Assert.Contains(warnings, w => w.Contains("can be read but not saved", StringComparison.Ordinal));
            Assert.Empty(Directory.GetFiles(disk.Path, "prefs.db.corrupt-*"));
        }

        // With room again, the next launch finds the same save and keeps saving.
        File.Delete(Path.Combine(disk.Path, "filler"));
        using var again = new LogCapture();
        using var reopened = Assert.IsType<SqlitePrefsStore>(SqlitePrefsStore.Open(disk.PrefsFile));
        Assert.Equal(cash, reopened.GetInt(Cash, 5));
        Assert.Empty(again.Warnings);
    }
}
