using Grindle.ActionPlayer;
using Grindle.Coils;
using Grindle.Economy;
using Grindle.Economy.Tutorial;
using Grindle.Engine.Core;
using Grindle.Engine.Hosting;
using Grindle.Engine.Storage;
using Grindle.KillTests;
using Grindle.Scenes;
using Grindle.Startup;

// Plays rounds in the gameplay scene on a real settings file: each round starts from a fixed state, buys the
// Hand Brush in the shop, puts two coils in the sell machine and sells them — the game's own purchase and
// sale. After each step is on disk it prints "<step> <round>". The kill test kills it at random moments and
// checks the file holds the state before or after each action, never between.
//
// Usage: Grindle.ActionPlayer <settings file>
// Exits on its own when stdin closes or after two minutes, so a crashed test run cannot leave it spinning.

if (!KilledChild.UsageIsRight(args, "Grindle.ActionPlayer")) return 2;
var stopAt = KilledChild.ExitWhenStdinCloses(TimeSpan.FromMinutes(2));
using var store = KilledChild.OpenSettings(args[0], "refusing to play on memory");
if (store is null) return 3;

var context = new EngineContext(1);
using var scope = context.MakeCurrent();
GameRegistration.Install(context);
context.Prefs = store;
GameScenes.RegisterAll(context.Scenes);
var host = HeadlessHost.Create(context);

int round = store.GetInt(ActionRound.RoundKey, -1) + 1;
store.SetInt(TutorialManager.PrefsKey, 1);
ActionRound.WriteStart(store, round);
if (!Saved()) return 4;
context.Scenes.LoadImmediately(GameScenes.Gameplay);
host.RunFrames(3);

var shop = Component.FindFirst<ShopSystem>(includeInactive: true)!;
var coils = Component.FindFirst<SandCoilSystem>()!;
var machine = Component.FindFirst<SandSellMachine>()!;
var card = shop.itemCards.First(c => c.ToolIndex == ActionRound.BoughtTool);
var lying = new List<SandCoil>();

for (; DateTime.UtcNow < stopAt; round++)
{
    if (round > store.GetInt(ActionRound.RoundKey, -1))
    {
        // A new round: the stored start, read back the way a relaunch reads it.
        using (Prefs.Batch())
        {
            ActionRound.WriteStart(store, round);
            Prefs.Save();
        }
        CashBalance.For(context).Load(persistent: true);
        ToolOwnership.For(context).Load(shop.brushClean!.ToolCount, out _);
        shop.brushClean.EquipTool(0);
        if (!Saved()) return 4;
    }
    Report(ActionRound.Started);

    shop.OpenShop();
    shop.SelectCard(card);
    shop.OnBuyClicked();
    shop.CloseShop();
    if (!ToolOwnership.For(context).IsOwned(ActionRound.BoughtTool)) return Fail("the purchase did not go through");
    if (!Saved()) return 4;
    Report(ActionRound.Bought);

    // Picking up switches the hands to carrying; sand comes only with the tool out.
    coils.SetMode(SandCoilSystem.ActivityMode.Tool);
    for (int i = 0; i < ActionRound.SoldCoils; i++)
    {
        coils.AddSandKg(1000f);
        host.RunFrames(40); // the flight out lands
    }
    lying.Clear();
    coils.CollectPickableWorldCoils(lying);
    for (int i = 0; i < ActionRound.SoldCoils && i < lying.Count; i++) coils.TryPick(lying[i]);
    host.RunFrames(30);
    coils.DropAllHeld();
    for (int i = 0; i < 1200 && machine.CoilCount < ActionRound.SoldCoils; i++) host.RunFrames(1);
    if (machine.CoilCount != ActionRound.SoldCoils) return Fail($"{machine.CoilCount} coils reached the machine (lying {lying.Count}, held {coils.HeldCoilCount}, world {coils.WorldCoilCount}, selling {machine.IsSelling}, late {machine.LateCoilCount})");
    coils.SaveCoils();
    if (!Saved()) return 4;
    Report(ActionRound.CoilsIn);

    machine.TrySell();
    if (CashBalance.For(context).Balance <= ActionRound.StartCash - ActionRound.Price) return Fail("the sale paid nothing");
    if (!Saved()) return 4;
    Report(ActionRound.Sold);
    for (int i = 0; i < 1200 && machine.IsSelling; i++) host.RunFrames(1);
}
return 0;

// Saves are written in the background; a step is reported only once it is on disk.
bool Saved()
{
    Prefs.Save();
    if (store.Flush(TimeSpan.FromSeconds(30))) return true;
    Console.Error.WriteLine($"round {round} could not be saved: {store.PersistenceProblem}");
    return false;
}

void Report(string step)
{
    Console.Out.WriteLine($"{step} {round}");
    Console.Out.Flush();
}

int Fail(string why)
{
    Console.Error.WriteLine($"round {round}: {why}");
    return 5;
}
