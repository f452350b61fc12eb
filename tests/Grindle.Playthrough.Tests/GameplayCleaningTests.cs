using Grindle.Autoplay;
using Grindle.Cleaning;
using Grindle.Engine.Core;
using Grindle.Engine.Hosting;
using Grindle.Engine.Input;
using Grindle.Engine.UI;
using Grindle.Scenes;

namespace Grindle.Playthrough.Tests;

/// <summary>The gameplay scene played headless: by the scripted player, and by hand through the desktop controls.</summary>
public sealed class GameplayCleaningTests : IDisposable
{
    private readonly EngineContext _context = new(7);
    private readonly EngineContext.Scope _scope;
    private readonly GameHost _host;

    public GameplayCleaningTests()
    {
        _scope = _context.MakeCurrent();
        _context.Logger.StartCapture();
        InputUiSource.Connect(_context);
        GameScenes.RegisterAll(_context.Scenes);
        _host = HeadlessHost.Create(_context);
    }

    public void Dispose()
    {
        _host.Dispose();
        _scope.Dispose();
    }

    /// <summary>Walks forward from the start for 2.5 s, looking down at the mud ahead.</summary>
    private void WalkOntoTheMud(InputFeed feed)
    {
        feed.SetKey(Key.W, true);
        feed.AddMouseDelta(new System.Numerics.Vector2(0, 150));
        _host.RunSeconds(2.5f);
        feed.SetKey(Key.W, false);
    }

    [Fact]
    public void The_scene_holds_the_three_tools_the_shop_will_sell()
    {
        _context.Scenes.LoadImmediately(GameScenes.Gameplay);
        var brush = Component.FindFirst<BrushCleanController>()!;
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
        foreach (var t in mask.Texels) if (t >= 128) clean++;
        double texelArea = (double)surface.Size.X * surface.Size.Y / (mask.Size * mask.Size);
        double cleanArea = clean * texelArea;
        Assert.InRange(cleanArea, 0.25 * stats.FreshAreaM2, 1.05 * stats.FreshAreaM2);
        Assert.DoesNotContain(_context.Logger.Captured, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void Holding_the_left_mouse_button_with_the_cursor_locked_presses_CLEAN_and_releasing_lets_go()
    {
        _context.Scenes.LoadImmediately(GameScenes.Gameplay);
        var feed = InputSystem.For(_context).Feed;
        var brush = Component.FindFirst<BrushCleanController>()!;
        var hold = Component.FindFirst<CleanHoldButton>(includeInactive: true)!;
        WalkOntoTheMud(feed);
        _host.RunFrames(5);
        Assert.Equal(CursorLockMode.Locked, InputSystem.For(_context).CursorLockState);
        Assert.True(brush.AimOnCleanableGround);
        Assert.True(hold.Node.ActiveInHierarchy);

        feed.SetMouseButton(MouseButton.Left, true);
        _host.RunFrames(3);
        Assert.True(hold.IsHolding);
        Assert.True(brush.IsCleaning);
        feed.SetMouseButton(MouseButton.Left, false);
        _host.RunFrames(1);
        Assert.False(hold.IsHolding);
        Assert.False(brush.IsCleaning);

        // Esc frees the cursor: the mouse now belongs to the on-screen controls and no longer cleans.
        feed.TapKey(Key.Escape);
        _host.RunFrames(1);
        Assert.Equal(CursorLockMode.None, InputSystem.For(_context).CursorLockState);
        feed.MoveMouseTo(new System.Numerics.Vector2(200, 200));
        feed.SetMouseButton(MouseButton.Left, true);
        _host.RunFrames(3);
        Assert.False(brush.IsCleaning);
        feed.SetMouseButton(MouseButton.Left, false);
        _host.RunFrames(2);
        Assert.Equal(CursorLockMode.Locked, InputSystem.For(_context).CursorLockState); // that click on the view took it back
    }

    [Fact]
    public void With_the_cursor_free_the_on_screen_CLEAN_button_itself_is_held_by_the_mouse()
    {
        _context.Scenes.LoadImmediately(GameScenes.Gameplay);
        var feed = InputSystem.For(_context).Feed;
        var brush = Component.FindFirst<BrushCleanController>()!;
        var hold = Component.FindFirst<CleanHoldButton>(includeInactive: true)!;
        WalkOntoTheMud(feed);
        feed.TapKey(Key.Escape);
        _host.RunFrames(2);
        Assert.Equal(CursorLockMode.None, InputSystem.For(_context).CursorLockState);
        Assert.True(hold.Node.ActiveInHierarchy);

        var centre = RectTransform.Of(hold.Node).ScreenRect.Center;
        feed.MoveMouseTo(centre);
        _host.RunFrames(1);
        feed.SetMouseButton(MouseButton.Left, true);
        _host.RunFrames(2);
        Assert.True(hold.IsHolding);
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
    [InlineData(Key.Alpha2, 1)]
    [InlineData(Key.Alpha3, 2)]
    [InlineData(Key.Alpha1, 0)]
    public void Number_keys_equip_the_tools(Key key, int tool)
    {
        _context.Scenes.LoadImmediately(GameScenes.Gameplay);
        var brush = Component.FindFirst<BrushCleanController>()!;
        if (tool == 0) brush.EquipTool(2);
        InputSystem.For(_context).Feed.TapKey(key);
        _host.RunFrames(1);
        Assert.Equal(tool, brush.ActiveToolIndex);
        for (int i = 0; i < brush.tools.Count; i++) Assert.Equal(i == tool, brush.tools[i].toolRoot!.ActiveSelf);
    }
}
