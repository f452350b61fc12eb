using Grindle.Engine.Storage;
using static Grindle.Engine.Tests.Storage.HostileStore;

namespace Grindle.Engine.Tests.Storage;

/// <summary>A disk that fills up must never cost the player what is already saved.</summary>
public sealed class FullDiskTests
{
    [SmallDiskFact]
    public void A_whole_file_on_a_full_disk_at_start_is_shown_read_only_and_left_as_it_is()
    {
        using var disk = new SmallDisk();
        var h = new HostileStore(disk.PrefsFile);
        h.WriteChecked();
        byte[] before = h.Bytes();
        disk.Fill();

        using var log = new LogCapture();
        using var store = SqlitePrefsStore.Open(disk.PrefsFile);
        var warnings = log.Warnings.Select(w => w.Message).ToList();
        Assert.True(store.GetInt(Cash, 5) == 66, $"balance {store.GetInt(Cash, 5)}; warnings: {string.Join(" | ", warnings)}");
        Assert.Equal("0,1,2", store.GetString(Shapes, "none"));
        Assert.False(store.IsPersistent);
        Assert.Contains(warnings, w => w.Contains("can be read but not saved", StringComparison.Ordinal));
        Assert.Equal(before, h.Bytes());
        Assert.Empty(Directory.GetFiles(disk.Path, "prefs.db.corrupt-*"));
    }
}
