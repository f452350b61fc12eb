using Grindle.Engine.Storage;
using Grindle.PrefsWriter;

// Writes whole snapshots of settings into one file as fast as it can and prints each generation once its
// Save has returned. The durability tests kill it at a random moment and check the file holds exactly
// one complete snapshot: the last printed one or the one after it.
//
// Usage: Grindle.PrefsWriter <settings file>
// Exits on its own when stdin closes or after a minute, so a crashed test run cannot leave it spinning.

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Grindle.PrefsWriter <settings file>");
    return 2;
}

var stopAt = DateTime.UtcNow.AddMinutes(1);
var watchStdin = new Thread(() =>
{
    while (Console.In.Read() >= 0) { }
    Environment.Exit(0);
});
watchStdin.IsBackground = true;
watchStdin.Start();

using var store = SqlitePrefsStore.Open(args[0]);
if (store is not SqlitePrefsStore)
{
    Console.Error.WriteLine("settings file could not be opened; refusing to write to memory");
    return 3;
}

var stdout = Console.Out;
for (int gen = store.GetInt(SnapshotLayout.GenKey, -1) + 1; DateTime.UtcNow < stopAt; gen++)
{
    SnapshotLayout.Write(store, gen);
    store.Save();
    stdout.WriteLine(gen);
    stdout.Flush();
}
return 0;
