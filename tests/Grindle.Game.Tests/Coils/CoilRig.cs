using System.Numerics;
using Grindle.Cleaning;
using Grindle.Coils;
using Grindle.Engine.Core;
using Grindle.Engine.Physics;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;
using Grindle.Game.Tests.Cleaning;

namespace Grindle.Game.Tests.Coils;

/// <summary>
/// The cleaning rig plus what the coil system needs from a scene: a bottle template (renderer half a metre
/// tall centred on the pivot, a solid box the coil must switch off), the HUD nodes the builder fills in,
/// a drop point 10 m ahead of the eye, and the system itself. Tool bars hold 3 kg at 1 kg per m².
/// </summary>
internal sealed class CoilRig
{
    public const float Ground = CleaningRig.MudTop;
    public static readonly Vector3 DropPointAt = new(0f, Ground, 10f);

    public CleaningRig Cleaning = null!;
    public SandCoilSystem System = null!;
    public Node Template = null!;
    public Node TouchControls = null!;
    public Node TargetBar = null!;
    public Node NotificationBar = null!;
    public Button PickDrop = null!;
    public Node DropPoint = null!;

    public BrushCleanController Brush => Cleaning.Brush;

    public static CoilRig Build(Scene scene, int carry = 3, int toolCount = 1, bool dropPoint = true, Action<SandCoilSystem>? configure = null)
    {
        var rig = new CoilRig();
        rig.Cleaning = CleaningRig.Build(scene, toolCount, b =>
        {
            foreach (var t in b.tools)
            {
                t.sandCapacityKg = 3f;
                t.sandKgPerSqMeter = 1f;
                t.maxCarryCoils = carry;
            }
        });
        rig.Template = CoilBottle.Template(scene);

        var canvas = Canvas.CreateScreenCanvas("HUD", 0, null);
        rig.TouchControls = RectTransform.Create("Touch Controls", canvas.Node).Node;
        rig.TargetBar = RectTransform.Create("Target Bar", canvas.Node).Node;
        rig.NotificationBar = RectTransform.Create("Notification Bar", canvas.Node).Node;
        RectTransform.Create("Label", rig.NotificationBar).Node.AddComponent<Label>();
        var pick = RectTransform.Create("Pick & Drop Button", rig.TouchControls);
        pick.Node.AddComponent<Image>();
        rig.PickDrop = pick.Node.AddComponent<Button>();
        RectTransform.Create("Label", pick.Node).Node.AddComponent<Label>();

        if (dropPoint)
        {
            rig.DropPoint = scene.CreateNode("CoilDropPoint");
            rig.DropPoint.Position = DropPointAt;
        }

        var system = new SandCoilSystem { sandCoilPrefab = rig.Template };
        configure?.Invoke(system);
        rig.System = system;
        scene.CreateNode("Sand Coils").AddComponent(system);
        return rig;
    }

    /// <summary>Fills one bar and lets the coil land.</summary>
    public SandCoil SpawnLanded(GameFixture f)
    {
        int before = System.WorldCoilCount;
        SandCoil? spawned = null;
        void Grab(SandCoil c) => spawned = c;
        System.OnCoilSpawned += Grab;
        System.AddSandKg(3f);
        System.OnCoilSpawned -= Grab;
        f.Frames(40);
        Assert.NotNull(spawned);
        Assert.Equal(CoilState.World, spawned!.State);
        Assert.Equal(before + 1, System.WorldCoilCount);
        return spawned;
    }

    /// <summary>Puts the eye (the player) at a point, looking level along +z.</summary>
    public void PlaceEye(Vector3 at, float pitch = 0f, float yaw = 0f)
    {
        Cleaning.Eye.Position = at;
        Cleaning.Look(pitch, yaw);
    }
}
