/*
 * Checks that the reduced-motion and crosshair settings act on the gameplay scene. Each test
 * builds the scene, runs two frames, changes settings through GameSettingsService and reads the
 * affected components. Only the cash bar test then steps more frames, because it measures an
 * animation; the others expect the change to have landed at once.
 */
using System.Numerics;
using Grindle.Accessibility;
using Grindle.Cleaning;
using Grindle.Coils;
using Grindle.Economy;
using Grindle.Economy.Tutorial;
using Grindle.Engine.Core;
using Grindle.Engine.UI;
using Grindle.Scenes;
using Grindle.Settings;
using Grindle.World;

namespace Grindle.Game.Tests.Accessibility;

public sealed class MotionAndCrosshairTests
{
    private static GameFixture Gameplay() => new(scene => GameplayScene.Build(scene), frameTime: 1f / 30f);

    [Fact]
    public void Reduce_motion_calms_every_moving_cue_at_once_and_switching_it_off_restores_them()
    {
        using var f = Gameplay();
        f.Frames(2);
        var applier = Component.FindFirst<AccessibilityApplier>()!;
        var highlight = Component.FindFirst<TutorialUiHighlight>(includeInactive: true)!;
        // The authored zoom, kept because reduced motion sets it to 1 and switching back must
        // restore this value.
        float zoom = highlight.zoomScale;
        // TrueForAll is true for an empty list, so without a spawner the last value of State would
        // say nothing about the setting.
        Assert.NotEmpty(applier.sparkSpawners);
        (bool, bool, bool, float, bool) State() => (
            Component.FindFirst<CashRewardHud>(includeInactive: true)!.calmMotion,
            Component.FindFirst<SandCoilSystem>(includeInactive: true)!.calmHints,
            Component.FindFirst<ShapeCompletionBurst>(includeInactive: true)!.suppressed,
            highlight.zoomScale,
            applier.sparkSpawners.TrueForAll(s => s.Enabled));

        Assert.Equal((false, false, false, zoom, true), State());
        GameSettingsService.Current.Change(s => s.ReduceMotion = true);
        Assert.Equal((true, true, true, 1f, false), State());
        GameSettingsService.Current.Change(s => s.ReduceMotion = false);
        Assert.Equal((false, false, false, zoom, true), State());
    }

    [Theory]
    [InlineData(false, CashRewardHud.PunchPeak)]
    [InlineData(true, CashRewardHud.CalmPunchPeak)]
    public void The_cash_bar_punches_no_further_than_the_motion_setting_allows(bool reduce, float peak)
    {
        using var f = Gameplay();
        f.Frames(2);
        GameSettingsService.Current.Change(s => s.ReduceMotion = reduce);
        var hud = Component.FindFirst<CashRewardHud>(includeInactive: true)!;
        var bar = hud.cashBarRoot!.Node;
        float rest = bar.LocalScale.X;
        hud.Award(50, playFly: true);
        float most = rest;
        for (int i = 0; i < 30; i++)
        {
            f.Frames(1);
            most = MathF.Max(most, bar.LocalScale.X);
        }
        // Sampling once a frame can miss the exact peak, so half the punch is enough: a peak of
        // 1.2, say, would accept 1.1 to 1.2001.
        Assert.InRange(most / rest, 1f + (peak - 1f) * 0.5f, peak + 1e-4f);
        // The 30 frames above last one second, by which time the bar must be back at exactly its
        // starting scale.
        Assert.Equal(rest, bar.LocalScale.X);
    }

    /// <summary>
    /// The size setting is a percentage of the authored 34: 200 gives 68 and 50 gives 17.
    /// </summary>
    public static TheoryData<string, Action<GameSettings>, Vector2, bool> Crosshairs => new()
    {
        { "as authored", _ => { }, new(34f, 34f), false },
        { "larger", s => s.CrosshairSize = 200, new(68f, 68f), false },
        { "smaller with a dot", s => { s.CrosshairSize = 50; s.CrosshairDot = true; }, new(17f, 17f), true },
    };

    [Theory]
    [MemberData(nameof(Crosshairs))]
    public void The_crosshair_takes_its_size_and_dot_from_the_settings(string label, Action<GameSettings> edit, Vector2 size, bool dot)
    {
        _ = label;
        using var f = Gameplay();
        f.Frames(2);
        GameSettingsService.Current.Change(edit);
        var cross = Node.Find("Crosshair")!;
        Assert.Equal(size, cross.GetComponent<RectTransform>()!.SizeDelta);
        Assert.Equal(dot, cross.FindChild(GameplayAccessibilityContent.CrosshairDotName)!.ActiveSelf);
    }

    [Theory]
    [InlineData(CrosshairColour.White, 1f, 1f, 1f, 0.85f)]
    [InlineData(CrosshairColour.Cyan, 0.2f, 0.95f, 1f, 1f)]
    public void The_crosshair_colour_follows_the_setting_and_white_is_the_authored_tint(CrosshairColour colour, float r, float g, float b, float a)
    {
        using var f = Gameplay();
        f.Frames(2);
        // Moving to Magenta first makes the White row a real change, so it shows the authored
        // tint, with its 0.85 alpha, being put back and not merely left alone.
        GameSettingsService.Current.Change(s => s.CrosshairColour = CrosshairColour.Magenta);
        GameSettingsService.Current.Change(s => s.CrosshairColour = colour);
        Assert.Equal(new Grindle.Engine.Rendering.Color(r, g, b, a), Node.Find("Crosshair")!.GetComponent<Image>()!.Color);
    }
}
