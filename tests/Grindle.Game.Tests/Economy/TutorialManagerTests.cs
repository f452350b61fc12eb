/*
 * Drives the tutorial through its steps inside a real gameplay scene and checks what each step
 * does to the player, the pointer, the markers, the shop and the stored done flag. Every test
 * starts a TutorialRig, which builds the scene, runs one frame so that the tutorial has begun, and
 * is disposed at the end. Some tests jump to a step with EnterStep and call the tutorial's
 * handlers directly; others act through the shop, the pause menu or the coil system and let frames
 * pass. Setup that must precede the tutorial's first frame goes into the rig's prefs callback,
 * which runs before the scene is built, or its configure callback, which runs after.
 */
using System.Numerics;
using Grindle.Economy;
using Grindle.Economy.Tutorial;
using Grindle.Engine.Core;
using Grindle.Engine.Storage;
using Step = Grindle.Economy.Tutorial.TutorialManager.Step;

namespace Grindle.Game.Tests.Economy;

public class TutorialManagerTests
{
    public enum Event { ShopOpened, ShopClosed, ToolEquipped, CoilSpawned, SellCompleted, WelcomeOk, CongratsOk }

    /// <summary>
    /// Most events call the tutorial's handler directly, so the shop itself stays shut. CoilSpawned
    /// is different: the rig equips a tool if none is held and fills the sand bar, so the tutorial
    /// learns of the coil from the running scene.
    /// </summary>
    private static void Fire(TutorialRig r, Event e)
    {
        switch (e)
        {
            case Event.ShopOpened: r.T.HandleShopOpened(); break;
            case Event.ShopClosed: r.T.HandleShopClosed(); break;
            case Event.ToolEquipped: r.T.HandleToolEquipped(0); break;
            case Event.CoilSpawned: r.SpawnCoil(); break;
            case Event.SellCompleted: r.T.HandleSellCompleted(); break;
            case Event.WelcomeOk: r.T.OnWelcomeOk(); break;
            case Event.CongratsOk: r.T.OnCongratsOk(); break;
        }
    }

    /// <summary>
    /// Rows whose first and last steps are equal prove that an event is ignored out of turn. The
    /// exception in kind is CleanShape with CoilSpawned: the event does count there, but one coil
    /// is below the goal of at least three. Closing the shop in SelectTool leads back to
    /// OpenShopButton because no tool has been chosen.
    /// </summary>
    [Theory]
    [InlineData(Step.GoToShop, Event.ShopOpened, Step.SelectTool)]
    [InlineData(Step.OpenShopButton, Event.ShopOpened, Step.SelectTool)]
    [InlineData(Step.Welcome, Event.ShopOpened, Step.Welcome)]
    [InlineData(Step.CloseShop, Event.ShopOpened, Step.CloseShop)]
    [InlineData(Step.SelectTool, Event.ToolEquipped, Step.CloseShop)]
    [InlineData(Step.GoToShop, Event.ToolEquipped, Step.GoToShop)]
    [InlineData(Step.SelectTool, Event.ShopClosed, Step.OpenShopButton)]
    [InlineData(Step.GoToShape, Event.ShopClosed, Step.GoToShape)]
    [InlineData(Step.CleanShape, Event.CoilSpawned, Step.CleanShape)]
    [InlineData(Step.PickCoils, Event.SellCompleted, Step.Congrats)]
    [InlineData(Step.DropCoils, Event.SellCompleted, Step.Congrats)]
    [InlineData(Step.Sell, Event.SellCompleted, Step.Congrats)]
    [InlineData(Step.CleanShape, Event.SellCompleted, Step.CleanShape)]
    [InlineData(Step.Welcome, Event.WelcomeOk, Step.GoToShop)]
    [InlineData(Step.GoToShop, Event.WelcomeOk, Step.GoToShop)]
    [InlineData(Step.Congrats, Event.CongratsOk, Step.Done)]
    [InlineData(Step.Sell, Event.CongratsOk, Step.Sell)]
    public void Each_step_moves_on_its_own_event_only(Step from, Event e, Step expected)
    {
        using var r = TutorialRig.Start();
        // EnterStep jumps straight to the step, so nothing an earlier step would have recorded,
        // such as a chosen tool, is present.
        r.T.EnterStep(from);
        Fire(r, e);
        Assert.Equal(expected, r.T.CurrentStep);
        // Only reaching Done may write the flag; after any other step the key must still read as
        // its default, 0.
        Assert.Equal(expected == Step.Done ? 1 : 0, Prefs.GetInt(TutorialManager.PrefsKey, 0));
    }

