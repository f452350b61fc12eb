using Grindle.Economy;
using Grindle.Engine.Core;
using Grindle.Engine.Storage;
using Grindle.Game.Tests.Coils;
using Grindle.Modes;

namespace Grindle.Game.Tests.Modes;

public class SandScoreTests
{
    [Fact]
    public void A_sale_adds_its_kilograms_to_the_score_and_a_new_best_is_in_the_sales_one_save()
    {
        var mode = GameModes.MeteorShower;
        using var r = SellMachineTests.Rig.Start();
        var score = r.Machine.Node.AddComponent<SandScore>();
        score.mode = mode;
        score.sellMachine = r.Machine;
        r.F.Frames(1);

        r.Credit(2);
        r.F.Frames(60);
        var context = EngineContext.Current;
        var store = new SaveRecorder(context.Prefs, s => $"cash={s.GetInt(CashBalance.PrefsKey)} best={s.GetFloat(mode.BestKey)}");
        context.Prefs = store;
        r.Machine.TrySell();
        Assert.Equal(10f, score.ScoreKg);
        // One save holds both the cash of the sale and the best it made: a kill leaves both or neither.
        Assert.Equal(new[] { "cash=5 best=10" }, store.Saved);

        r.F.Frames(400); // the fan stops; the machine takes coils again
        r.Credit(1);
        r.F.Frames(60);
        r.Machine.TrySell();
        Assert.Equal(15f, score.ScoreKg);
        Assert.Equal(15f, Prefs.GetFloat(mode.BestKey));
        Assert.False(score.ReachedMark);
    }
}
