using System.Buffers.Binary;
using System.Diagnostics;
using Grindle.Engine.Storage;
using Microsoft.Data.Sqlite;
using static Grindle.Engine.Tests.Storage.HostileStore;

namespace Grindle.Engine.Tests.Storage;

/// <summary>
/// Every damaged, hostile or locked settings file either loads exactly what the game wrote, or is set
/// aside with one warning and the game starts from defaults, or — when it cannot be written — is shown
/// read-only or not at all, and the store says it is not keeping progress. Never a silent change, never
/// a hang.
/// </summary>
public sealed class HostileStoreTests : IDisposable
{
    // A hang guard, not a timing check: a healthy open takes milliseconds; a hang is what is looked for.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    public enum Outcome
    {
        /// <summary>Everything loads as written (bar the rows named in a warning), and saving works.</summary>
        Exact,

        /// <summary>The file is moved to a dated name with a warning; the store starts empty and saves.</summary>
        SetAside,

        /// <summary>The file is damaged but every row proves itself: moved aside with a warning, values kept.</summary>
        Kept,

        /// <summary>Some rows fail their own checks: the file is moved aside with one warning naming what was lost;
        /// every row that proves itself is kept and saved to a fresh file.</summary>
        Partial,

        /// <summary>A later save in the journal is damaged: the last whole one loads, with a warning saying so.</summary>
        Older,

        /// <summary>The values are shown but nothing is written; the store says progress is not kept.</summary>
        ReadOnly,

        /// <summary>Nothing can be read; nothing is touched; the store says progress is not kept.</summary>
        MemoryOnly,
    }

    /// <summary>
    /// One case. <paramref name="Build"/> stages the file and may return something to hold (a lock) while
    /// the store opens. <paramref name="Expect"/> overrides what a getter returns (defaults: 5, "none", -1).
    /// </summary>
    public sealed record Case(
        string Name,
        Func<HostileStore, IDisposable?> Build,
        Outcome Outcome,
        string? Warning = null,
        Dictionary<string, object>? Expect = null,
        bool ReadOnlyFolder = false)
    {
        public override string ToString() => Name;
    }

    private static IDisposable? Done(Action action)
    {
        action();
        return null;
    }

