/*
 * Checks that a trigger overlap gives one enter and one exit to each side still there to hear it,
 * and that ignored layer pairs stop colliding. Setup puts a trigger box and a ball without gravity
 * in a new fixture and gives both a TriggerLog that writes to one shared list, so tests can check
 * who heard what and in which order. Frames have to run before the log is read.
 */
using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Physics;

namespace Grindle.Engine.Tests.Physics;

public sealed class TriggerTests
{
    /// <summary>Writes "Enter Other" / "Exit Other" lines, tagged with its own node's name.</summary>
    private sealed class TriggerLog : Component
    {
        /// <summary>
        /// Null until the caller sets it after AddComponent; events before that are dropped.
        /// </summary>
        public List<string>? lines;
        protected internal override void OnTriggerEnter(Collider other) => lines?.Add($"{Node.Name}: enter {other.Node.Name}");
        protected internal override void OnTriggerExit(Collider other) => lines?.Add($"{Node.Name}: exit {other.Node.Name}");
    }

    private static (EngineFixture F, Collider Door, Rigidbody Ball, List<string> Log) Setup()
    {
        var f = new EngineFixture();
        var log = new List<string>();
        var door = PhysicsScene.Box("Door", new Vector3(0, 0, 5), new Vector3(2, 2, 1), trigger: true);
        door.Node.AddComponent<TriggerLog>().lines = log;
        var ball = PhysicsScene.Ball("Ball", new Vector3(0, 0, 0), 0.3f);
        ball.Node.AddComponent<TriggerLog>().lines = log;
        // Without gravity the ball stays where a test puts it, or flies straight along z.
        ball.UseGravity = false;
        return (f, door, ball, log);
    }

    [Fact]
    public void A_body_passing_through_a_trigger_gets_one_enter_and_one_exit_on_both_sides()
    {
        var (f, _, ball, log) = Setup();
        using var _f = f;
        ball.Velocity = new Vector3(0, 0, 5); // through the 1 m door in about 10 steps
        f.Frames(100);
        Assert.Equal(new[] { "Door: enter Ball", "Ball: enter Door", "Door: exit Ball", "Ball: exit Door" }, log);
        Assert.True(ball.Node.Position.Z > 10f); // the trigger never pushed it
    }

    [Fact]
    public void A_sleeping_body_inside_a_trigger_stays_inside()
    {
        var (f, door, ball, log) = Setup();
        using var _f = f;
        ball.UseGravity = true;
        ball.Node.Position = new Vector3(0, 0, 5);
        // The floor's top is at y -1, so the 0.3 m ball rests at -0.7, inside the door, which
        // spans -1 to 1.
        PhysicsScene.Box("Floor", new Vector3(0, -1.5f, 5), new Vector3(4, 1, 4));
        f.Frames(400);
        Assert.True(ball.IsSleeping);
        // Falling asleep must not count as leaving, so no exit follows.
        Assert.Equal(new[] { "Door: enter Ball", "Ball: enter Door" }, log);
        _ = door;
    }

    public static TheoryData<string> Removals => new() { "disable trigger", "destroy trigger", "deactivate body", "destroy body", "disable body collider", "ignore layers" };

    [Theory]
    [MemberData(nameof(Removals))]
    public void Removing_either_side_ends_the_overlap_with_one_exit(string how)
    {
        var (f, door, ball, log) = Setup();
        using var _f = f;
        ball.Node.Position = new Vector3(0, 0, 5);
        // The enter has to be reported first, or there would be no overlap to end. Clearing the
        // log then leaves only what the removal causes.
        f.Frames(2);
        Assert.Contains("Door: enter Ball", log);
        log.Clear();
        switch (how)
        {
            case "disable trigger": door.Enabled = false; break;
            case "destroy trigger": door.Node.Destroy(); break;
            case "deactivate body": ball.Node.SetActive(false); break;
            case "destroy body": ball.Node.Destroy(); break;
            case "disable body collider": ball.Node.GetComponent<SphereCollider>()!.Enabled = false; break;
            case "ignore layers":
                // The ball leaves the default layer first, so ignoring the pair separates ball and
                // door without switching off the default layer against itself.
                ball.Node.Layer = TestLayers.Props;
                Grindle.Engine.Physics.Physics.IgnoreLayerCollision(TestLayers.Props, Layers.Default);
                break;
        }
        f.Frames(5);
        // The side that went away hears nothing (its node is gone or off) unless only a component was switched off.
        string[] expected = how switch
        {
            "disable trigger" => new[] { "Door: exit Ball", "Ball: exit Door" },
            "destroy trigger" => new[] { "Ball: exit Door" },
            "deactivate body" or "destroy body" => new[] { "Door: exit Ball" },
            _ => new[] { "Door: exit Ball", "Ball: exit Door" },
        };
        // An exact match after five frames also rules out a repeated exit.
        Assert.Equal(expected, log);
    }

    [Fact]
    public void Ignored_layer_pairs_never_collide_and_changes_bite_on_resting_contacts()
    {
        using var f = new EngineFixture();
        var floor = PhysicsScene.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), TestLayers.Ground);
        var coil = PhysicsScene.Ball("Coil", new Vector3(-2, 1, 0), 0.3f, TestLayers.SandCoil);
        var player = PhysicsScene.Ball("Player", new Vector3(2, 1, 0), 0.3f, TestLayers.Player);
        Grindle.Engine.Physics.Physics.IgnoreLayerCollision(TestLayers.Player, TestLayers.SandCoil);
        // Asked in the reverse order of the call above, as the pair has no direction.
        Assert.True(Grindle.Engine.Physics.Physics.GetIgnoreLayerCollision(TestLayers.SandCoil, TestLayers.Player));

        f.Frames(100); // both rest on the floor
        Assert.Equal(0.3f, coil.Node.Position.Y, 1);
        player.Velocity = new Vector3(-4f, 0, 0); // rolls through the coil
        // Without gravity the player keeps its height even past the floor's edge at x -5.
        player.UseGravity = false;
        f.Frames(100);
        Assert.True(player.Node.Position.X < -5f, $"player stopped at {player.Node.Position}");
        Assert.Equal(-2f, coil.Node.Position.X, 1);

        // Switching the floor's pair off while the coil rests on it drops the coil at once.
        Grindle.Engine.Physics.Physics.IgnoreLayerCollision(TestLayers.Ground, TestLayers.SandCoil);
        f.Frames(30);
        // The coil rested at 0.3, so it gets to -0.5 only by passing through the floor's top at y
        // 0.
        Assert.True(coil.Node.Position.Y < -0.5f, $"coil still at {coil.Node.Position}");
        _ = floor;
    }
}
