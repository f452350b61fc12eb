/*
 * Assembles a scene in which a brush controller can be aimed at a mud surface. Build creates
 * ground and mud, then chains eye, hand, tool and tip as parent and child, and attaches the
 * controller to the tool near the end. Look turns the eye, and the rest of the chain swings with
 * it. Tests reach the parts through the fields of the returned rig.
 */
using System.Numerics;
using Grindle.Cleaning;
using Grindle.Engine.Core;
using Grindle.Engine.Mathematics;
using Grindle.Engine.Physics;
using Grindle.Engine.Rendering;
using Grindle.Startup;

namespace Grindle.Game.Tests.Cleaning;

/// <summary>
/// A small cleaning scene: flat ground on layer 10 whose collider top is the mud's top (0.3 m above the
/// floor), a 40 m mud surface at the origin, and an eye 1.6 m up holding a hand with the tool.
/// </summary>
internal sealed class CleaningRig
{
    public const float MudTop = 0.3f;

    public MudCleanSurface Surface = null!;
    public Node Eye = null!;
    public Node Hand = null!;
    public Node Tool = null!;
    public Node Tip = null!;
    public Node Button = null!;
    public BrushCleanController Brush = null!;

    public static CleaningRig Build(Scene scene, int toolCount = 3, Action<BrushCleanController>? configure = null)
    {
        var rig = new CleaningRig();
        var ground = scene.CreateNode("Ground");
        ground.Layer = GameLayers.Ground;
        // The box is 1 m high and centred on its node, so a centre at 0.3 − 0.5 = −0.2 m puts its
        // top at 0.3 m.
        ground.Position = new Vector3(0, MudTop - 0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(80, 1, 80);

        rig.Surface = MudSurfaceBuilder.Build(scene);

        rig.Eye = scene.CreateNode("Eye");
        rig.Eye.Position = new Vector3(0, 1.6f, -5);
        rig.Eye.AddComponent<Camera>();
        rig.Hand = scene.CreateNode("Hand", rig.Eye);
        rig.Hand.LocalPosition = new Vector3(0.3f, -0.3f, 0.5f);
        rig.Tool = scene.CreateNode("Tool", rig.Hand);
        rig.Tip = scene.CreateNode("Tip", rig.Tool);
        rig.Tip.LocalPosition = new Vector3(0, -0.6f, 0.1f);
        rig.Button = scene.CreateNode("Clean Button");

        var brush = new BrushCleanController { cleanButtonRoot = rig.Button };
        // Speed factors rise by slot (0.5, 0.75 and 1.0 for the default three); radius and contact
        // point are the same for all.
        for (int i = 0; i < toolCount; i++)
            brush.tools.Add(new CleanToolSlot { toolName = $"Tool {i}", brushWorldRadius = 0.55f, cleanMoveSpeedMult = 0.5f + i * 0.25f, contactPoint = rig.Tip });
        // Runs before the controller joins the tool node, so a test's overrides are in place when
        // it is attached.
        configure?.Invoke(brush);
        rig.Brush = brush;
        rig.Tool.AddComponent(brush);
        rig.Look(pitch: 30f, yaw: 0f);
        return rig;
    }

    public void Look(float pitch, float yaw) => Eye.Rotation = Rotations.Euler(pitch, yaw, 0f);
}