    private static readonly Case[] Cases =
    [
        // A damaged key index would steer the next save to a second row with the same key: the full
        // integrity check sees it (the quick one does not), and every save builds a fresh table anyway.
        new("older file: divider in the key index damaged", h => Done(() => { h.WriteUnchecked(filler: 400); h.DamageFirstDivider(); }),
            Outcome.SetAside, Warning: "not in PRIMARY KEY order"),
        // In the game's file the damaged divider is a row of its own (a key index keeps rows in its inner
        // pages too): that row fails its checksum and is named; every other row proves itself and is kept.
        new("game file: divider in the key index damaged", h => Done(() => { h.WriteChecked(filler: 400); h.DamageFirstDivider(); }),
            Outcome.Partial, Warning: "not in PRIMARY KEY order"),
        // Damage outside the rows, while every row still proves itself: the values are kept, the file is not.
        new("game file: the header's free-page count off by one", h => Done(() =>
            {
                h.WriteChecked();
                h.Edit(b => BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(36), BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(36)) + 1));
            }),
            Outcome.Kept, Warning: "every setting in it checked out"),

        // Leftover journals: a plain SQLite open recovers them, and so must the game.
        new("game file: random bytes as prefs.db-journal", h => Done(() => { h.WriteChecked(); File.WriteAllBytes(h.Path + "-journal", Noise(3000, 1)); }),
            Outcome.Exact),
        new("older file: random bytes as prefs.db-journal", h => Done(() => { h.WriteUnchecked(); File.WriteAllBytes(h.Path + "-journal", Noise(3000, 2)); }),
            Outcome.Exact, Warning: "without checksums"),
        new("game file: journal of a writer killed mid-save", h => Done(() => { h.WriteChecked(); h.LeaveHotJournal(); }),
            Outcome.Exact),
        new("older file: journal of a writer killed mid-save", h => Done(() => { h.WriteUnchecked(); h.LeaveHotJournal(); }),
            Outcome.Exact, Warning: "without checksums"),

        // A save committed to the -wal but not yet copied into the file (the game killed right after it).
        new("a later save left in the -wal", h => Done(() => { h.WriteChecked(); h.LeaveSaveInWal(77); }),
            Outcome.Exact, Expect: new() { [Cash] = 77 }),
        new("a later save in the -wal, cut off inside its last frame (killed mid-save)", h => Done(() =>
            {
                h.WriteChecked();
                h.LeaveSaveInWal(77);
                h.ResizeWal(n => n - 100);
            }),
            Outcome.Exact),
        new("a later save in the -wal, one byte of a page flipped", h => Done(() =>
            {
                h.WriteChecked();
                h.LeaveSaveInWal(77);
                h.EditWal(b => b[HostileStore.WalHeaderLength + 24 + 200] ^= 0x10);
            }),
            Outcome.Older, Warning: "older save"),
        new("a later save in the -wal, its last frame's salt flipped", h => Done(() =>
            {
                h.WriteChecked();
                h.LeaveSaveInWal(77);
                int frame = h.WalFrameLength();
                h.EditWal(b => b[HostileStore.WalHeaderLength + ((b.Length - HostileStore.WalHeaderLength) / frame - 1) * frame + 8] ^= 0x01);
            }),
            Outcome.Older, Warning: "older save"),
        new("a later save in the -wal, the -wal's header flipped", h => Done(() =>
            {
                h.WriteChecked();
                h.LeaveSaveInWal(77);
                h.EditWal(b => b[12] ^= 0x01);
            }),
            Outcome.Older, Warning: "older save"),

        // Locks held by another program when the game starts.
        new("another program holds an exclusive lock at start", h => { h.WriteChecked(); return ExclusiveLock(h.Path); },
            Outcome.ReadOnly, Warning: "in use by another program"),
        new("an exclusive lock at start on an older file", h => { h.WriteUnchecked(); return ExclusiveLock(h.Path); },
            Outcome.MemoryOnly, Warning: "in use by another program"),
        new("another program holds the write lock at start", h => { h.WriteChecked(); return WriteLock(h.Path); },
            Outcome.Exact),

        // Rows the game did not write: skipped by name, the rest loads.
        new("older file: a blob key shadows the balance", h => Done(() => { h.WriteUnchecked(); h.Sql($"INSERT INTO prefs VALUES (CAST('{Cash}' AS BLOB), 1, 999)"); }),
            Outcome.Exact, Warning: $"blob key '{Cash}'"),
        new("game file: a blob key shadows the balance", h => Done(() => { h.WriteChecked(); h.Sql($"INSERT INTO prefs VALUES (CAST('{Cash}' AS BLOB), 1, 999, 0)"); }),
            Outcome.Exact, Warning: $"blob key '{Cash}'"),
        new("older rowid layout: a row with a NULL key", h => Done(() =>
            {
                h.WriteUnchecked(table: "CREATE TABLE prefs (key TEXT PRIMARY KEY, type INTEGER NOT NULL, value)");
                h.Sql("INSERT INTO prefs VALUES (NULL, 1, 5)");
            }),
            Outcome.Exact, Warning: "a setting with no key"),
        new("older file: a kind stored as text", h => Done(() => { h.WriteUnchecked(); h.Sql("INSERT INTO prefs VALUES ('Odd', 'one', 5)"); }),
            Outcome.Exact, Warning: "'Odd' (its kind is the text \"one\")"),
        new("game file: a row from a newer version is kept", h => Done(() =>
            {
                h.WriteChecked();
                h.Sql($"INSERT INTO prefs VALUES ('Future', 7, x'0102', {ChecksumOf("Future", 7, new byte[] { 1, 2 })})");
                h.FixHeaderSum();
            }),
            Outcome.Exact, Warning: "'Future' (kind 7 is unknown to this version)"),

        // Layouts that convert or rewrite what is stored.
        new("value column declared TEXT", h => Done(() => h.WriteUnchecked(table: "CREATE TABLE prefs (key TEXT NOT NULL PRIMARY KEY, type INTEGER NOT NULL, value TEXT) WITHOUT ROWID")),
            Outcome.SetAside, Warning: "declared TEXT"),
        new("value column declared REAL", h => Done(() => h.WriteUnchecked(table: "CREATE TABLE prefs (key TEXT NOT NULL PRIMARY KEY, type INTEGER NOT NULL, value REAL) WITHOUT ROWID")),
            Outcome.SetAside, Warning: "declared REAL"),
        new("STRICT table with a TEXT value column", h => Done(() => h.WriteUnchecked(table: "CREATE TABLE prefs (key TEXT NOT NULL PRIMARY KEY, type INTEGER NOT NULL, value TEXT) STRICT, WITHOUT ROWID")),
            Outcome.SetAside, Warning: "declared TEXT"),
        new("a trigger rewrites saved values", h => Done(() =>
            {
                h.WriteUnchecked();
                h.Sql("CREATE TRIGGER zero AFTER UPDATE ON prefs BEGIN UPDATE prefs SET value = 0 WHERE key = NEW.key; END");
            }),
            Outcome.SetAside, Warning: "unexpected trigger 'zero'"),

        // Nowhere to write: show what is there, say it will not be kept.
        new("read-only folder after a clean exit (game file)", h => Done(() => h.WriteChecked()), Outcome.ReadOnly, ReadOnlyFolder: true),
        new("read-only folder after a clean exit (older file)", h => Done(() => h.WriteUnchecked()), Outcome.ReadOnly, ReadOnlyFolder: true),
        new("a folder named prefs.db-wal", h => Done(() => { h.WriteChecked(); Directory.CreateDirectory(h.Path + "-wal"); }),
            Outcome.ReadOnly, Warning: "'prefs.db-wal' is in the way"),
        new("a folder named prefs.db-journal", h => Done(() => { h.WriteChecked(); Directory.CreateDirectory(h.Path + "-journal"); }),
            Outcome.ReadOnly, Warning: "'prefs.db-journal' is in the way"),
        new("prefs.db-wal is a FIFO", h => Done(() => { h.WriteChecked(); MakeFifo(h.Path + "-wal"); }),
            Outcome.ReadOnly, Warning: "'prefs.db-wal' is in the way"),
        new("prefs.db is a FIFO", h => Done(() => MakeFifo(h.Path)), Outcome.MemoryOnly, Warning: "not a regular file"),

        // Size, header and content that disagree with what was written.
        new("the last byte cut off", h => Done(() => { h.WriteChecked(); h.Resize(n => n - 1); }), Outcome.SetAside, Warning: "whole number"),
        new("the last page cut off", h => Done(() => { h.WriteChecked(filler: 200); h.Resize(n => n - 4096); }), Outcome.SetAside, Warning: "header says"),
        new("one byte appended", h => Done(() => { h.WriteChecked(); h.Resize(n => n + 1); }), Outcome.SetAside, Warning: "whole number"),
        new("the balance's byte flipped (66 to 67)", h => Done(() => { h.WriteChecked(); int at = h.CashValueOffset(); h.Edit(b => b[at] = 67); }),
            Outcome.Partial, Warning: $"lost 1 setting(s): '{Cash}'", Expect: new() { [Cash] = 5 }),
        new("the shapes row's checksum broken", h => Done(() => { h.WriteChecked(); h.Sql($"UPDATE prefs SET crc = crc + 1 WHERE key = '{Shapes}'"); }),
            Outcome.Partial, Warning: $"lost 1 setting(s): '{Shapes}'", Expect: new() { [Shapes] = "none" }),
        new("the header's sum damaged, every row intact", h => Done(() => { h.WriteChecked(); h.Sql("PRAGMA user_version = 12345"); }),
            Outcome.Partial, Warning: "checksum in its header"),
        new("prefs.db is empty (0 bytes)", h => Done(() => File.WriteAllBytes(h.Path, [])), Outcome.SetAside, Warning: "empty"),
        new("the settings table dropped", h => Done(() => { h.WriteChecked(); h.Sql("DROP TABLE prefs"); }),
            Outcome.SetAside, Warning: "table is missing"),
        new("the page size in the header zeroed", h => Done(() => { h.WriteChecked(); h.Edit(b => { b[16] = 0; b[17] = 0; }); }),
            Outcome.SetAside, Warning: "page size"),
        new("the header's magic damaged", h => Done(() => { h.WriteChecked(); h.Edit(b => b[3] ^= 0x20); }),
            Outcome.SetAside, Warning: "SQLite header"),
        new("the balance's row deleted by hand", h => Done(() => { h.WriteChecked(); h.Sql($"DELETE FROM prefs WHERE key = '{Cash}'"); }),
            Outcome.Partial, Warning: "checksum in its header", Expect: new() { [Cash] = 5 }),
        new("the balance raised by hand", h => Done(() => { h.WriteChecked(); h.Sql($"UPDATE prefs SET value = 9999 WHERE key = '{Cash}'"); }),
            Outcome.Partial, Warning: $"lost 1 setting(s): '{Cash}'", Expect: new() { [Cash] = 5 }),

        // Kinds and values the game cannot read: named, not guessed at.
        new("kind 2^32 + 1 is not an int", h => Done(() => { h.WriteUnchecked(); h.Sql($"UPDATE prefs SET type = 4294967297 WHERE key = '{Cash}'"); }),
            Outcome.Exact, Warning: $"'{Cash}' (kind 4294967297 is unknown", Expect: new() { [Cash] = 5 }),
        new("an int that does not fit 32 bits", h => Done(() => { h.WriteUnchecked(); h.Sql($"UPDATE prefs SET value = 1099511627776 WHERE key = '{Cash}'"); }),
            Outcome.Exact, Warning: "does not fit 32 bits", Expect: new() { [Cash] = 5 }),
        new("the balance stored as a float", h => Done(() => { h.WriteUnchecked(); h.Sql($"UPDATE prefs SET type = 2, value = 66.0 WHERE key = '{Cash}'"); }),
            Outcome.Exact, Warning: $"'{Cash}' holds a float, not an int", Expect: new() { [Cash] = 5 }),
    ];

    // By name, so each case shows (and reruns) on its own.
    public static TheoryData<string> AllCases() => new(Cases.Select(c => c.Name));

    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [MemberData(nameof(AllCases))]
    public void Hostile_store_loads_exactly_or_is_set_aside_loudly(string name)
    {
        var c = Cases.Single(x => x.Name == name);
        var h = new HostileStore(_dir);
        using var log = new LogCapture();
        byte[]? before;
        IPrefsStore store;
        using (var held = c.Build(h))
        {
            before = FileKinds.Of(h.Path) == FileKind.Regular ? h.Bytes() : null;
            var options = PrefsOpenOptions.Default with { AssumeReadOnlyFolder = c.ReadOnlyFolder };
            store = Guarded(() => log.InContext(() => SqlitePrefsStore.Open(h.Path, options)), $"{c.Name}: opening the store hung");
        }

        var expect = new Dictionary<string, object>(GoodValues);
        foreach (var (key, value) in c.Expect ?? new()) expect[key] = value;
        if (c.Outcome is Outcome.SetAside or Outcome.MemoryOnly) expect = new() { [Cash] = 5, [Shapes] = "none", [Volume] = -1f };

        using (store)
        {
            Assert.True(expect[Cash].Equals(store.GetInt(Cash, 5)),
                $"{c.Name}: balance {store.GetInt(Cash, 5)}, expected {expect[Cash]}; warnings: {string.Join(" | ", log.Warnings.Select(w => w.Message))}");
            Assert.Equal(expect[Shapes], store.GetString(Shapes, "none"));
            Assert.Equal(expect[Volume], store.GetFloat(Volume, -1f));

            var warnings = log.Warnings.Select(w => w.Message).ToList();
            Assert.All(warnings, w => Assert.False(w.EndsWith("..", StringComparison.Ordinal), $"double stop: {w}"));
            Assert.Equal(warnings.Count, warnings.Distinct().Count());
            if (c.Warning is { } fragment)
                Assert.True(warnings.Any(w => w.Contains(fragment, StringComparison.Ordinal)), $"{c.Name}: no warning with \"{fragment}\" in [{string.Join(" | ", warnings)}]");

            switch (c.Outcome)
            {
                case Outcome.Exact:
                    Assert.IsType<SqlitePrefsStore>(store);
                    Assert.True(store.IsPersistent, store.PersistenceProblem);
                    Assert.Empty(_dir.CorruptFiles());
                    if (c.Warning is null) Assert.Empty(warnings);
                    break;
                case Outcome.SetAside or Outcome.Kept or Outcome.Partial:
                    Assert.IsType<SqlitePrefsStore>(store);
                    Assert.True(store.IsPersistent, store.PersistenceProblem);
                    string moved = Assert.Single(_dir.CorruptFiles());
                    Assert.Matches(@"prefs\.db\.corrupt-\d{8}-\d{6}(-\d+)?$", moved);
                    Assert.Equal(before, File.ReadAllBytes(moved));
                    Assert.Contains(moved, Assert.Single(warnings));
                    break;
                case Outcome.Older:
                    Assert.IsType<SqlitePrefsStore>(store);
                    Assert.True(store.IsPersistent, store.PersistenceProblem);
                    Assert.Empty(_dir.CorruptFiles());
                    Assert.Single(warnings);
                    break;
                default:
                    Assert.IsType<MemoryPrefsStore>(store);
                    Assert.False(store.IsPersistent);
                    Assert.NotEmpty(store.PersistenceProblem);
                    Assert.Empty(_dir.CorruptFiles());
                    Assert.Contains(warnings, w => w.Contains("not be kept", StringComparison.Ordinal));
                    break;
            }

            store.SetInt(Cash, 67);
            store.Save();
        }

        if (c.Outcome is Outcome.ReadOnly or Outcome.MemoryOnly)
        {
            // Nothing was written or moved: the file is as the case left it.
            if (before is not null) Assert.Equal(before, h.Bytes());
            return;
        }

        // Saving works from here on, and a reopen finds exactly what was saved, each key once.
        using var reopened = Assert.IsType<SqlitePrefsStore>(SqlitePrefsStore.Open(h.Path));
        Assert.Equal(67, reopened.GetInt(Cash, 5));
        if (c.Outcome is Outcome.Exact or Outcome.Kept or Outcome.Partial or Outcome.Older)
            Assert.Equal(expect[Shapes], reopened.GetString(Shapes, "none"));
        Assert.Equal(1, CountRows(h.Path, Cash));
    }

    [Fact]
    public void A_row_from_a_newer_version_stays_in_the_file_through_saves()
    {
        var h = new HostileStore(_dir);
        h.WriteChecked();
        h.Sql($"INSERT INTO prefs VALUES ('Future', 7, x'0102', {ChecksumOf("Future", 7, new byte[] { 1, 2 })})");
        h.FixHeaderSum();

        using (var log = new LogCapture())
        using (var store = SqlitePrefsStore.Open(h.Path))
        {
            store.SetInt(Cash, 70);
            store.Save();
        }

        Assert.Equal(1, CountRows(h.Path, "Future"));
        using var again = new LogCapture();
        using var reopened = SqlitePrefsStore.Open(h.Path);
        Assert.Equal(70, reopened.GetInt(Cash));
        Assert.Contains(again.Warnings, w => w.Message.Contains("'Future'", StringComparison.Ordinal));
        Assert.Empty(_dir.CorruptFiles());
    }

    [Fact]
    public void A_locked_file_never_holds_up_a_save_and_the_store_says_it_is_not_saving()
    {
        var h = new HostileStore(_dir);
        h.WriteChecked();
        using var log = new LogCapture();
        var options = PrefsOpenOptions.Default with { SaveBusySeconds = 1, RetryDelay = TimeSpan.FromMilliseconds(100) };
        using var store = Assert.IsType<SqlitePrefsStore>(SqlitePrefsStore.Open(h.Path, options));

        using (WriteLock(h.Path))
        {
            // Saving while the lock is held returns without touching the file (a hang guard, not a timer).
            Guarded(() =>
            {
                for (int i = 0; i < 50; i++)
                {
                    store.SetInt(Cash, 100 + i);
                    store.Save();
                }
                return 0;
            }, "Save waited for the locked file");
            Assert.False(store.Flush(Patience));
            Assert.False(store.IsPersistent);
            Assert.Contains("in use by another program", store.PersistenceProblem);
            Assert.Single(log.Warnings);
        }

        // Once the lock is gone the writer gets through by itself, with the latest snapshot.
        Assert.True(store.Flush(Patience), store.PersistenceProblem);
        Assert.True(store.IsPersistent);
        using var other = Assert.IsType<SqlitePrefsStore>(SqlitePrefsStore.Open(h.Path));
        Assert.Equal(149, other.GetInt(Cash));
    }

    /// <summary>Runs <paramref name="work"/> on a thread of its own and fails the test if it does not finish.</summary>
    private static T Guarded<T>(Func<T> work, string hung)
    {
        T result = default!;
        Exception? error = null;
        var thread = new Thread(() =>
        {
            try { result = work(); }
            catch (Exception e) { error = e; }
        })
        { IsBackground = true };
        thread.Start();
        Assert.True(thread.Join(Patience), hung);
        if (error is not null) throw new InvalidOperationException("guarded work failed", error);
        return result;
    }

    private static long CountRows(string path, string key)
    {
        using var connection = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM prefs WHERE key = $key";
        command.Parameters.AddWithValue("$key", key);
        return (long)command.ExecuteScalar()!;
    }

    private static byte[] Noise(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    private static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>Another connection holding the file exclusively (readers too are shut out).</summary>
    private static SqliteConnection ExclusiveLock(string path)
    {
        var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE; COMMIT;";
        command.ExecuteNonQuery();
        return connection;
    }

    /// <summary>Another connection in the middle of a write transaction (readers may go on).</summary>
    private static Held WriteLock(string path)
    {
        var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        var transaction = connection.BeginTransaction(deferred: false);
        return new Held(transaction, connection);
    }

    private sealed class Held(params IDisposable[] parts) : IDisposable
    {
        public void Dispose()
        {
            foreach (var part in parts) part.Dispose();
        }
    }
}