    /// <summary>
    /// The goal is held between three and four: 1 is raised to 3 and 10 is lowered to 4.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(3, 3)]
    [InlineData(4, 4)]
    [InlineData(10, 4)]
    public void Cleaning_waits_for_three_or_four_coils_and_the_carry_limit_follows(int goal, int coils)
    {
        // The goal is set in configure because the tutorial works out targetCoilSpawns by the end
        // of the rig's first frame.
        using var r = TutorialRig.Start(configure: t => t.coilGoalMin = goal);
        Assert.Equal(coils, r.T.targetCoilSpawns);
        r.T.EnterStep(Step.CleanShape);
        // One coil short of the goal must not end the step; the next one must, with no frame in
        // between.
        for (int i = 0; i < coils - 1; i++) r.SpawnCoil();
        Assert.Equal(Step.CleanShape, r.T.CurrentStep);
        r.SpawnCoil();
        Assert.Equal(Step.PickCoils, r.T.CurrentStep);
        Assert.Equal(coils, r.Coils.GetMaxCarry());
    }

    [Fact]
    public void Tool_chosen_before_the_select_step_still_lets_the_closed_shop_lead_on()
    {
        using var r = TutorialRig.Start();
        // The hold is read from the type, not the instance, and is lifted as soon as a tool is
        // equipped, even though the step does not move.
        Assert.True(TutorialManager.ShouldHoldToolUntilSelect);
        r.T.EnterStep(Step.GoToShop);
        r.T.HandleToolEquipped(0);
        Assert.Equal(Step.GoToShop, r.T.CurrentStep);
        Assert.False(TutorialManager.ShouldHoldToolUntilSelect);
        r.T.HandleShopOpened();
        // Closing the shop goes on to GoToShape here, where without a chosen tool it would go back
        // to OpenShopButton. The early choice is therefore remembered.
        r.T.HandleShopClosed();
        Assert.Equal(Step.GoToShape, r.T.CurrentStep);
    }

    [Fact]
    public void Leaving_the_shop_without_a_tool_goes_back_to_the_shop_marker_and_its_message()
    {
        using var r = TutorialRig.Start();
        r.T.OnWelcomeOk();
        // Opening and closing the shop itself, with no handler called by the test, shows that the
        // tutorial hears of both from the shop.
        r.Shop.OpenShop();
        Assert.Equal(Step.SelectTool, r.T.CurrentStep);
        Assert.False(r.T.shopIndicatorRoot!.ActiveSelf);
        r.Shop.CloseShop();
        Assert.Equal(Step.OpenShopButton, r.T.CurrentStep);
        Assert.True(r.T.shopIndicatorRoot.ActiveSelf);
        // The tutorial shows its messages in the coil system's notification text, so that is where
        // to look for them.
        Assert.Equal(r.T.msgLookShop, r.Coils.notificationText!.Text);
        Assert.True(r.Player.playerCanMove && r.Player.cameraCanMove);
        // Turned away from the kiosk it falls back to walking there, with the marker still up.
        r.F.Frames(1);
        Assert.Equal(Step.GoToShop, r.T.CurrentStep);
        Assert.True(r.T.shopIndicatorRoot.ActiveSelf);
    }

    /// <summary>
    /// The values sit just inside and just outside the limits, which brackets the shop's between
    /// 7.4 and 7.6 and the shape's between 15.9 and 16.1.
    /// </summary>
    [Theory]
    [InlineData(7.4f, 15.9f, true, true)]
    [InlineData(7.6f, 16.1f, false, false)]
    public void Nearness_to_the_shop_and_the_shape_has_its_thresholds(float shop, float shape, bool nearShop, bool nearShape)
    {
        using var r = TutorialRig.Start();
        var kiosk = Node.Find(ShopNames.ColliderRoot[0])!;
        // The player is placed level with the target and shifted along one axis, so the offset is
        // the exact distance. The shop is measured from its kiosk and the shape from its marker.
        r.Player.Node.Position = kiosk.Position + new Vector3(shop, 0f, 0f);
        Assert.Equal(nearShop, r.T.IsNearShop());
        r.Player.Node.Position = r.T.shapeIndicatorRoot!.Position + new Vector3(0f, 0f, shape);
        Assert.Equal(nearShape, r.T.IsNearShape());
    }

