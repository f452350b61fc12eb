/*
 * Builds the real gameplay scene for each mode and checks that it matches the mode's record and
 * keeps its progress apart from that of other modes. Play chooses the mode and writes any stored
 * values before the scene is built, since the build reads both. Tests then run some frames and
 * look up components in the current engine or read Prefs. The subjects are optional components,
 * kept coils, terrain, wallets and tools, fresh runs and the clock mode.
 */
using Grindle.Cleaning;
using Grindle.Economy.Tutorial;
using Grindle.Engine.Core;
using Grindle.Engine.Storage;
using Grindle.Modes;
using Grindle.Monetisation;
using Grindle.Scenes;
using Grindle.World;

namespace Grindle.Game.Tests.Modes;

public class ModeSceneTests
{
    /// <summary>
    /// Starts a gameplay scene in the given mode. The order matters: the mode is chosen first, then
    /// prefs runs inside the new engine so its writes reach that engine's store, and the build
    /// comes last because it reads both.
    /// </summary>
    private static GameFixture Play(GameMode mode, Action? prefs = null) => new(scene =>
    {
        ModeSession.For(EngineContext.Current).Choose(mode);
        prefs?.Invoke();
        GameplayScene.Build(scene);
    });

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Every_mode_builds_its_gameplay_scene_from_its_record_and_runs_without_complaint(int number)
    {
        var mode = GameModes.ByNumber(number)!;
        using var f = Play(mode);
        // Runs long enough for problems in the first updates to be logged, as well as those from
        // the build.
        f.Frames(90);
        Assert.Empty(f.Messages(LogLevel.Warning));
        Assert.Empty(f.Messages(LogLevel.Error));

        var mud = Component.FindFirst<MudCleanSurface>()!;
        var shapes = Component.FindFirst<CleanShapeSystem>()!;
        Assert.Equal(mode.MudLayers, mud.mudLayers);
        Assert.Equal(mode.ShapeSaveId, shapes.saveId);
        Assert.True(shapes.ZoneCount > 0);
        // From here on, a component must exist exactly when its setting is on, so one built for
        // the wrong mode fails just like a missing one.
        Assert.Equal(mode.Tutorial, Component.FindFirst<TutorialManager>(includeInactive: true) is not null);
        Assert.Equal(mode.TimeLimitSeconds > 0f, Component.FindFirst<ClockRun>() is not null);
        Assert.Equal(mode.RegrowSeconds > 0f, Component.FindFirst<MudRegrowth>() is not null);
        Assert.Equal(mode.MeteorSeconds > 0f, Component.FindFirst<MeteorShower>() is not null);
        Assert.Equal(mode.Goal == ModeGoal.SandScore, Component.FindFirst<SandScore>() is not null);
        Assert.Equal(mode.Ads, Component.FindFirst<GameplayInterstitialAd>(includeInactive: true) is not null);
        // The ad-free placement is the counterpart of the interstitial: a mode has one or the
        // other.
        Assert.Equal(!mode.Ads, Component.FindFirst<AdFreePlacement>() is not null);
        var shop = Component.FindFirst<Grindle.Economy.ShopSystem>()!;
        Assert.Equal(mode.Ads, shop.offerRewardedUnlock);
        Assert.Equal(mode.Map.ToolLamp, Component.FindFirst<ToolLamp>(includeInactive: true) is not null);
        // Without a tutorial waiting, the starter tool is in hand from the start.
        if (!mode.Tutorial) Assert.True(Component.FindFirst<BrushCleanController>()!.HasEquippedTool);
    }

