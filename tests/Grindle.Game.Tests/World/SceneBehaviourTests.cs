/*
 * Tests doors, a spinner, a spawner, enable and disable relays and an object remover on nodes
 * built in code. Each test opens its own GameFixture first, because nodes are created without
 * naming a context, and then compares state after a known number of frames or straight after a
 * call. Doorway and Visitor serve the door tests: visitors are moved by setting their position, so
 * the door learns of them through its trigger and not by a direct call. CallLog records what the
 * relays call and marks the spawner's copies so they can be counted.
 */
using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Events;
using Grindle.Engine.Physics;
using Grindle.Engine.Tweening;
using Grindle.Startup;
using Grindle.World;

namespace Grindle.Game.Tests.World;

public sealed class SceneBehaviourTests
{
    /// <summary>A doorway trigger at the origin with one panel that slides 2 m up in 0.2 s.</summary>
    private static (Doors Doors, TweenAnimation Panel) Doorway()
    {
        var door = new Node("Door");
        // Reaches 1 m from the origin along X and Z, so a visitor parked at z = 20 is well
        // outside.
        door.AddComponent<BoxCollider>().Size = new Vector3(2f, 3f, 2f);
        door.GetComponent<BoxCollider>()!.IsTrigger = true;
        var panel = new Node("Panel", door);
        var slide = panel.AddComponent<TweenAnimation>();
        slide.EndValue = new Vector3(0f, 2f, 0f);
        slide.Duration = 0.2f;
        var doors = door.AddComponent<Doors>();
        doors.tweenAnimation.Add(slide);
        return (doors, slide);
    }

    /// <summary>A kinematic ball with a tag, parked well away from the door.</summary>
    private static Node Visitor(string tag, float x)
    {
        var node = new Node(tag) { Tag = tag, Position = new Vector3(x, 0f, 20f) };
        node.AddComponent<SphereCollider>().Radius = 0.3f;
        var body = node.AddComponent<Rigidbody>();
        // Kinematic and without gravity, the body stays exactly where a test puts it.
        body.IsKinematic = true;
        body.UseGravity = false;
        return node;
    }

    [Theory]
    [InlineData(GameTags.Player, true)]
    [InlineData(GameTags.Aster, true)]
    [InlineData(Tags.Untagged, false)]
    [InlineData("Respawn", false)]
    public void A_door_opens_for_the_player_and_asteroids_only_and_closes_after_they_leave(string tag, bool opens)
    {
        using var f = new GameFixture(frameTime: 0.02f);
        var (_, panel) = Doorway();
        var visitor = Visitor(tag, 0f);
        f.Frames(2);

        visitor.Position = new Vector3(0f, 0f, 0f);
        // 20 frames are 0.4 s, twice the 0.2 s slide, which leaves time for the trigger to notice
        // the body before the panel has to be fully open.
        f.Frames(20);
        Assert.Equal(opens ? 1f : 0f, panel.Progress);

        // Leaves by the far side. For tags that never opened the door, the check below shows that
        // leaving does not start the panel either.
        visitor.Position = new Vector3(0f, 0f, -20f);
        f.Frames(20);
        Assert.Equal(0f, panel.Progress);
    }

    [Fact]
    public void The_door_stays_open_until_the_last_body_inside_has_left()
    {
        using var f = new GameFixture(frameTime: 0.02f);
        var (doors, panel) = Doorway();
        // At x = -0.5 and 0.5 both balls fit in the doorway without touching: their centres are 1
        // m apart and their radii add up to 0.6 m.
        var player = Visitor(GameTags.Player, -0.5f);
        var asteroid = Visitor(GameTags.Aster, 0.5f);
        f.Frames(2);

        player.Position = new Vector3(-0.5f, 0f, 0f);
        asteroid.Position = new Vector3(0.5f, 0f, 0f);
        f.Frames(20);
        Assert.Equal(2, doors.InsideCount);
        Assert.Equal(1f, panel.Progress);

        // The asteroid drifts out: the player is still in the doorway, so the door stays open.
        asteroid.Position = new Vector3(0.5f, 0f, 20f);
        f.Frames(20);
        Assert.Equal(1f, panel.Progress);

        player.Position = new Vector3(-0.5f, 0f, -20f);
        f.Frames(20);
        Assert.Equal(0f, panel.Progress);
        Assert.Equal(0, doors.InsideCount);
    }

