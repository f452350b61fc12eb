using Grindle.Engine.Core;
using Grindle.Engine.Hosting;
using Grindle.Engine.Storage;
using Grindle.Platform.Network;
using Grindle.Scenes;
using Grindle.Startup;

namespace Grindle.Bench;

/// <summary>
/// Leak check of scene changes: menu ↔ gameplay round trips, headless. After each trip it forces a full
/// collection and notes the managed heap and the live nodes (active scene plus kept nodes); a sound loader
/// ends every trip where the first one ended. Run: <c>dotnet run -c Release --project bench/Grindle.Bench -- --round-trips 20</c>.
/// </summary>
public static class SceneRoundTrips
{
    public static IReadOnlyList<(long HeapBytes, int Nodes)> Measure(int trips, string first = GameScenes.MainMenu, string second = GameScenes.Gameplay)
    {
        var context = new EngineContext(1);
        using var scope = context.MakeCurrent();
        GameRegistration.Install(context);
        context.SetService<INetworkReachability>(new FixedNetworkReachability(NetworkReachability.ReachableViaLocalAreaNetwork));
        GameScenes.RegisterAll(context.Scenes);
        using var host = HeadlessHost.Create(context, 1f / 60f);
        Prefs.SetInt("ProfileMade", 1);
        var samples = new List<(long, int)>();
        for (int i = 0; i < trips; i++)
        {
            context.Scenes.LoadImmediately(first);
            host.RunFrames(30);
            context.Scenes.LoadImmediately(second);
            host.RunFrames(30);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            samples.Add((GC.GetTotalMemory(forceFullCollection: true), CountNodes(context)));
        }
        return samples;
    }

    private static int CountNodes(EngineContext context)
    {
        int n = 0;
        void Walk(Node node)
        {
            n++;
            foreach (var c in node.Children) Walk(c);
        }
        foreach (var r in context.Scenes.ActiveScene!.RootNodes) Walk(r);
        foreach (var r in context.Scenes.Persistent.RootNodes) Walk(r);
        return n;
    }
}
