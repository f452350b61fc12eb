/*
 * Uses an OpeningPrefsStore right after constructing it, disposes it, then reopens the same path
 * with SqlitePrefsStore, so the final assertions check what reached the disk and not what the
 * first store held in memory.
 */
using Grindle.Engine.Core;
using Grindle.Engine.Storage;

namespace Grindle.Engine.Tests.Storage;

/// <summary>The settings file opened on a worker: calls made at once wait for it, and its words reach the game's log.</summary>
public sealed class OpeningPrefsStoreTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Writes_made_before_the_open_finished_reach_the_file()
    {
        var context = new EngineContext();
        using (var store = new OpeningPrefsStore(_dir.PrefsFile, context))
        {
            store.SetInt("level", 3);
            store.SetString("name", "Ada");
            store.Save();
            Assert.True(store.IsPersistent, store.PersistenceProblem);
        }

        using var again = SqlitePrefsStore.Open(_dir.PrefsFile);
        Assert.Equal(3, again.GetInt("level"));
        Assert.Equal("Ada", again.GetString("name"));
    }

    [Fact]
    public void A_damaged_file_is_set_aside_with_its_warning_in_the_context_log_not_the_worker_thread_s()
    {
        // Plain text has no SQLite header, so this cannot open as a database, and its volume line
        // must not surface as a key below.
        File.WriteAllText(_dir.PrefsFile, "volume=0.8\nfullscreen=1\n");
        var context = new EngineContext();
        // The context is handed to the store but never made current on this thread, so a captured
        // warning must have come through that argument.
        context.Logger.StartCapture();

        using (var store = new OpeningPrefsStore(_dir.PrefsFile, context))
        {
            Assert.False(store.HasKey("volume"));
            // No Save follows, so the 5 read back at the end depends on Dispose writing pending
            // values.
            store.SetInt("volume", 5);
        }

        var warnings = context.Logger.Captured.Where(e => e.Level == LogLevel.Warning).ToArray();
        Assert.Contains(warnings, w => w.Message.Contains("was unusable", StringComparison.Ordinal));
        Assert.Single(_dir.CorruptFiles());
        using var again = SqlitePrefsStore.Open(_dir.PrefsFile);
        Assert.Equal(5, again.GetInt("volume"));
    }
}
