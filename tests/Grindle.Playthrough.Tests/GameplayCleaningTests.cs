using Grindle.Autoplay;
using Grindle.Cleaning;
using Grindle.Economy;
using Grindle.Economy.Tutorial;
using Grindle.Engine.Core;
using Grindle.Engine.Hosting;
using Grindle.Engine.Input;
using Grindle.Engine.UI;
using Grindle.FrontEnd;
using Grindle.Scenes;
using Grindle.Startup;

namespace Grindle.Playthrough.Tests;

/// <summary>The gameplay scene played headless: by the scripted player, and by hand through the desktop controls.</summary>
public sealed class GameplayCleaningTests : IDisposable
{
    private readonly EngineContext _context = new(7);
    private readonly EngineContext.Scope _scope;
    private readonly GameHost _host;

    public GameplayCleaningTests()
    {
        // Taken first because Prefs, Component.FindFirst and Input are used statically and depend
        // on the current context.
        _scope = _context.MakeCurrent();
        GameRegistration.Install(_context);
        _context.Logger.StartCapture();
        // A returning player: the guided first run, which holds the player at its welcome panel, has its own tests.
        Grindle.Engine.Storage.Prefs.SetInt(TutorialManager.PrefsKey, 1);
        InputUiSource.Connect(_context);
        GameScenes.RegisterAll(_context.Scenes);
        _host = HeadlessHost.Create(_context);
    }

    public void Dispose()
    {
        // The host goes first, so that the context is still current while it shuts down.
        _host.Dispose();
        _scope.Dispose();
    }

    /// <summary>Walks forward from the start for 2.5 s, looking down at the mud ahead.</summary>
    private void WalkOntoTheMud(InputFeed feed)
    {
        feed.SetKey(Key.W, true);
        // Given once, not per frame: it tilts the view down, and the view stays there after the
        // walk, so the brush still aims at the ground.
        feed.AddMouseDelta(new System.Numerics.Vector2(0, 150));
        _host.RunSeconds(2.5f);
        feed.SetKey(Key.W, false);
    }

