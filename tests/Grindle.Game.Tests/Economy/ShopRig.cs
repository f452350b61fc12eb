/*
 * Builds the scene the shop tests share and hands out its parts. Start fills the scene inside the
 * fixture's callback in a fixed order: stored settings, tutorial, brush, player, cash bar, panel,
 * the test's own changes, and the shop last, so that it finds everything in place. It then
 * subscribes to the shop's events and runs one frame before returning. Dispose ends the fixture,
 * so hold a rig in a using.
 */
using System.Numerics;
using Grindle.Cleaning;
using Grindle.Economy;
using Grindle.Economy.Tutorial;
using Grindle.Engine.Core;
using Grindle.Engine.Physics;
using Grindle.Engine.Storage;
using Grindle.Engine.UI;
using Grindle.Game.Tests.Cleaning;
using Grindle.Scenes;
using Grindle.World;

namespace Grindle.Game.Tests.Economy;

/// <summary>
/// A shop scene: the cleaning rig's brush with three tools (or as many as asked), a player controller, the cash bar, the game's
/// shop panel, and the shop on a box 3 m in front of the eye. Stored settings are written before the scene wakes.
/// </summary>
internal sealed class ShopRig : IDisposable
{
    /// <summary>
    /// Start fills these fields one by one. F and Shop are still null while the more callback runs,
    /// so that callback can use the panel, player, brush and cash bar but not these two.
    /// </summary>
    public GameFixture F = null!;
    public ShopSystem Shop = null!;
    public BrushCleanController Brush = null!;
    public CashRewardHud Cash = null!;
    public FirstPersonController Player = null!;
    public Node Panel = null!;
    public readonly List<string> Events = new();

    public static ShopRig Start(int cash = 0, bool tutorialDone = true, bool tutorial = false, Action? prefs = null,
        Action<Scene, ShopRig>? more = null, Action<ShopSystem>? configure = null, int tools = 3)
    {
        var rig = new ShopRig();
        rig.F = new GameFixture(scene =>
        {
            // With 0 nothing is written, which leaves the key absent as for a player who never
            // earned cash. The prefs callback runs after both writes and can replace them.
            if (cash > 0) Prefs.SetInt(CashRewardHud.PrefsKey, cash);
            if (tutorialDone) Prefs.SetInt(TutorialManager.PrefsKey, 1);
            prefs?.Invoke();
            if (tutorial) scene.CreateNode("Tutorial").AddComponent<TutorialManager>();
            var cleaning = CleaningRig.Build(scene, tools);
            rig.Brush = cleaning.Brush;
            var playerNode = scene.CreateNode("Player");
            rig.Player = playerNode.AddComponent<FirstPersonController>();
            rig.Player.playerCamera = cleaning.Eye.GetComponent<Grindle.Engine.Rendering.Camera>();
            rig.Brush.playerController = rig.Player;
            rig.Brush.playerCamera = rig.Player.playerCamera;
            var hud = Canvas.CreateScreenCanvas("HUD");
            rig.Cash = GameplayEconomyContent.BuildCashBar(hud.Node);
            rig.Panel = GameplayShopPanel.Build();
            more?.Invoke(scene, rig);

            var kiosk = scene.CreateNode(ShopNames.ColliderRoot[0]);
            // The box is 1 m deep and centred 3 m ahead, so its near face is 2.5 m from the eye.
            kiosk.Position = cleaning.Eye.Position + new Vector3(0f, 0f, 3f);
            kiosk.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
            kiosk.AddComponent<Outline>().Enabled = false;
            rig.Shop = new ShopSystem();
            // Runs before AddComponent, so overrides such as the card list or the ray distance are
            // set when the shop wakes.
            configure?.Invoke(rig.Shop);
            kiosk.AddComponent(rig.Shop);
        });
        // Subscribed once the fixture is constructed, so events raised during construction don't
        // appear in the list.
        rig.Shop.OnShopOpened += () => rig.Events.Add("opened");
        rig.Shop.OnShopClosed += () => rig.Events.Add("closed");
        rig.Shop.OnToolEquipped += i => rig.Events.Add("equipped " + i);
        rig.F.Frames(1);
        return rig;
    }

    /// <summary>
    /// Needs the exact item name; First throws when no card has it.
    /// </summary>
    public ShopItemCard Card(string name) => Shop.itemCards.First(c => c.ItemName == name);

    public IEnumerable<string> Warnings => F.Messages(LogLevel.Warning);

    public void Dispose() => F.Dispose();
}
