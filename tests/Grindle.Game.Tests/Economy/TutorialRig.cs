using System.Numerics;
using Grindle.Cleaning;
using Grindle.Coils;
using Grindle.Economy;
using Grindle.Economy.Tutorial;
using Grindle.Engine.Core;
using Grindle.Engine.Input;
using Grindle.Engine.Storage;
using Grindle.Scenes;
using Grindle.World;

namespace Grindle.Game.Tests.Economy;

/// <summary>
/// The gameplay scene as the game builds it (shop, coils, sell machine, tutorial and its panels), on a
/// fresh in-memory store unless told otherwise, one frame in so that the tutorial has begun.
/// </summary>
internal sealed class TutorialRig : IDisposable
{
    public GameFixture F = null!;
    public TutorialManager T = null!;
    public ShopSystem Shop = null!;
    public SandCoilSystem Coils = null!;
    public SandSellMachine Sell = null!;
    public BrushCleanController Brush = null!;
    public FirstPersonController Player = null!;

    public static TutorialRig Start(Action? prefs = null, Action<TutorialManager>? configure = null)
    {
        var rig = new TutorialRig();
        rig.F = new GameFixture(scene =>
        {
            prefs?.Invoke();
            GameplayScene.Build(scene);
            configure?.Invoke(scene.FindFirst<TutorialManager>(includeInactive: true)!);
        });
        rig.T = Component.FindFirst<TutorialManager>(includeInactive: true)!;
        rig.Shop = Component.FindFirst<ShopSystem>()!;
        rig.Coils = Component.FindFirst<SandCoilSystem>()!;
        rig.Sell = Component.FindFirst<SandSellMachine>()!;
        rig.Brush = Component.FindFirst<BrushCleanController>()!;
        rig.Player = Component.FindFirst<FirstPersonController>()!;
        rig.F.Frames(1);
        return rig;
    }

    public bool CursorFree => Input.CursorLockState == CursorLockMode.None;

    public bool Shown(string name) => Node.Find(name) is { ActiveInHierarchy: true };

    /// <summary>Fills the tool's bar once: a coil flies out and lands ahead of the player.</summary>
    public void SpawnCoil()
    {
        if (!Brush.HasEquippedTool) Brush.EquipTool(0);
        Coils.AddSandKg(100f);
    }

    public void PlaceFlat(Vector3 at)
    {
        Player.Node.Position = new Vector3(at.X, Player.Node.Position.Y, at.Z);
    }

    public void Dispose() => F.Dispose();

    public static void StoreDone(int value) => Prefs.SetInt(TutorialManager.PrefsKey, value);
}
