/*
 * Checks how the best result of each mode is recorded, compared and put into words. The goal of a
 * mode decides which record method applies and whether a higher or a lower value wins: islands and
 * sand count upwards, a winning time counts downwards. The last test plays through real zones,
 * with a ModeProgressRecorder turning completed islands into records.
 */
using Grindle.Engine.Storage;
using Grindle.Game.Tests.Cleaning;
using Grindle.Modes;

namespace Grindle.Game.Tests.Modes;

public class ModeProgressTests
{
    [Theory]
    // Islands: more is better; the same count again is no new best.
    [InlineData(1, new[] { 2f, 4f, 3f, 4f }, new[] { true, true, false, false }, "Best: 4 of 6 islands cleaned")]
    // A winning time: shorter is better.
    [InlineData(3, new[] { 250.4f, 300f, 190f }, new[] { true, false, true }, "Best time: 3:10")]
    // Sand sold: more is better; nothing sold is no record.
    [InlineData(5, new[] { 0f, 35f, 20f, 80.6f }, new[] { false, true, false, true }, "Best: 81 kg of sand sold")]
    public void A_record_is_kept_only_when_it_beats_the_best_and_the_menu_says_it(int number, float[] results, bool[] newBest, string line)
    {
        using var f = new GameFixture();
        var mode = GameModes.ByNumber(number)!;
        // Results go in one after another against the same store, so each is compared with the
        // best so far. For the times, 250.4 is recorded, 300 is slower and refused, and 190 is
        // recorded.
        for (int i = 0; i < results.Length; i++)
        {
            // Islands are passed as whole numbers out of 6; the other goals take the value as it
            // is.
            bool recorded = mode.Goal switch
            {
                ModeGoal.AllIslands => ModeProgress.RecordIslands(mode, (int)results[i], 6),
                ModeGoal.CashBeforeTime => ModeProgress.RecordTime(mode, results[i]),
                _ => ModeProgress.RecordScore(mode, results[i]),
            };
            Assert.True(newBest[i] == recorded, $"result {i} ({results[i]})");
        }
        Assert.Equal(line, ModeProgress.Describe(mode));
    }

    [Fact]
    public void Each_mode_keeps_its_best_apart_and_a_fresh_or_damaged_store_reads_as_nothing_reached()
    {
        using var f = new GameFixture();
        // A best of 0 means that nothing has been reached yet, for timed modes too.
        Assert.All(GameModes.All, m => Assert.Equal(0f, ModeProgress.BestValue(m)));
        Assert.Equal("Best: no island cleaned yet", ModeProgress.Describe(GameModes.Home));
        Assert.Equal("Best time: not won yet", ModeProgress.Describe(GameModes.AgainstTheClock));
        Assert.Equal("Best: nothing sold yet", ModeProgress.Describe(GameModes.MeteorShower));
        ModeProgress.RecordIslands(GameModes.DeepMud, 2, 6);
        Assert.Equal(0f, ModeProgress.BestValue(GameModes.Home));
        Assert.Equal(2f, ModeProgress.BestValue(GameModes.DeepMud));

        // A best stored as another kind, or out of range, is no best.
        Prefs.SetString(GameModes.MeteorShower.BestKey, "lots");
        Prefs.SetFloat(GameModes.AgainstTheClock.BestKey, float.NaN);
        Assert.Equal(0f, ModeProgress.BestValue(GameModes.MeteorShower));
        Assert.Equal(0f, ModeProgress.BestValue(GameModes.AgainstTheClock));
        // After the unusable NaN, 200 s must count as a first record. Taken as a real time, the 0
        // read above would be unbeatable.
        Assert.True(ModeProgress.RecordTime(GameModes.AgainstTheClock, 200f));
    }

    [Fact]
    public void Completing_islands_stores_the_count_reached_the_one_just_completed_included()
    {
        // Filled by the scene callback, because the zones can only be built inside the scene.
        ShapeRig? rig = null;
        using var f = new GameFixture(scene =>
        {
            rig = ShapeRig.Build(scene);
            var recorder = scene.CreateNode("Rules").AddComponent<ModeProgressRecorder>();
            recorder.mode = GameModes.FreeClean;
            recorder.shapes = rig.Shapes;
        });
        // Lets the recorder start before the first zone is completed, so that it doesn't miss the
        // completion.
        f.Frames(1);
        rig!.PaintUntilComplete(0);
        // The island just finished has to be in the count already; a count taken too early would
        // store 0 here.
        Assert.Equal(1f, ModeProgress.BestValue(GameModes.FreeClean));
        rig.PaintUntilComplete(1);
        Assert.Equal($"Best: 2 of {rig.Shapes.ZoneCount} islands cleaned", ModeProgress.Describe(GameModes.FreeClean));
    }
}