    [Fact]
    public void The_scene_holds_the_three_tools_the_shop_will_sell()
    {
        _context.Scenes.LoadImmediately(GameScenes.Gameplay);
        var brush = Component.FindFirst<BrushCleanController>()!;
        // Tuples compare by value, so one assertion covers the whole table, and its order too. The
        // order matters because tools are addressed by index: key 1 asks for index 0, key 3 for
        // index 2.
        var rows = brush.tools.Select(t => (t.toolName, t.brushWorldRadius, t.maxCarryCoils, t.cleanMoveSpeedMult, t.freshDiscsToFill, t.sandCapacityKg)).ToArray();
        Assert.Equal(new[]
        {
            ("Brush", 0.14f, 3, 0.44f, 60f, 5f),
            ("Hand Brush", 0.8f, 5, 0.75f, 16f, 5f),
            ("Broom", 1.4f, 8, 1f, 8f, 5f),
        }, rows);
        Assert.All(brush.tools, t => Assert.NotNull(t.contactPoint));
        Assert.Equal(0, brush.ActiveToolIndex);
        var button = Node.Find("Clean Button")!;
        Assert.Same(button, brush.CleanButtonRoot);
        Assert.NotNull(button.GetComponent<CleanHoldButton>());
        Assert.Contains(button.GetComponentsInChildren<Label>(true), l => l.Text == "CLEAN");
        Assert.DoesNotContain(_context.Logger.Captured, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void The_scripted_player_cleans_and_mask_credit_and_reported_area_agree()
    {
        // The bot plays from here on; the test itself feeds no input.
        _context.AddSubsystem(new CleanBot(_context));
        _context.Scenes.LoadImmediately(GameScenes.Gameplay);
        _host.RunSeconds(12f);

        var stats = Component.FindFirst<CleaningStats>()!;
        var surface = Component.FindFirst<MudCleanSurface>()!;
        Assert.True(stats.FreshAreaM2 > 5.0, $"only {stats.FreshAreaM2} m² cleaned");
        Assert.True(stats.Stamps > 50);
        // Every credited cell was reported once as fresh area, and nothing else was.
        Assert.Equal(stats.CellsCredited * MudCleanSurface.SandCreditCellArea, stats.FreshAreaM2, 2);
        // The mask shows at least that much clean ground (stamps clean inside their credit discs).
        var mask = surface.Mask!;
        int clean = 0;
        // A texel counts as clean from 128 upwards.
        foreach (var t in mask.Texels) if (t >= 128) clean++;
        // Surface area shared out over the square mask: a 64 by 64 m surface with 1024 texels a
        // side would give about 0.0039 m² each.
        double texelArea = (double)surface.Size.X * surface.Size.Y / (mask.Size * mask.Size);
        double cleanArea = clean * texelArea;
        // With 8 m² reported, the mask may show between 2 and 8.4 m². The low bound allows for
        // stamps smaller than their credit discs, the high one for 5 percent of excess.
        Assert.InRange(cleanArea, 0.25 * stats.FreshAreaM2, 1.05 * stats.FreshAreaM2);
        Assert.DoesNotContain(_context.Logger.Captured, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void Holding_the_left_mouse_button_with_the_cursor_locked_presses_CLEAN_and_releasing_lets_go()
    {
        _context.Scenes.LoadImmediately(GameScenes.Gameplay);
        var feed = InputSystem.For(_context).Feed;
        var brush = Component.FindFirst<BrushCleanController>()!;
        // Inactive nodes are included because the button may still be hidden here; it is only
        // required to be active once the player aims at the mud.
        var hold = Component.FindFirst<CleanHoldButton>(includeInactive: true)!;
        WalkOntoTheMud(feed);
        _host.RunFrames(5);
        Assert.Equal(CursorLockMode.Locked, InputSystem.For(_context).CursorLockState);
        Assert.True(brush.AimOnCleanableGround);
        Assert.True(hold.Node.ActiveInHierarchy);

        feed.SetMouseButton(MouseButton.Left, true);
        _host.RunFrames(3);
        Assert.True(hold.IsHolding);
        // Both ends of the chain are checked: the button reports the hold, and the brush acts on
        // it. The release below must undo both within one frame.
        Assert.True(brush.IsCleaning);
        feed.SetMouseButton(MouseButton.Left, false);
        _host.RunFrames(1);
        Assert.False(hold.IsHolding);
        Assert.False(brush.IsCleaning);

        // Esc opens the pause panel, which frees the cursor: the mouse now belongs to the panel and no longer cleans.
        feed.TapKey(Key.Escape);
        _host.RunFrames(2);
        Assert.Equal(CursorLockMode.None, InputSystem.For(_context).CursorLockState);
        Assert.True(_context.Scenes.FindByName(FrontEndNodeNames.PausePanel)!.ActiveInHierarchy);
        // With the pointer free its position matters, so it is put at a known place before the
        // press.
        feed.MoveMouseTo(new System.Numerics.Vector2(200, 200));
        feed.SetMouseButton(MouseButton.Left, true);
        _host.RunFrames(3);
        Assert.False(brush.IsCleaning);
        feed.SetMouseButton(MouseButton.Left, false);
        _host.RunFrames(2);
        Assert.Equal(CursorLockMode.None, InputSystem.For(_context).CursorLockState); // a click on the panel does not take it back

        // Resume gives the view back.
        feed.MoveMouseTo(RectTransform.Of(_context.Scenes.FindByName(FrontEndNodeNames.ResumeButton)!).ScreenRect.Center);
        _host.RunFrames(1);
        feed.SetMouseButton(MouseButton.Left, true);
        _host.RunFrames(1);
        feed.SetMouseButton(MouseButton.Left, false);
        _host.RunFrames(2);
        Assert.False(_context.Scenes.FindByName(FrontEndNodeNames.PausePanel)!.ActiveInHierarchy);
        Assert.Equal(CursorLockMode.Locked, InputSystem.For(_context).CursorLockState);
    }

    [Fact]
    public void With_the_cursor_free_the_on_screen_CLEAN_button_itself_is_held_by_the_mouse()
    {
        _context.Scenes.LoadImmediately(GameScenes.Gameplay);
        var feed = InputSystem.For(_context).Feed;
        var brush = Component.FindFirst<BrushCleanController>()!;
        var hold = Component.FindFirst<CleanHoldButton>(includeInactive: true)!;
        WalkOntoTheMud(feed);
        // Free the cursor the way the shop does (Esc now opens the pause panel over the controls).
        var player = Component.FindFirst<Grindle.World.FirstPersonController>()!;
        player.lockCursor = false;
        Input.SetCursorLocked(false);
        _host.RunFrames(2);
        Assert.Equal(CursorLockMode.None, InputSystem.For(_context).CursorLockState);
        Assert.True(hold.Node.ActiveInHierarchy);

        var centre = RectTransform.Of(hold.Node).ScreenRect.Center;
        feed.MoveMouseTo(centre);
        _host.RunFrames(1);
        feed.SetMouseButton(MouseButton.Left, true);
        _host.RunFrames(2);
        Assert.True(hold.IsHolding);
        // The hold belongs to the mouse as a UI pointer, which shows that the press reached the
        // button itself.
        Assert.Equal(UiPointer.MouseId, hold.PointerId);
        Assert.True(brush.IsCleaning);
        // Sliding off the button keeps the hold; letting go ends it.
        feed.MoveMouseTo(new System.Numerics.Vector2(300, 300));
        _host.RunFrames(3);
        Assert.True(brush.IsCleaning);
        feed.SetMouseButton(MouseButton.Left, false);
        _host.RunFrames(1);
        Assert.False(hold.IsHolding);
        Assert.False(brush.IsCleaning);
        Assert.Equal(CursorLockMode.None, InputSystem.For(_context).CursorLockState); // a press on the UI does not take the cursor
    }

    [Theory]
    [InlineData(Key.Alpha2, 1, false, 0)] // not bought yet: the hand keeps its tool
    [InlineData(Key.Alpha3, 2, false, 0)]
    [InlineData(Key.Alpha3, 2, true, 2)]
    [InlineData(Key.Alpha1, 0, true, 0)]
    public void Number_keys_equip_only_tools_the_player_owns(Key key, int tool, bool owned, int held)
    {
        _context.Scenes.LoadImmediately(GameScenes.Gameplay);
        var brush = Component.FindFirst<BrushCleanController>()!;
        var shop = Component.FindFirst<ShopSystem>()!;
        // Tool 0 is in hand from the start and needs no purchase.
        if (owned && tool > 0)
        {
            // Pays enough for the purchase and skips the flying-cash effect. The card must be
            // selected before buying, since OnBuyClicked takes no argument and works on the
            // selection.
            CashRewardHud.Instance!.Award(100, playFly: false);
            shop.SelectCard(shop.itemCards.First(c => c.ToolIndex == tool));
            shop.OnBuyClicked();
        }
        // Begins with a different tool from the one the key asks for, so that a switch can be
        // seen. Key 3 goes from 0 to 2 when that tool is owned and stays at 0 when it is not.
        brush.EquipTool(tool == 0 ? 2 : 0);
        InputSystem.For(_context).Feed.TapKey(key);
        _host.RunFrames(1);
        Assert.Equal(held, brush.ActiveToolIndex);
        // Exactly one tool model may be visible, the held one.
        for (int i = 0; i < brush.tools.Count; i++) Assert.Equal(i == held, brush.tools[i].toolRoot!.ActiveSelf);
    }

    [Fact]
    public void At_the_kiosk_B_opens_the_shop_with_the_pointer_free_and_Esc_closes_it_and_locks_the_pointer_again()
    {
        _context.Scenes.LoadImmediately(GameScenes.Gameplay);
        var shop = Component.FindFirst<ShopSystem>()!;
        var player = Component.FindFirst<Grindle.World.FirstPersonController>()!;
        var feed = InputSystem.For(_context).Feed;
        _host.RunFrames(2);
        Assert.False(shop.ShopOpenButton!.Node.ActiveSelf); // not offered from the start, 12 m off

        var kiosk = shop.Node;
        // 3 m in front of the kiosk and 1 m above its origin; the view is then turned to face it,
        // because the shop has to gain focus before it is offered.
        player.Node.Position = kiosk.Position + kiosk.Forward * 3f + System.Numerics.Vector3.UnitY;
        player.SetView(BotSteering.YawTo(player.Node.Position, kiosk.Position), 0f);
        // Stops as soon as the shop is focused and its button shows, and fails the test if that
        // does not happen within the limit.
        Assert.True(_host.RunUntil(() => shop.IsFocused && shop.ShopOpenButton.Node.ActiveInHierarchy, 60));
        Assert.True(kiosk.GetComponent<Grindle.World.Outline>()!.Enabled);

        feed.TapKey(Key.B);
        _host.RunFrames(1);
        Assert.True(shop.IsOpen);
        Assert.Equal(CursorLockMode.None, Input.CursorLockState);
        // The view is frozen while the shop is open, so moving the free pointer does not turn the
        // player.
        Assert.False(player.cameraCanMove);

        feed.TapKey(Key.Escape);
        _host.RunFrames(1);
        Assert.False(shop.IsOpen);
        // Closing has to give back looking and walking as well as the locked pointer, or the
        // player would be stuck at the kiosk.
        Assert.True(player.cameraCanMove && player.playerCanMove);
        Assert.Equal(CursorLockMode.Locked, Input.CursorLockState);
    }

    // The scripted players aim through the mouse; a player who turned on inverted look must not leave them
    // staring at the sky (the chaos player turns it on, and the next player then could not aim at SELL).
    [Theory]
    [InlineData(false, 25f)]
    [InlineData(true, 25f)]
    [InlineData(true, -20f)]
    public void The_scripted_look_reaches_its_pitch_with_inverted_look_too(bool inverted, float wantPitch)
    {
        _context.Scenes.LoadImmediately(GameScenes.Gameplay);
        var player = Component.FindFirst<Grindle.World.FirstPersonController>()!;
        var feed = InputSystem.For(_context).Feed;
        _host.RunFrames(2);
        player.invertCamera = inverted;
        player.SetView(player.Yaw, 0f);
        Assert.True(_host.RunUntil(() =>
        {
            BotSteering.Look(feed, player, player.Yaw, wantPitch, 1f / 60f);
            return MathF.Abs(player.Pitch - wantPitch) < 0.5f;
        }, 600), $"pitch {player.Pitch}, wanted {wantPitch}");
    }
}
