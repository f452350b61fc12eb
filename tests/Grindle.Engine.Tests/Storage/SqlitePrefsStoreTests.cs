using Grindle.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Grindle.Engine.Tests.Storage;

/// <summary>What the file-backed store adds over the contract: when data reaches the disk, and how it copes
/// with files it cannot use.</summary>
public sealed class SqlitePrefsStoreTests : IDisposable
{
    private readonly TempDir _dir = new();
    /// <summary>
    /// Created with the test instance, before any store is opened, because opening a damaged file
    /// already logs a warning.
    /// </summary>
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// Upper limit for Flush, long enough that a slow machine does not turn a late write into a
    /// failed test.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Fails right away if Open fell back to the memory store, which would never touch the file
    /// under test.
    /// </summary>
    private SqlitePrefsStore OpenFile() => Assert.IsType<SqlitePrefsStore>(SqlitePrefsStore.Open(_dir.PrefsFile));

    /// <summary>Saves and waits for the background writer, so the file can be looked at.</summary>
    private static void Saved(SqlitePrefsStore store)
    {
        store.Save();
        Assert.True(store.Flush(Patience), $"save did not reach the file: {store.PersistenceProblem}");
    }

    /// <summary>What another process would see in the file right now.</summary>
    private (bool Has, int Value) Peek(string key)
    {
        using var other = OpenFile();
        // A missing key gives (false, -1), so expected results can be compared as one tuple.
        return (other.HasKey(key), other.GetInt(key, -1));
    }

    /// <summary>
    /// For keys that hold a string: GetInt would return its default for them and say nothing about
    /// the value.
    /// </summary>
    private bool PeekHas(string key)
    {
        using var other = OpenFile();
        return other.HasKey(key);
    }

    [Theory]
    [InlineData("set")]
    [InlineData("delete")]
    [InlineData("delete all")]
    public void Changes_reach_the_file_only_on_save(string change)
    {
        using var store = OpenFile();
        store.SetInt("target", 1);
        store.SetInt("bystander", 2);
        // Puts a known state into the file first, so that the later peeks can tell old content
        // from new.
        Saved(store);

        switch (change)
        {
            case "set": store.SetInt("target", 3); break;
            case "delete": store.DeleteKey("target"); break;
            default: store.DeleteAll(); break;
        }

        // The change has been made but not saved, so the file must still show the old value 1.
        Assert.Equal((true, 1), Peek("target"));
        Saved(store);
        // After the save, "set" gives (true, 3) and both deletions give (false, -1). The bystander
        // key goes only with "delete all".
        Assert.Equal(change == "set" ? (true, 3) : (false, -1), Peek("target"));
        Assert.Equal(change == "delete all" ? (false, -1) : (true, 2), Peek("bystander"));
    }