    // Coils are kept per mode like the cash: two carried in the home crater must not appear on the far side,
    // and the far side's own are put back there.
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 2)]
    public void Kept_coils_belong_to_the_mode_they_were_left_in(bool storedUnderTheMode, int expectedHeld)
    {
        var mode = GameModes.ByNumber(2)!;
        // The false case stores the coils under the home crater's key, where the far side must not
        // see them. The true case uses the far side's own key.
        string key = storedUnderTheMode ? mode.ProgressKey(Grindle.Coils.CoilProgressStore.PrefsKey) : Grindle.Coils.CoilProgressStore.PrefsKey;
        Assert.NotEqual(Grindle.Coils.CoilProgressStore.PrefsKey, mode.ProgressKey(Grindle.Coils.CoilProgressStore.PrefsKey));
        // Encodes two held coils and an empty list of positions.
        using var f = Play(mode, () => Prefs.SetString(key, Grindle.Coils.CoilProgressStore.Encode(2, 0, Array.Empty<System.Numerics.Vector3>())));
        f.Frames(30);
        Assert.Equal(expectedHeld, Component.FindFirst<Grindle.Coils.SandCoilSystem>()!.HeldCoilCount);
    }

    [Fact]
    public void The_far_side_is_another_ground_with_square_islands_and_more_of_them()
    {
        float homeHeight;
        int homeIslands;
        // The home scene is disposed before the far side is built, so the lookups below can't find
        // its components. What is needed for the comparison is copied into the locals above.
        using (var home = Play(GameModes.Home))
        {
            home.Frames(1);
            homeHeight = Component.FindFirst<Grindle.Engine.Terrains.Terrain>()!.SampleHeight(new System.Numerics.Vector3(60f, 0f, 60f));
            homeIslands = Component.FindFirst<CleanShapeSystem>()!.ZoneCount;
        }
        using var far = Play(GameModes.FarSide);
        far.Frames(1);
        // Both heights are sampled at the same x and z, so a difference comes from the ground
        // itself.
        Assert.NotEqual(homeHeight, Component.FindFirst<Grindle.Engine.Terrains.Terrain>()!.SampleHeight(new System.Numerics.Vector3(60f, 0f, 60f)));
        var shapes = Component.FindFirst<CleanShapeSystem>()!;
        Assert.True(shapes.ZoneCount > homeIslands);
        Assert.Equal(IslandShape.Square, shapes.islandShape);
    }

    [Fact]
    public void A_fresh_run_forgets_the_last_runs_progress_but_keeps_the_best_and_other_modes_progress()
    {
        var clock = GameModes.AgainstTheClock;
        string lastRunCash = clock.ProgressKey(Grindle.Economy.CashBalance.PrefsKey);
        // Leaves three traces of an earlier run, the best time and the home crater's cash. The
        // build must clear the first three and leave the other two alone.
        using var f = Play(clock, () =>
        {
            Prefs.SetInt(lastRunCash, 500);
            // The 6 and 8f have to match what the scene uses for its own key. Otherwise nothing
            // would be restored in any case, and the RestoredCount check would prove nothing.
            Prefs.SetString(CleanShapeSystem.BuildPrefsKey(clock.ShapeSaveId, 6, 8f), "0,1,2");
            Prefs.SetString(OpenGroundStore.PrefsKeyPrefix + clock.ShapeSaveId + "_6_r80", "left over");
            Prefs.SetFloat(clock.BestKey, 200f);
            Prefs.SetInt(Grindle.Economy.CashBalance.PrefsKey, 77);
        });
        f.Frames(2);
        Assert.False(Prefs.HasKey(lastRunCash));
        Assert.False(Prefs.HasKey(OpenGroundStore.PrefsKeyPrefix + clock.ShapeSaveId + "_6_r80"));
        // Zero restored zones shows that the three islands stored as "0,1,2" were dropped before
        // the shapes could load them.
        Assert.Equal(0, Component.FindFirst<CleanShapeSystem>()!.RestoredCount);
        Assert.Equal(200f, Prefs.GetFloat(clock.BestKey));
        Assert.Equal(77, Prefs.GetInt(Grindle.Economy.CashBalance.PrefsKey));
    }

    [Fact]
    public void Each_mode_has_its_own_wallet_and_tools_and_the_home_crater_keeps_the_written_keys()
    {
        var deep = GameModes.DeepMud;
        using (var f = Play(deep, () =>
        {
            // Cash and tools are stored under the home crater's keys, so any of them turning up in
            // this mode would be a leak.
            Prefs.SetInt(Grindle.Economy.CashBalance.PrefsKey, 77);
            Prefs.SetString(Grindle.Economy.ToolOwnership.OwnedPrefsKey, "0,1,2");
        }))
        {
            f.Frames(2);
            var hud = Grindle.Economy.CashRewardHud.Instance!;
            Assert.Equal(0, hud.Balance);
            Assert.False(Component.FindFirst<Grindle.Economy.ShopSystem>()!.Ownership.IsOwned(2));
            hud.Award(12, false);
            // An award is written to the mode's key at once, with no frame in between, and the
            // home crater's 77 stays as it was.
            Assert.Equal(12, Prefs.GetInt(deep.ProgressKey(Grindle.Economy.CashBalance.PrefsKey)));
            Assert.Equal(77, Prefs.GetInt(Grindle.Economy.CashBalance.PrefsKey));
        }
    }

    [Fact]
    public void Back_in_the_home_crater_the_written_keys_are_read_again()
    {
        using var f = new GameFixture(scene =>
        {
            var session = ModeSession.For(EngineContext.Current);
            session.Choose(GameModes.DeepMud);
            // Switches the progress keys to the other mode, as an earlier scene in the same
            // session would. The build for the home crater has to switch them back.
            Grindle.Scenes.GameplayModeContent.UseModeProgress(GameModes.DeepMud);
            session.Choose(GameModes.Home);
            Prefs.SetInt(Grindle.Economy.CashBalance.PrefsKey, 77);
            GameplayScene.Build(scene);
        });
        f.Frames(2);
        // A balance still read through the deep mud key would not find the 77 stored under the
        // home crater's key.
        Assert.Equal(77, Grindle.Economy.CashRewardHud.Instance!.Balance);
    }

    [Fact]
    public void The_clock_holds_the_player_through_the_countdown_and_under_the_results()
    {
        using var f = Play(GameModes.AgainstTheClock);
        f.Frames(2);
        var player = Component.FindFirst<FirstPersonController>()!;
        var run = Component.FindFirst<ClockRun>()!;
        // The countdown has begun, so the player is held before the clock starts to run.
        Assert.False(player.playerCanMove);
        Assert.Equal("3", run.countdownText!.Text);
        f.Frames(200); // past the three seconds
        Assert.True(player.playerCanMove && player.cameraCanMove);
        Assert.Equal(ClockRules.Phase.Running, run.Rules!.State);
        Assert.False(run.resultsPanel!.ActiveInHierarchy);

        // Awards the whole target in one go, which has to end the run as a win.
        Grindle.Economy.CashRewardHud.Instance!.Award(GameModes.AgainstTheClock.CashTarget, false);
        f.Frames(1);
        Assert.Equal(ClockRules.Phase.Won, run.Rules.State);
        Assert.True(run.resultsPanel.ActiveInHierarchy);
        // Neither moving nor looking may be possible under the results, so either one left on
        // fails.
        Assert.False(player.playerCanMove || player.cameraCanMove);
        Assert.Equal("Target reached!", run.resultsTitle!.Text);
        // The win has to be recorded as well: a best of 0 would mean that no winning time was
        // stored.
        Assert.True(ModeProgress.BestValue(GameModes.AgainstTheClock) > 0f);
    }
}
