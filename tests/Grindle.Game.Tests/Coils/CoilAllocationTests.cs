using System.Numerics;
using Grindle.Coils;
using Grindle.Engine.Core;
using Grindle.Engine.Hosting;
using Grindle.Engine.Physics;

namespace Grindle.Game.Tests.Coils;

[Collection(AloneCollection.Name)]
public class CoilAllocationTests
{
    // Coils come and go through the pool: spawning one, its flight and its landing make no garbage. The
    // first round lands as many coils as the measured one, so the physics world has already held that many.
    [Fact]
    public void Spawning_and_landing_coils_allocates_nothing_once_warm()
    {
        const int coils = 6;
        var (f, rig) = SandCoilSystemTests.Rig();
        using var _ = f;
        var loop = new FrameLoop(f.Context);
        var landed = new List<SandCoil>();
        rig.System.OnCoilSpawned += landed.Add;
        void SpawnAndLand()
        {
            for (int c = 0; c < coils; c++)
            {
                rig.System.AddSandKg(3f);
                for (int i = 0; i < 40; i++) loop.RunFrame(1f / 60f);
            }
        }
        void BackToPool()
        {
            // As sold coils go.
            foreach (var coil in landed) coil.Release!(coil);
            landed.Clear();
            landed.Capacity = coils;
            for (int i = 0; i < 10; i++) loop.RunFrame(1f / 60f);
            Assert.Equal(0, rig.System.WorldCoilCount);
        }
        SpawnAndLand();
        Assert.Equal(coils, rig.System.WorldCoilCount);

        // A garbage-making spawn or landing shows in every round; the physics library's shared pools, which
        // other tests in this process have used, may still grow once in the first measured round.
        long bytes = -1;
        for (int round = 0; round < 3 && bytes != 0; round++)
        {
            BackToPool();
            long before = GC.GetAllocatedBytesForCurrentThread();
            SpawnAndLand();
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(coils, rig.System.WorldCoilCount);
            Assert.All(landed, c => Assert.Equal(CoilState.World, c.State));
        }
        Assert.Equal(0, bytes);
    }

    // A coil dropped from the hand carries the hand's smaller scale into the pool. Handed out again it comes
    // back at the template's size, as a fresh clone would, and its pick sphere is not rebuilt for it.
    [Fact]
    public void Coils_back_from_the_hand_spawn_at_template_size_without_garbage()
    {
        const int coils = 4;
        var (f, rig) = SandCoilSystemTests.Rig();
        using var _ = f;
        var loop = new FrameLoop(f.Context);
        var landed = new List<SandCoil>(coils);
        rig.System.OnCoilSpawned += landed.Add;
        void SpawnAndLand()
        {
            for (int c = 0; c < coils; c++)
            {
                rig.System.AddSandKg(3f);
                for (int i = 0; i < 40; i++) loop.RunFrame(1f / 60f);
            }
        }
        SpawnAndLand();
        foreach (var coil in landed)
        {
            coil.Node.LocalScale = new Vector3(0.65f);
            coil.CaptureWorldScale();
            coil.Release!(coil);
        }
        landed.Clear();
        for (int i = 0; i < 10; i++) loop.RunFrame(1f / 60f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        SpawnAndLand();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        var size = rig.System.sandCoilPrefab!.LocalScale;
        Assert.Equal(coils, landed.Count);
        Assert.All(landed, c => Assert.Equal(size, c.Node.LossyScale));
        Assert.Equal(0, bytes);
    }

    // The carry loop a player repeats all game: pick three coils, drop them at the machine (the screen counts
    // up, the pile fades in), sell, and let the fan blow the pile away. The drop batches, routine handles and
    // bodies are made at load, so nothing here makes garbage. The coils are spawned outside the measured
    // part; the first round may still grow lists the scene shares (its root list, a label's buffer), while a
    // step that makes garbage shows in every round.
    [Fact]
    public void Picking_dropping_and_selling_allocate_nothing()
    {
        using var r = SellMachineTests.Rig.Start();
        var system = r.Coils.System;
        var f = r.F;
        var coils = new SandCoil[3];
        long bytes = -1;
        for (int round = 0; round < 3 && bytes != 0; round++)
        {
            // Coils come out of the tool, which works in TOOL mode only (the picks switched to CARRY).
            system.SetMode(SandCoilSystem.ActivityMode.Tool);
            for (int i = 0; i < coils.Length; i++) coils[i] = r.Coils.SpawnLanded(f);
            int sales = r.Completed;

            long before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var coil in coils) system.TryPick(coil);
            f.Frames(30);
            system.DropAllHeld();
            f.Frames(90);
            int deposited = r.Machine.CoilCount;
            r.Machine.TrySell();
            for (int i = 0; i < 400 && r.Completed == sales; i++) f.Frames(1);
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(coils.Length, deposited);
            Assert.Equal(sales + 1, r.Completed);
            Assert.Equal(0, system.HeldCoilCount);
            Assert.Equal(0, r.Machine.CoilCount);
        }
        Assert.Equal(0, bytes);
    }

    // The pool holds hundreds of coils whose pick spheres were switched off at load: their parked physics
    // bodies must cost nothing later (they once sat as active bodies until the engine put them to sleep a
    // second in, some 30 KB at once).
    [Fact]
    public void Switched_off_pick_spheres_cost_nothing_in_the_seconds_after()
    {
        using var f = new GameFixture();
        var spheres = new List<SphereCollider>();
        for (int i = 0; i < 400; i++)
        {
            var node = f.Scene.CreateNode("Parked " + i);
            node.Position = new Vector3(0f, -1000f, 0f);
            var sphere = node.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
            sphere.Radius = 0.95f;
            spheres.Add(sphere);
        }
        var loop = new FrameLoop(f.Context);
        loop.RunFrame(1f / 60f);
        foreach (var sphere in spheres) sphere.Enabled = false;
        // The frames of the switch itself (the broad phase lets go of them) are load, not play.
        for (int i = 0; i < 5; i++) loop.RunFrame(1f / 60f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 150; i++) loop.RunFrame(1f / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
