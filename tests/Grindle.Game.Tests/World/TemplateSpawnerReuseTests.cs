using Grindle.Engine.Core;
using Grindle.Engine.Rendering;
using Grindle.World;

namespace Grindle.Game.Tests.World;

/// <summary>The spark spawner reuses its copies: each reused copy bursts again, and a running spawner allocates nothing.</summary>
[Collection(AloneCollection.Name)]
public sealed class TemplateSpawnerReuseTests
{
    [Fact]
    public void Reused_copies_burst_again_and_the_running_spawner_allocates_nothing()
    {
        using var f = new GameFixture(frameTime: 0.05f);
        var template = f.Scene.CreateTemplate("Spark");
        var burst = template.AddComponent<ParticleSystem>();
        burst.Looping = false;
        burst.Duration = 0.5f;
        burst.RateOverTime = 0f;
        burst.BurstCount = 8;
        burst.MaxParticles = 8;
        burst.StartLifetime = MinMaxCurve.Between(0.3f, 0.4f);
        var spawner = new Node("Spawner");
        spawner.AddComponent(new TemplateSpawner { spawnTemplate = template });
        var found = new List<ParticleSystem>();

        // Past two whole rings: every copy now alive has been reused at least once.
        f.Frames(500);
        f.Scene.FindAll(found);
        found.Remove(burst);
        Assert.InRange(found.Count, 10, 11);
        // Within the next second one copy is reused, and its burst shows.
        bool burstSeen = false;
        for (int i = 0; i < 20 && !burstSeen; i++)
        {
            f.Frames(1);
            found.Clear();
            f.Scene.FindAll(found);
            foreach (var p in found) burstSeen |= p != burst && p.ParticleCount > 0;
        }
        Assert.True(burstSeen);

        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Frames(200);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