    // The game saves after sales and purchases; a save takes its snapshot on the game's thread, which must
    // make no garbage there (the writer's own thread does the rest).
    [Fact]
    public void Saving_changed_values_allocates_nothing_on_the_callers_thread_and_the_last_save_wins()
    {
        using var store = OpenFile();
        store.SetString("Name", "Ada");
        long bytes = 0;
        int cash = 0;
        // At most three rounds of 20 saves. The byte count is overwritten each round, so an early
        // round may allocate, but the test fails if the third still does.
        for (int round = 0; round < 3; round++)
        {
            // Counts allocations of the current thread only, so the work of the background writer
            // does not show up here.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 20; i++)
            {
                // A new number each time, so that every Save has a change to take along.
                store.SetInt("Cash", ++cash);
                store.SetFloat("Volume", cash * 0.01f);
                store.Save();
            }
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes == 0) break; // the first round makes the snapshots that are reused after
            Assert.True(store.Flush(Patience)); // let them come back
        }
        Assert.Equal(0, bytes);
        Assert.True(store.Flush(Patience), $"save did not reach the file: {store.PersistenceProblem}");
        // The saves may overlap with the writer, yet the file must end with the newest value:
        // after two rounds that is 40.
        Assert.Equal((true, cash), Peek("Cash"));
    }

    [Fact]
    public void Dispose_saves_pending_changes()
    {
        var store = OpenFile();
        store.SetInt("quit", 1);
        // Save is never called, so Dispose alone has to bring the value to the file.
        store.Dispose();

        Assert.Equal((true, 1), Peek("quit"));
    }

    // The writer looks at its queue, finds it empty, and only then does the game quit: a last change and the
    // close land before the writer decides whether to stop (a busy machine can hold it there that long).
    [Fact]
    public void A_quit_landing_while_the_writer_finds_nothing_queued_is_still_saved_before_dispose_returns()
    {
        using var ready = new ManualResetEventSlim();
        SqlitePrefsStore? store = null;
        Thread? closing = null;
        int idle = 0;
        var options = PrefsOpenOptions.Default with
        {
            WriterFoundNothing = () =>
            {
                // On the writer's thread, where a throw would end the test run: give up quietly instead.
                if (Interlocked.Increment(ref idle) != 1 || !ready.Wait(Patience)) return;
                store!.SetInt("quit", 1);
                var quit = new Thread(store.Dispose);
                quit.Start();
                Volatile.Write(ref closing, quit);
                SpinWait.SpinUntil(() => store.Closing, Patience);
            },
        };
        store = Assert.IsType<SqlitePrefsStore>(SqlitePrefsStore.Open(_dir.PrefsFile, options));
        ready.Set();

        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref closing) is not null, Patience), "the writer never looked at its queue");
        Assert.True(closing!.Join(Patience), "closing hung");
        Assert.Equal((true, 1), Peek("quit"));
    }

    [Fact]
    public void Failed_save_keeps_changes_for_the_next_save()
    {
        using var store = OpenFile();
        store.SetInt("early", 1);
        Saved(store);
        // Capping the file at its current size makes SQLite fail exactly as on a full disk.
        store.RunOnWriter(c => Pragma(c, "max_page_count = " + Pragma(c, "page_count")));

        // A small change and one far too big for the capped file go into the same save. They must
        // fail together: the file keeps 1 for "early" and gets no "big".
        store.SetInt("early", 2);
        store.SetString("big", new string('x', 200_000));
        store.Save();
        Assert.False(store.Flush(Patience));
        Assert.False(store.IsPersistent);

        var warning = Assert.Single(_log.Warnings);
        Assert.Contains("Could not save settings", warning.Message);
        // The open store keeps answering with the new value while the file still holds the old
        // one.
        Assert.Equal(2, store.GetInt("early"));
        Assert.Equal((true, 1), Peek("early"));
        Assert.False(PeekHas("big"));

        // Lifts the cap on the writer's own connection, because SQLite keeps this limit per
        // connection.
        store.RunOnWriter(c => Pragma(c, "max_page_count = 1000000"));
        // The writer retries by itself; saving again changes nothing it has not got already.
        store.Save();
        Assert.True(store.Flush(Patience));
        Assert.True(store.IsPersistent);

        Assert.Equal((true, 2), Peek("early"));
        Assert.True(PeekHas("big"));
        // Neither the retries nor the recovery may add a second warning to the one from the first
        // failure.
        Assert.Single(_log.Warnings);
    }

    [Fact]
    public void Save_with_nothing_changed_does_not_touch_the_file()
    {
        using var store = OpenFile();
        store.SetInt("a", 1);
        Saved(store);
        // Deleting a key that does not exist must not count as a change, or the save below would
        // run into the lock.
        store.DeleteKey("never-set");

        // Another writer holds the file's write lock, and the store is told not to wait for it: any
        // attempt to write now fails (after a second) and warns.
        store.RunOnWriter(c => c.DefaultTimeout = 1);
        // Without pooling, disposing the connection really closes the file, so nothing lingers
        // when the folder is deleted.
        using var blocker = new SqliteConnection($"Data Source={_dir.PrefsFile};Pooling=False");
        blocker.Open();
        // A non-deferred transaction takes the write lock at once; a deferred one would wait for
        // its first write and block nothing. Variables declared with using are disposed in reverse
        // order, so the lock is gone before the store writes its last changes.
        using var lockHolder = blocker.BeginTransaction(deferred: false);

        store.Save();
        Assert.True(store.Flush(Patience));
        Assert.Empty(_log.Warnings);

        // The counter-check: a real change now fails, which proves that the lock was in force
        // during the quiet save above.
        store.SetInt("a", 2);
        store.Save();
        Assert.False(store.Flush(Patience));
        Assert.Single(_log.Warnings);
    }

    /// <summary>
    /// Each name must have a case in MakeDamagedFile, which throws for a name it does not know.
    /// </summary>
    public static TheoryData<string> Damage() => ["random bytes", "text", "truncated", "wrong table layout", "other program's database"];

    [Theory]
    [MemberData(nameof(Damage))]
    public void Unusable_file_is_moved_aside_and_the_store_starts_empty(string damage)
    {
        byte[] original = MakeDamagedFile(damage);

        var store = OpenFile();
        // The truncated and the wrong-layout files were both written with a "k0", so this also
        // shows that nothing is carried over from the old file.
        Assert.False(store.HasKey("k0"));
        Assert.Equal(5, store.GetInt("k0", 5));

        string moved = Assert.Single(_dir.CorruptFiles());
        Assert.Matches(@"prefs\.db\.corrupt-\d{8}-\d{6}(-\d+)?$", moved);
        Assert.Equal(original, File.ReadAllBytes(moved));
        Assert.Contains(_log.Warnings, w => w.Message.Contains(moved));

        // The replacement is a working file, not a one-off.
        store.SetInt("k0", 6);
        store.Dispose();
        using var reopened = OpenFile();
        Assert.Equal(6, reopened.GetInt("k0"));
        // Still one moved file: the replacement was accepted as a good database when it was opened
        // again.
        Assert.Single(_dir.CorruptFiles());
    }

    [Fact]
    public void Journal_files_move_aside_with_the_damaged_file()
    {
        File.WriteAllBytes(_dir.PrefsFile, RandomBytes(8192, seed: 1));
        byte[] wal = RandomBytes(4096, seed: 2);
        // SQLite looks for its write-ahead log under the database name plus "-wal".
        File.WriteAllBytes(_dir.PrefsFile + "-wal", wal);

        using var store = OpenFile();

        string moved = Assert.Single(_dir.CorruptFiles());
        // The log must take the moved file's full name plus "-wal", so that the two still belong
        // together. CorruptFiles leaves such companions out, which is why it reports a single
        // file.
        Assert.Equal(wal, File.ReadAllBytes(moved + "-wal"));
    }

    [Fact]
    public void Repeated_recovery_never_overwrites_an_earlier_copy()
    {
        byte[] first = RandomBytes(5000, seed: 3), second = RandomBytes(6000, seed: 4);
        File.WriteAllBytes(_dir.PrefsFile, first);
        OpenFile().Dispose();
        File.WriteAllBytes(_dir.PrefsFile, second);
        OpenFile().Dispose();

        // Compared by content, since the names of the two copies and their order do not matter
        // here.
        var contents = _dir.CorruptFiles().Select(File.ReadAllBytes).ToList();
        Assert.Equal(2, contents.Count);
        Assert.Contains(contents, c => c.SequenceEqual(first));
        Assert.Contains(contents, c => c.SequenceEqual(second));
    }

    // An empty file is lost progress (the hostile cases set it aside), so a new store is never left empty:
    // a game killed before its first save leaves a good empty store that reopens without a word.
    [Fact]
    public void A_new_store_is_a_whole_owner_only_file_before_its_first_save()
    {
        using (var store = OpenFile())
        {
            Assert.True(new FileInfo(_dir.PrefsFile).Length > 0);
            if (!OperatingSystem.IsWindows())
            {
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(_dir.PrefsFile));
                store.SetInt("a", 1);
                Saved(store);
                foreach (string side in new[] { "-wal", "-shm" }.Where(s => File.Exists(_dir.PrefsFile + s)))
                    Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(_dir.PrefsFile + side));
            }
        }
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.new*"));

        using var reopened = OpenFile();
        Assert.Empty(_dir.CorruptFiles());
        Assert.Empty(_log.Warnings);
    }

    public static TheoryData<string> UnusableLocations() => ["folder path runs through a file", "settings path is a folder"];

    [Theory]
    [MemberData(nameof(UnusableLocations))]
    public void Unusable_location_falls_back_to_memory(string location)
    {
        string path;
        // One case puts a folder where the database file should be. The other uses a plain file as
        // the parent folder, so the folder for the database cannot be created.
        if (location == "settings path is a folder")
        {
            path = _dir.PrefsFile;
            Directory.CreateDirectory(path);
        }
        else
        {
            string file = Path.Combine(_dir.Path, "plain-file");
            File.WriteAllText(file, "not a folder");
            path = Path.Combine(file, "prefs.db");
        }

        // Calls Open directly, because OpenFile insists on getting a SQLite store.
        using var store = SqlitePrefsStore.Open(path);

        Assert.IsType<MemoryPrefsStore>(store);
        Assert.Single(_log.Warnings);
        store.SetInt("a", 4);
        store.Save();
        Assert.Equal(4, store.GetInt("a"));
        // Not being able to open something is no reason to move it.
        Assert.Empty(_dir.CorruptFiles());
    }

    private byte[] MakeDamagedFile(string damage)
    {
        switch (damage)
        {
            case "random bytes":
                File.WriteAllBytes(_dir.PrefsFile, RandomBytes(16384, seed: 5));
                break;
            case "text":
                File.WriteAllText(_dir.PrefsFile, "volume=0.8\nfullscreen=1\n");
                break;
            case "truncated":
                // The using block ends before the file is read, and Dispose is what writes the
                // 2000 entries. At over 100 characters each they make more than 200,000
                // characters, well past the size check.
                using (var store = OpenFile())
                    for (int i = 0; i < 2000; i++) store.SetString("k" + i, new string('v', 100) + i);
                byte[] whole = File.ReadAllBytes(_dir.PrefsFile);
                Assert.True(whole.Length > 100_000, "the database should span many pages");
                // Keeps the first half, so the SQLite header is intact and the damage lies in the
                // missing pages.
                File.WriteAllBytes(_dir.PrefsFile, whole[..(whole.Length / 2)]);
                break;
            case "wrong table layout":
                // A valid database whose prefs table has other columns, so the file itself opens
                // and just the layout does not fit.
                RawSql("CREATE TABLE prefs (name TEXT, data BLOB); INSERT INTO prefs VALUES ('k0', x'01')");
                break;
            case "other program's database":
                // Also valid, but with no prefs table at all. It must be told apart from an empty
                // file, which is taken as a new store.
                RawSql("CREATE TABLE saves (slot INTEGER PRIMARY KEY, data BLOB)");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(damage), damage, null);
        }
        return File.ReadAllBytes(_dir.PrefsFile);
    }

    private void RawSql(string sql)
    {
        // With pooling the file could stay open after Dispose and, on Windows, keep the store from
        // moving it.
        using var connection = new SqliteConnection($"Data Source={_dir.PrefsFile};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Serves for reading and setting: page_count and max_page_count both answer with one number,
    /// also when a new maximum is assigned.
    /// </summary>
    private static long Pragma(SqliteConnection connection, string pragma)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA " + pragma;
        return Convert.ToInt64(command.ExecuteScalar());
    }

    /// <summary>
    /// A fixed seed gives the same bytes on each run, and different seeds keep the files
    /// distinguishable.
    /// </summary>
    private static byte[] RandomBytes(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }
}
