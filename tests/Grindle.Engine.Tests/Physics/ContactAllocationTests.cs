using System.Numerics;
using Grindle.Engine.Physics;

namespace Grindle.Engine.Tests.Physics;

[Collection(AloneCollection.Name)]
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
        PhysicsScene.Box("Warm-up ground", new Vector3(-6f, 0f, 0f), new Vector3(2f, 0.2f, 2f));
        int piece = 0, landed = 0;
        // One pass drops the ball on a dozen fresh pieces of ground: pairs of shapes the world never saw.
        long Pass(int pieces)
        {
            long bytes = 0;
            for (int i = 0; i < pieces; i++, piece++)
            {
                var x = piece * 3f;
                PhysicsScene.Box($"Ground {piece}", new Vector3(x, 0f, 0f), new Vector3(2f, 0.2f, 2f));
                ball.Node.Position = new Vector3(x, 0.6f, 0f);
                ball.Velocity = Vector3.Zero;
                f.Frames(1);
                long before = GC.GetAllocatedBytesForCurrentThread();
                f.Frames(30);
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                if (ball.Node.Position.Y < 0.5f) landed++;
            }
            return bytes;
        }
        // Warm up on one piece, again and again: it compiles and sizes the ball's own sets, but adds no new
        // pair after the first drop. The library's contact tables grow on a new pair's first arrival, so
        // the fresh pieces after must find them sized already.
        for (int i = 0; i < 3; i++)
        {
            ball.Node.Position = new Vector3(-6f, 0.6f, 0f);
            ball.Velocity = Vector3.Zero;
            f.Frames(31);
        }
        Assert.True(ball.Node.Position.Y < 0.5f);
        long bytes = Pass(12);
        Assert.Equal(piece, landed); // the ball came to rest on every piece
        Assert.Equal(0, bytes);
    }
}
