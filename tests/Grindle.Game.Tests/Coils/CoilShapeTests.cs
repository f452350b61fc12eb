using System.Numerics;
using Grindle.Coils;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;
using Grindle.Scenes;

namespace Grindle.Game.Tests.Coils;

/// <summary>
/// The game's own coil bottle keeps its shape through its whole life: a tall round bottle, scaled the same
/// on every axis, while it flies out of the tool, lies on the ground, flies into the hand, sits there,
/// flies to the drop point and lands there.
/// </summary>
public class CoilShapeTests
{
    private static (GameFixture F, CoilRig Rig) GameBottleRig()
    {
        CoilRig? rig = null;
        var f = new GameFixture(scene => rig = CoilRig.Build(scene, carry: 3, configure: s =>
            s.sandCoilPrefab = GameplayCoilContent.BottleTemplate(scene, Shader.Find(ShaderNames.Lit)!)));
        f.Frames(1);
        return (f, rig!);
    }

    /// <summary>The drawn bottle's size in the world, measured along its own axes, and how far its scale is from uniform.</summary>
    private static (Vector3 Size, float Skew) Shape(SandCoil coil)
    {
        var r = coil.Node.GetComponentInChildren<MeshRenderer>(true)!;
        var mesh = r.Node.GetComponent<MeshFilter>()!.Mesh!;
        var s = r.Node.LossyScale;
        float skew = MathF.Max(MathF.Abs(s.X - s.Y), MathF.Max(MathF.Abs(s.Y - s.Z), MathF.Abs(s.X - s.Z))) / MathF.Max(s.Y, 1e-6f);
        return (mesh.Bounds.Size * s, skew);
    }

    private static void AssertBottle(SandCoil coil, string state, bool upright)
    {
        var (size, skew) = Shape(coil);
        float width = MathF.Max(size.X, size.Z);
        Assert.True(skew < 0.01f, $"{state}: scale {coil.Node.LossyScale} is not uniform");
        Assert.True(size.Y > 0.25f && size.Y < 0.6f, $"{state}: {size.Y:0.###} m tall");
        Assert.True(size.Y > 1.5f * width, $"{state}: {size} is not a bottle");
        Assert.True(MathF.Abs(size.X - size.Z) < 0.01f, $"{state}: {size} is not round");
        if (upright) Assert.True(Vector3.Dot(coil.Node.Up, Vector3.UnitY) > 0.999f, $"{state}: leans ({coil.Node.Up})");
    }

    [Fact]
    public void The_game_bottle_stays_a_bottle_from_spawn_to_landing_at_the_drop_point()
    {
        var (f, rig) = GameBottleRig();
        using var _ = f;
        SandCoil? spawned = null;
        rig.System.OnCoilSpawned += c => spawned = c;
        rig.System.AddSandKg(3f);
        f.Frames(8);
        Assert.Equal(CoilState.Spawning, spawned!.State);
        AssertBottle(spawned, "spawning", upright: false);
        f.Frames(40);
        Assert.Equal(CoilState.World, spawned.State);
        AssertBottle(spawned, "on the ground", upright: true);

        rig.System.TryPick(spawned);
        f.Frames(6);
        Assert.Equal(CoilState.Picking, spawned.State);
        AssertBottle(spawned, "picking", upright: false);
        f.Frames(40);
        Assert.Equal(CoilState.Held, spawned.State);
        AssertBottle(spawned, "held", upright: false);

        rig.PlaceEye(CoilRig.DropPointAt + new Vector3(0f, 1.3f, -2f), pitch: 30f);
        f.Frames(1);
        var landed = new List<(Vector3 Size, float Skew, Vector3 Up)>();
        rig.System.OnCoilDeposited += c => landed.Add((Shape(c).Size, Shape(c).Skew, c.Node.Up));
        rig.PickDrop.Press();
        f.Frames(6);
        Assert.Equal(CoilState.Dropping, spawned.State);
        AssertBottle(spawned, "dropping", upright: false);
        f.Frames(60);
        Assert.Single(landed);
        AssertBottle(spawned, "landed", upright: true);
    }
}
