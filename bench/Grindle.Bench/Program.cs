/*
 * Chooses by the first argument between the scene round-trip check, the soak run and, for anything
 * else, BenchmarkDotNet's own switcher, which receives the arguments unchanged.
 */
using BenchmarkDotNet.Running;
using Grindle.Bench;

if (args.Length >= 1 && args[0] == "--round-trips")
{
    int trips = args.Length >= 2 && int.TryParse(args[1], out int t) ? t : 20;
    // Scene names count only as a pair; with just one given, the defaults are used.
    var samples = args.Length >= 4 ? SceneRoundTrips.Measure(trips, args[2], args[3]) : SceneRoundTrips.Measure(trips);
    for (int i = 0; i < samples.Count; i++)
        Console.WriteLine($"trip {i + 1,2}: heap {samples[i].HeapBytes / 1024.0 / 1024.0,8:0.00} MiB, nodes {samples[i].Nodes}");
    Console.WriteLine($"after trip 1 → after trip {samples.Count}: heap {(samples[^1].HeapBytes - samples[0].HeapBytes) / 1024.0:+0;-0} KiB, nodes {samples[^1].Nodes - samples[0].Nodes:+0;-0}");
    return 0;
}

if (args.Length > 0 && args[0] == Soak.Command) return Soak.Run(args);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