    [Fact]
    public void A_spinner_turns_about_its_own_up_axis_either_way()
    {
        using var f = new GameFixture(frameTime: 0.02f);
        // The tilt makes the node's own up differ from the world's, so a spin about world Y would
        // move Up and fail the first check.
        var tilted = new Node("Antenna") { LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f) };
        var up = tilted.Up;
        var forward = tilted.Forward;
        // In degrees per second: over the 50 frames of 0.02 s this comes to -90 degrees.
        tilted.AddComponent<Rotate>().speed = -90f;
        f.Frames(50); // 1 s
        Assert.True(Vector3.Distance(up, tilted.Up) < 1e-3f);
        // A quarter turn to the left about its own up: its right now points where its front did.
        Assert.True(Vector3.Distance(forward, tilted.Right) < 0.02f, $"{tilted.Right}");
    }

    [Fact]
    public void A_spawner_keeps_ten_or_eleven_copies_alive_and_starts_again_at_once_when_reenabled()
    {
        using var f = new GameFixture(frameTime: 0.05f);
        var template = f.Scene.CreateTemplate("Spark");
        template.AddComponent<CallLog>();
        var spawner = new Node("Spawner") { Position = new Vector3(3f, 4f, 5f) };
        spawner.AddComponent(new TemplateSpawner { spawnTemplate = template });
        var found = new List<CallLog>();
        // Refills the shared list and counts only the copies that are not already being destroyed.
        // The position loop below reads the list that the latest call left behind.
        int Live()
        {
            found.Clear();
            f.Scene.FindAll(found);
            return found.Count(c => !c.IsDestroying);
        }

        f.Frames(1);
        Assert.Equal(1, Live());
        foreach (var spark in found)
        {
            var p = spark.Node.Position;
            Assert.Equal(5f, p.Z);
            // Copies are scattered in X and Y within 1 m of the spawner at (3, 4), while Z stays
            // exactly at its 5.
            Assert.True(new Vector2(p.X - 3f, p.Y - 4f).Length() <= 1f);
        }

        f.Frames(300); // 15 s
        Assert.InRange(Live(), 10, 11);

        spawner.SetActive(false);
        f.Frames(4);
        // Counted after 0.2 s with the spawner off, as the baseline for the restart. One more copy
        // a single frame after enabling shows that the spawner does not wait out an interval
        // first.
        int before = Live();
        spawner.SetActive(true);
        f.Frames(1);
        Assert.Equal(before + 1, Live());

        spawner.SetActive(false);
        f.Frames(240); // 12 s: the copies run out and nothing new comes
        Assert.Equal(0, Live());
    }

    [Fact]
    public void Relays_run_their_calls_in_order_when_the_object_is_enabled_or_disabled()
    {
        using var f = new GameFixture();
        var log = new Node("Log").AddComponent<CallLog>();
        var relay = new Node("Relay");
        // Switched off before the relay component is added, so the calls can be filled in before
        // the first enabling runs them.
        relay.SetActive(false);
        var on = relay.AddComponent<EnabledEvent>();
        on.enabledCalls!.Add(log, nameof(CallLog.Mark), "first").Add(log, nameof(CallLog.Flag), true).Add(log, nameof(CallLog.Mark), "second");
        var off = relay.AddComponent<DisabledEvent>();
        off.disabledCalls!.Add(log, nameof(CallLog.Mark), "off");

        relay.SetActive(true);
        // No frame is run in between: the calls happen inside SetActive itself. "True" is the
        // log's text for the boolean passed to Flag.
        Assert.Equal(new[] { "first", "True", "second" }, log.Calls);
        relay.SetActive(false);
        Assert.Equal(new[] { "first", "True", "second", "off" }, log.Calls);
    }

    [Fact]
    public void A_cloned_relay_calls_its_own_copy_and_a_bad_call_is_skipped_with_a_warning()
    {
        using var f = new GameFixture();
        var template = f.Scene.CreateTemplate("Panel");
        var log = template.AddComponent<CallLog>();
        var relay = template.AddComponent<EnabledEvent>();
        // The unknown method comes first, so that "woke" in the log proves a failed call does not
        // stop the ones after it.
        relay.enabledCalls!.Add(log, "NoSuchMethod").Add(log, nameof(CallLog.Mark), "woke");

        var copy = Node.Instantiate(template);
        // The copy's relay must point at the copy's own log. Had it kept the template's target,
        // "woke" would be in the template's log, which the next check wants empty.
        Assert.Equal(new[] { "woke" }, copy.GetComponent<CallLog>()!.Calls);
        Assert.Empty(log.Calls);
        Assert.Contains(f.Messages(LogLevel.Warning), m => m.StartsWith("SceneCall: ", StringComparison.Ordinal) && m.Contains("NoSuchMethod", StringComparison.Ordinal));
    }

    [Fact]
    public void The_disabler_removes_its_whole_object()
    {
        using var f = new GameFixture();
        var button = new Node("Button");
        var child = new Node("Label", button);
        var disabler = button.AddComponent<ObjectDisabler>();
        var relay = new Node("Relay").AddComponent<EnabledEvent>();
        // This relay's node starts out active, so it is switched off, given its call and switched
        // on again to make the enabling happen with the call in place.
        relay.Node.SetActive(false);
        relay.enabledCalls!.Add(disabler, nameof(ObjectDisabler.DisableObject));
        relay.Node.SetActive(true);
        // The removal is checked after a frame has run, not straight after the call.
        f.Frames(1);
        Assert.False(button.IsAlive);
        Assert.False(child.IsAlive);
    }
}
