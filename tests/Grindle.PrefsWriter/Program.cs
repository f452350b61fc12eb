using Grindle.KillTests;
using Grindle.PrefsWriter;

// Writes whole snapshots of settings into one file as fast as it can and prints each generation once it
// is on disk. The durability tests kill it at a random moment and check the file holds exactly
// one complete snapshot: the last printed one or the one after it.
//
// Usage: Grindle.PrefsWriter <settings file>
// Exits on its own when stdin closes or after a minute, so a crashed test run cannot leave it spinning.

if (!KilledChild.UsageIsRight(args, "Grindle.PrefsWriter")) return 2;
var stopAt = KilledChild.ExitWhenStdinCloses(TimeSpan.FromMinutes(1));
using var store = KilledChild.OpenSettings(args[0], "refusing to write to memory");
if (store is null) return 3;

var stdout = Console.Out;
for (int gen = store.GetInt(SnapshotLayout.GenKey, -1) + 1; DateTime.UtcNow < stopAt; gen++)
{
    SnapshotLayout.Write(store, gen);
    store.Save();
    // Saves are written in the background; report a generation only once it is on disk.
    if (!store.Flush(TimeSpan.FromSeconds(30)))
    {
        Console.Error.WriteLine($"generation {gen} could not be saved: {store.PersistenceProblem}");
        return 4;
    }
    stdout.WriteLine(gen);
    stdout.Flush();
}
return 0;
