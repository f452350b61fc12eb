/*
 * Checks the geometry of the node tree: how local poses combine into world poses, what reparenting
 * does to a pose and to the active state, and which way rotations turn. The node tests open an
 * EngineFixture first, because nodes made with new join the scene of the current context. The
 * rotation tests work on plain values and need no engine. Vectors are compared through Near and
 * rotations by the angle between them, since exact equality would fail on float rounding.
 */
using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Mathematics;

namespace Grindle.Engine.Tests.Core;

public class NodePoseTests
{
    /// <summary>
    /// Accepts a distance below 0.0001, which absorbs the rounding left by sines, cosines and
    /// quaternion products.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_pose_composes_position_rotation_and_scale_down_the_tree()
    {
        using var f = new EngineFixture();
        var a = new Node("A") { Position = new Vector3(1, 0, 0), LocalRotation = Rotations.Euler(0, 90, 0), LocalScale = new Vector3(2, 2, 2) };
        var b = new Node("B", a) { LocalPosition = new Vector3(0, 0, 1), LocalScale = new Vector3(1, 3, 1) };

        // Yaw +90 turns forward (+Z) to the right (+X).
        Near(Vector3.UnitX, a.Forward);
        Near(-Vector3.UnitZ, a.Right);
        // Scale comes first, then rotation, then position: (0,0,1) doubled is (0,0,2), the yaw
        // turns it to (2,0,0), and A's position moves it to (3,0,0).
        Near(new Vector3(3, 0, 0), b.Position);
        // Scales multiply per axis down the tree: 2×1, 2×3, 2×1.
        Near(new Vector3(2, 6, 2), b.LossyScale);
        Near(b.Position, a.TransformPoint(b.LocalPosition));
        Near(b.LocalPosition, a.InverseTransformPoint(b.Position));
        // A direction is rotated only and keeps length 1. TransformVector below applies the scale
        // too and gives length 2, and neither adds A's position.
        Near(Vector3.UnitX, a.TransformDirection(Vector3.UnitZ));
        Near(Vector3.UnitZ, a.InverseTransformDirection(Vector3.UnitX));
        Near(new Vector3(2, 0, 0), a.TransformVector(Vector3.UnitZ));

        // Moving the parent moves the child (cache invalidated down the tree).
        a.Position = new Vector3(1, 10, 0);
        Near(new Vector3(3, 10, 0), b.Position);
    }

    [Fact]
    public void SetParent_keeps_or_drops_the_world_pose()
    {
        using var f = new EngineFixture();
        var p = new Node("P") { Position = new Vector3(5, 0, 0), LocalRotation = Rotations.Euler(0, 180, 0) };
        var keep = new Node("Keep") { Position = new Vector3(6, 1, 0) };
        var drop = new Node("Drop") { Position = new Vector3(6, 1, 0) };

        keep.SetParent(p, keepWorldPose: true);
        Near(new Vector3(6, 1, 0), keep.Position);
        // Keep stands at (1,1,0) from P in world terms. P is turned by 180 degrees, so in P's axes
        // that offset reads (-1,1,0).
        Near(new Vector3(-1, 1, 0), keep.LocalPosition);
        Near(-Vector3.UnitZ, p.Forward);
        Near(Vector3.UnitZ, keep.Forward);

        drop.SetParent(p, keepWorldPose: false);
        // Here the local numbers stay and the world pose changes: the half turn makes (6,1,0) into
        // (-6,1,0), and P's (5,0,0) brings it to (-1,1,0).
        Near(new Vector3(6, 1, 0), drop.LocalPosition);
        Near(new Vector3(-1, 1, 0), drop.Position);

        keep.SetParent(null);
        Near(new Vector3(6, 1, 0), keep.Position);
        Assert.Contains(keep, f.Scene.RootNodes);
        // Keep has just become a root, so the argument is drop, a child of P. Hanging P below its
        // own child would close a loop, and that is refused.
        Assert.Throws<InvalidOperationException>(() => p.SetParent(keep.Parent is null ? drop : p));
    }

    [Fact]
    public void Reparenting_under_an_inactive_node_deactivates_and_back_reactivates()
    {
        using var f = new EngineFixture();
        var off = new Node("Off");
        off.SetActive(false);
        var n = new Node("N");
        n.SetParent(off);
        // N itself was never switched off; the state comes from the new parent and goes away with
        // it.
        Assert.False(n.ActiveInHierarchy);
        n.SetParent(null);
        Assert.True(n.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 10f)]
    [InlineData(-20f, 200f, 0f)]
    [InlineData(80f, -90f, 35f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Rotations.Euler(x, y, z);
        // Compares the rotations, not the three angles, because different triples can describe the
        // same rotation: a yaw of 200 equals one of -160.
        var back = Rotations.Euler(Rotations.ToEuler(q));
        Assert.True(Rotations.Angle(q, back) < 0.05f);
    }

    [Fact]
    public void Positive_pitch_looks_down_and_look_rotation_faces_the_target()
    {
        var down = Vector3.Transform(Vector3.UnitZ, Rotations.Euler(30, 0, 0));
        Assert.True(down.Y < 0);
        var q = Rotations.LookRotation(new Vector3(1, 0, 1));
        // The target direction passed in has length √2, so the expected forward is normalized
        // before comparing.
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, q));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));
    }
}