    [Fact]
    public void Panels_hold_the_player_and_every_way_out_lets_go()
    {
        using var r = TutorialRig.Start();
        Assert.Equal(Step.Welcome, r.T.CurrentStep);
        Assert.True(r.Shown(TutorialNames.WelcomePanel));
        // Negating the "or" requires both movement and looking to be off; a single one left on
        // fails the check.
        Assert.False(r.Player.playerCanMove || r.Player.cameraCanMove);
        Assert.True(r.CursorFree);

        // Switched off mid-panel: the player goes free; back on, the panel holds it again.
        r.T.Enabled = false;
        Assert.True(r.Player.playerCanMove && r.Player.cameraCanMove);
        Assert.False(r.CursorFree);
        r.T.Enabled = true;
        Assert.False(r.Player.playerCanMove);

        r.T.OnWelcomeOk();
        Assert.False(r.Shown(TutorialNames.WelcomePanel));
        Assert.True(r.Player.playerCanMove && r.Player.cameraCanMove);
        // The controller's own lockCursor setting must return as well as the pointer's actual
        // state, which CursorFree reads from Input.
        Assert.True(r.Player.lockCursor);
        Assert.False(r.CursorFree);

        // The shop's own hold comes and goes without the tutorial leaving anything behind.
        r.Shop.OpenShop();
        // The shop is closed without a tool, and the player must be free again even though the
        // tutorial is still running.
        r.Shop.CloseShop();
        Assert.True(r.Player.playerCanMove && r.Player.cameraCanMove);

        r.T.EnterStep(Step.Congrats);
        Assert.True(r.Shown(TutorialNames.CongratsPanel));
        Assert.Equal(r.T.congratsText, r.T.congratsBody!.Text);
        Assert.False(r.Player.playerCanMove);
        r.T.OnCongratsOk();
        Assert.Equal(Step.Done, r.T.CurrentStep);
        Assert.False(r.T.IsActive);
        Assert.False(r.Shown(TutorialNames.CongratsPanel));
        Assert.True(r.Player.playerCanMove && r.Player.cameraCanMove);
        Assert.Equal(1, Prefs.GetInt(TutorialManager.PrefsKey, 0));
    }

    [Fact]
    public void Esc_at_the_welcome_panel_leaves_the_pointer_free_for_its_OK()
    {
        using var r = TutorialRig.Start();
        Assert.True(r.CursorFree);
        Grindle.Engine.Input.InputSystem.For(r.F.Context).Feed.TapKey(Grindle.Engine.Input.Key.Escape);
        // The frames let the tapped key be read and acted on before the pointer is checked.
        r.F.Frames(2);
        Assert.True(r.CursorFree);
        Assert.Equal(Step.Welcome, r.T.CurrentStep);
    }

    [Fact]
    public void Pausing_at_the_welcome_panel_and_resuming_leaves_the_pointer_free_for_its_OK()
    {
        using var r = TutorialRig.Start();
        var pause = Component.FindFirst<Grindle.FrontEnd.CanvasHandler>()!;
        // Pausing and the panel both affect the pointer and the player. Resuming ends only the
        // pause, so the player stays held until OK is pressed.
        pause.PauseGame();
        r.F.Frames(1);
        pause.ResumeGame();
        r.F.Frames(1);
        Assert.True(r.CursorFree);
        Assert.False(r.Player.playerCanMove);
        r.T.OnWelcomeOk();
        Assert.True(r.Player.playerCanMove && r.Player.cameraCanMove);
        Assert.False(r.CursorFree);
    }

    [Fact]
    public void Leaving_the_scene_at_the_welcome_panel_leaves_the_pointer_to_the_next_scene()
    {
        using var r = TutorialRig.Start();
        // The next scene is empty, so nothing in it can free the pointer: its state after the load
        // is what the tutorial's scene left behind.
        r.F.Context.Scenes.Register("Next", _ => { });
        r.F.Context.Scenes.LoadImmediately("Next");
        Assert.True(r.CursorFree);
    }

    [Fact]
    public void Without_a_congratulations_panel_it_warns_and_waits_held_for_the_OK()
    {
        // A scene with no panel: the builder hands none and none is found by name.
        using var r = TutorialRig.Start(configure: t =>
        {
            // Clearing the fields alone would not do, since the tutorial also looks the panel up
            // by name; renaming the node defeats that search.
            Node.Find(TutorialNames.CongratsPanel)!.Name = "Elsewhere";
            t.congratsPanel = null;
            t.congratsOkButton = null;
            t.congratsBody = null;
        });
        r.T.EnterStep(Step.Congrats);
        Assert.Contains(TutorialManager.MissingCongratsPanel, r.F.Messages(LogLevel.Warning));
        // Several frames pass to show that the step does not end by itself when there is no panel
        // to confirm.
        r.F.Frames(5);
        Assert.Equal(Step.Congrats, r.T.CurrentStep);
        Assert.False(r.Player.playerCanMove);
        r.T.OnCongratsOk();
        Assert.Equal(Step.Done, r.T.CurrentStep);
        Assert.True(r.Player.playerCanMove);
    }

