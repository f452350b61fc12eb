using System.Numerics;
using Grindle.Engine.Physics;

namespace Grindle.Engine.Tests.Physics;

public class ContactAllocationTests
{
    [Fact]
    public void The_physics_library_still_has_every_collection_that_is_sized_up_front() =>
        Assert.True(BodyContactReserve.Available);

    [Fact]
    public void A_ball_landing_on_ground_it_never_touched_allocates_nothing_while_stepping()
    {
        using var f = new EngineFixture(frameTime: 0.02f);
        var ball = PhysicsScene.Ball("Ball", new Vector3(0f, 0.6f, 0f));
        long bytes = 0;
        int contacts = 0;
        for (int round = 0; round < 24; round++)
        {
            // Each round a fresh piece of ground: a pair of shapes the world has never seen.
            var x = round * 3f;
            PhysicsScene.Box($"Ground {round}", new Vector3(x, 0f, 0f), new Vector3(2f, 0.2f, 2f));
            ball.Node.Position = new Vector3(x, 0.6f, 0f);
            ball.Velocity = Vector3.Zero;
            f.Frames(1);
            long before = GC.GetAllocatedBytesForCurrentThread();
            f.Frames(30);
            long after = GC.GetAllocatedBytesForCurrentThread();
            if (round >= 2) bytes += after - before; // the first rounds compile and size per-body sets
            if (ball.Node.Position.Y < 0.5f) contacts++;
        }
        Assert.Equal(24, contacts); // the ball came to rest on every piece
        Assert.Equal(0, bytes);
    }
}
