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
        StepContacts(world);
        var from = new JVector(-5f, 0f, 0f);
        var along = new JVector(1f, 0f, 0f);
        world.DynamicTree.RayCast(from, along, 20f, null, null, out _, out _, out _);
        world.DynamicTree.SweepCastSphere(0.25f, in from, in along, 20f, null, null, out _, out _, out _, out _, out _);
        world.Dispose();
    }

    /// <summary>
    /// Two boxes dropped on a third and onto each other, then pulled away: the library's contact paths (box
    /// faces clipped against each other, several contacts sorted, contacts that end) run here first, not when
    /// the first coils pile up in play (the development build compiled them inside those frames).
    /// </summary>
    private static void StepContacts(World world)
    {
        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(4f, 0.5f, 4f));
        floor.Position = new JVector(0f, -10f, 0f);
        floor.MotionType = Jitter2.Dynamics.MotionType.Static;
        var lower = world.CreateRigidBody();
        lower.AddShape(new BoxShape(1f));
        lower.Position = new JVector(0f, -9.25f, 0f);
        var upper = world.CreateRigidBody();
        upper.AddShape(new BoxShape(1f));
        upper.Position = new JVector(0.2f, -8.26f, 0.1f);
        for (int i = 0; i < 10; i++) world.Step(1f / 60f, multiThread: false);
        upper.Position = new JVector(0f, 20f, 0f);
        lower.Position = new JVector(10f, 20f, 0f);
        for (int i = 0; i < 3; i++) world.Step(1f / 60f, multiThread: false);
    }
}