    [Fact]
    public void Destroying_the_tutorial_mid_panel_frees_the_player_and_the_coil_controls()
    {
        using var r = TutorialRig.Start();
        // PickCoils comes first because it puts a limit on carrying, which gives the destroyed
        // tutorial coil controls to hand back as well as a held player.
        r.T.EnterStep(Step.PickCoils);
        r.T.EnterStep(Step.Congrats);
        r.T.Node.Destroy();
        r.F.Frames(1);
        Assert.True(r.Player.playerCanMove && r.Player.cameraCanMove);
        Assert.True(r.Coils.TutorialPickCarryUnlocked);
        // An override of -1 means that the tutorial sets no carry limit.
        Assert.Equal(-1, r.Coils.TutorialCarryOverride);
        Assert.False(r.Shown(TutorialNames.FadeOverlay));
    }

    [Fact]
    public void Without_freezing_the_tutorial_never_touches_the_player()
    {
        using var r = TutorialRig.Start(configure: t => t.freezeDuringPanels = false);
        Assert.Equal(Step.Welcome, r.T.CurrentStep);
        Assert.True(r.Player.playerCanMove && r.Player.cameraCanMove);
    }

    /// <summary>
    /// Only 1 counts as done. A stored 0 runs the tutorial silently, while 2 and -1 run it with a
    /// warning.
    /// </summary>
    [Theory]
    [InlineData(1, false, false)]
    [InlineData(0, true, false)]
    [InlineData(2, true, true)]
    [InlineData(-1, true, true)]
    public void A_stored_flag_other_than_one_runs_the_tutorial_again_and_a_value_the_game_never_writes_says_so(int stored, bool runs, bool warns)
    {
        using var r = TutorialRig.Start(prefs: () => TutorialRig.StoreDone(stored));
        // Filtering by the prefix keeps warnings from other parts of the scene out of the count.
        var warnings = r.F.Messages(LogLevel.Warning).Where(m => m.StartsWith("TutorialManager:", StringComparison.Ordinal)).ToList();
        // There must be exactly one such warning, and it must quote the stored value, so that -1
        // can be told from 2.
        if (warns) Assert.Contains($"{stored}", Assert.Single(warnings));
        else Assert.Empty(warnings);
        Assert.Equal(runs ? Step.Welcome : Step.Done, r.T.CurrentStep);
        Assert.Equal(runs, r.T.IsActive);
        Assert.Equal(runs, r.Shown(TutorialNames.WelcomePanel));
        Assert.Equal(runs, !r.Player.playerCanMove);
        // A returning player gets the stored tool in hand and never a marker.
        Assert.Equal(!runs, r.Brush.HasEquippedTool);
        // The space at the end of "Shape Indicator " belongs to the name being looked up; without
        // it the search could find nothing and the check would pass for the wrong reason.
        Assert.False(r.Shown("Drop Indicator") || r.Shown("Shape Indicator ") || r.T.shopIndicatorRoot!.ActiveSelf);
    }

    /// <summary>
    /// The flag must be stored as an integer: the text "1" and the float 1 both leave the tutorial
    /// to start from Welcome.
    /// </summary>
    [Theory]
    [InlineData("text")]
    [InlineData("float")]
    public void A_done_flag_of_another_type_counts_as_not_done(string kind)
    {
        using var r = TutorialRig.Start(prefs: () =>
        {
            if (kind == "text") Prefs.SetString(TutorialManager.PrefsKey, "1");
            else Prefs.SetFloat(TutorialManager.PrefsKey, 1f);
        });
        Assert.Equal(Step.Welcome, r.T.CurrentStep);
        Assert.False(TutorialManager.IsCompleted());
    }

