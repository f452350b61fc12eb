using System.Globalization;
using Grindle.StoreProbe;

// Usage:
//   Grindle.StoreProbe fuzz [flips=10000] [seed=1]   flip one random byte of a good store per try
//   Grindle.StoreProbe fuzz-wal [flips=1000] [seed=1]  flip one byte of a -wal holding a save not yet in the file
//   Grindle.StoreProbe locked [frames=600]           what a locked file costs a frame that saves
//   Grindle.StoreProbe saves [saves=500]             what one save costs the frame and the writer
// Works in a temporary folder only; prints its figures and exits 0, or 1 when a check failed.

string command = args.Length > 0 ? args[0] : "";
int Arg(int index, int fallback) =>
    args.Length > index && int.TryParse(args[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : fallback;

return command switch
{
    "fuzz" => FlipFuzz.Run(Arg(1, 10_000), Arg(2, 1)),
    "fuzz-wal" => WalFlipFuzz.Run(Arg(1, 1000), Arg(2, 1)),
    "locked" => LockedFrames.Run(Arg(1, 600)),
    "saves" => SaveCost.Run(Arg(1, 500)),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: Grindle.StoreProbe fuzz [flips] [seed] | fuzz-wal [flips] [seed] | locked [frames] | saves [saves]");
    return 2;
}
