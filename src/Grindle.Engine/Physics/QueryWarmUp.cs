using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Grindle.Engine.Physics;

/// <summary>
/// Runs each kind of query the game asks once, on a throwaway world with a box and a sphere in it, when the
/// physics starts. The library sets up its query helpers on their first use; ahead-of-time compiled, nothing
/// does that earlier, so the first coil under the crosshair allocated some 5 KB in the middle of play.
/// </summary>
internal static class QueryWarmUp
{
    private static bool _done;

    public static void Run()
    {
        if (_done) return;
        _done = true;
        var world = new World();
        var box = world.CreateRigidBody();
        box.AddShape(new BoxShape(1f));
        box.MotionType = Jitter2.Dynamics.MotionType.Static;
        var ball = world.CreateRigidBody();
        ball.AddShape(new SphereShape(0.5f));
        ball.Position = new JVector(3f, 0f, 0f);
        ball.MotionType = Jitter2.Dynamics.MotionType.Static;
        world.Step(1f / 60f, multiThread: false);
        var from = new JVector(-5f, 0f, 0f);
        var along = new JVector(1f, 0f, 0f);
        world.DynamicTree.RayCast(from, along, 20f, null, null, out _, out _, out _);
        world.DynamicTree.SweepCastSphere(0.25f, in from, in along, 20f, null, null, out _, out _, out _, out _, out _);
        world.Dispose();
    }
}