    [Fact]
    public void Reset_progress_forgets_completion_but_leaves_the_running_tutorial()
    {
        using var r = TutorialRig.Start(prefs: () => TutorialRig.StoreDone(1));
        // The reset removes the key rather than writing 0, and it does not touch the instance in
        // the scene, which stays at Done.
        TutorialManager.ResetProgress();
        Assert.False(TutorialManager.IsCompleted());
        Assert.False(Prefs.HasKey(TutorialManager.PrefsKey));
        Assert.Equal(Step.Done, r.T.CurrentStep);
    }

    [Fact]
    public void Coil_markers_follow_the_coils_and_go_home_when_all_are_picked()
    {
        using var r = TutorialRig.Start();
        var markers = r.T.coilIndicatorRoots.Select(m => m!).ToArray();
        // Parent and local position are noted before any coil exists, because markers are later
        // moved under the coils and must return to exactly these places.
        var home = markers.Select(m => (m.Parent, m.LocalPosition)).ToArray();
        r.T.EnterStep(Step.CleanShape);
        r.SpawnCoil();
        // The waits give each coil time to fly out and land, so that both can be picked up later.
        r.F.Frames(30);
        r.SpawnCoil();
        r.F.Frames(60);
        // The usual goal is at least three, so it is lowered directly to let two coils finish the
        // step and leave the third marker without a coil.
        r.T.targetCoilSpawns = 2;
        r.F.Frames(1); // the clean check sees two coils spawned: on to picking
        Assert.Equal(Step.PickCoils, r.T.CurrentStep);
        var coils = new List<Grindle.Coils.SandCoil>();
        r.Coils.CollectPickableWorldCoils(coils);
        Assert.Equal(2, coils.Count);
        for (int i = 0; i < 2; i++)
        {
            Assert.Same(coils[i].Node, markers[i].Parent);
            // Each marker becomes a child of its coil and sits 0.85 above it, so it follows the
            // coil without being moved itself.
            Assert.Equal(new Vector3(0f, 0.85f, 0f), markers[i].LocalPosition);
            Assert.True(markers[i].ActiveSelf);
        }
        Assert.False(markers[2].ActiveSelf);
        Assert.Equal(home[2].Parent, markers[2].Parent);

        // With both coils picked up nothing is left to point at, so the step moves on to DropCoils
        // and the drop marker takes over.
        foreach (var c in coils) r.Coils.TryPick(c);
        r.F.Frames(60);
        Assert.Equal(Step.DropCoils, r.T.CurrentStep);
        for (int i = 0; i < markers.Length; i++)
        {
            Assert.Same(home[i].Parent, markers[i].Parent);
            Assert.Equal(home[i].LocalPosition, markers[i].LocalPosition);
            Assert.False(markers[i].ActiveSelf);
        }
        Assert.True(r.T.dropIndicatorRoot!.ActiveSelf);
    }

    // The shop's buttons the steps lift already carry a sorting canvas and a hit component from the
    // tutorial's start, so lifting adds nothing and clearing puts the sorting back instead of removing them.
    [Fact]
    public void The_buttons_the_steps_lift_keep_their_own_canvas_and_get_their_sorting_back()
    {
        using var r = TutorialRig.Start();
        var buttons = new[] { r.Shop.ShopOpenButton!, r.Shop.SelectButton!, r.Shop.FirstToolCardButton!, r.Shop.BackButton! };
        // The canvases are kept so that the checks below can compare identity: a canvas removed
        // and added again would be a different object and fail.
        var canvases = buttons.Select(b => b.Node.GetComponent<Engine.UI.Canvas>()).ToArray();
        // Sorting starts switched off, which is the state that Clear has to restore.
        Assert.All(canvases, c => Assert.False(Assert.IsType<Engine.UI.Canvas>(c).OverrideSorting));
        Assert.All(buttons, b => Assert.NotNull(b.Node.GetComponent<Engine.UI.UiRaycaster>()));

        var highlight = r.T.GetComponent<TutorialUiHighlight>()!;
        for (int i = 0; i < buttons.Length; i++)
        {
            highlight.HighlightButton(buttons[i], true);
            Assert.True(highlight.IsHighlighting);
            Assert.Same(canvases[i], buttons[i].Node.GetComponent<Engine.UI.Canvas>());
            Assert.True(canvases[i]!.OverrideSorting);
            // Each button is cleared before the next is lifted, so every pass tests one complete
            // lift and return.
            highlight.Clear(true);
            Assert.Same(canvases[i], buttons[i].Node.GetComponent<Engine.UI.Canvas>());
            Assert.False(canvases[i]!.OverrideSorting);
            Assert.NotNull(buttons[i].Node.GetComponent<Engine.UI.UiRaycaster>());
        }
    }
}
