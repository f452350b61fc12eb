/*
 * Checks that the colour-vision settings keep meaningful colours apart and reach the running
 * scene. The palette tests measure pairs of state colours with ColourVisionSim against one
 * threshold: the settings' palettes must reach it, and the authored colours must fall short for
 * chosen pairs. The scene tests build the gameplay scene, change the setting through
 * GameSettingsService and read the colours back from the components, including the outline mesh of
 * the islands.
 */
using Grindle.Accessibility;
using Grindle.Cleaning;
using Grindle.Coils;
using Grindle.Engine.Core;
using Grindle.Engine.Markers;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;
using Grindle.Scenes;
using Grindle.Settings;
using static Grindle.Game.Tests.Accessibility.ColourVisionSim;

namespace Grindle.Game.Tests.Accessibility;

public sealed class ColourVisionTests
{
    /// <summary>Smallest colour difference that still tells two states apart at a glance.</summary>
    private const float Distinct = 35f;

    /// <summary>
    /// The names double as keys: the test of the authored colours looks a pair up by this exact
    /// text, so a rename here needs the same rename in its rows.
    /// </summary>
    private static (string Pair, Color A, Color B)[] Pairs(MeaningPalette p) => new[]
    {
        ("idle/active island", p.IslandIdle, p.IslandActive),
        ("active/complete island", p.IslandActive, p.IslandComplete),
        ("idle/complete island", p.IslandIdle, p.IslandComplete),
        ("action button/CLEAN", p.ActionButton, p.CleanButton),
        ("guide/coil marker", p.GuideMarker, p.CoilMarker),
        ("guide/mud marker", p.GuideMarker, p.MudMarker),
        ("coil/mud marker", p.CoilMarker, p.MudMarker),
    };

    /// <summary>The authored colours as a palette, to show the check would fail them for the sight each setting serves.</summary>
    private static readonly MeaningPalette AuthoredColours = new(
        new(0.88f, 0.88f, 0.84f), new(1f, 0.92f, 0.05f), new(0.25f, 1f, 0.35f), default, default, default,
        new(0.2f, 0.72f, 0.38f), new(0.96f, 0.62f, 0.16f), new(1f, 0.85f, 0.2f), new(0.45f, 0.9f, 1f), new(1f, 0.55f, 0.15f), false);

    /// <summary>
    /// HighContrast is listed twice because its one palette has to pass for both normal and deutan
    /// sight.
    /// </summary>
    public static TheoryData<ColourVision, Sight> Served => new()
    {
        { ColourVision.Deuteranopia, Sight.Deutan },
        { ColourVision.Protanopia, Sight.Protan },
        { ColourVision.Tritanopia, Sight.Tritan },
        { ColourVision.HighContrast, Sight.Normal },
        { ColourVision.HighContrast, Sight.Deutan },
    };

    [Theory]
    [MemberData(nameof(Served))]
    public void Each_setting_keeps_every_pair_of_states_apart_for_the_sight_it_serves(ColourVision vision, Sight sight)
    {
        var p = MeaningPalette.For(vision);
        Assert.True(p.StateCues);
        foreach (var (pair, a, b) in Pairs(p))
            Assert.True(DeltaE(a, b, sight) >= Distinct, $"{vision}, {pair}: ΔE {DeltaE(a, b, sight):0} for {sight} sight");
    }

    [Theory]
    [InlineData(Sight.Deutan, "guide/mud marker")]
    [InlineData(Sight.Protan, "active/complete island")]
    [InlineData(Sight.Tritan, "idle/active island")]
    public void The_authored_colours_run_together_for_the_sight_the_settings_serve(Sight sight, string pair)
    {
        // Single throws unless exactly one pair has this name, so a mistyped row fails loudly.
        var (_, a, b) = Pairs(AuthoredColours).Single(x => x.Pair == pair);
        Assert.True(DeltaE(a, b, sight) < Distinct, $"{pair}: ΔE {DeltaE(a, b, sight):0}");
    }

    private static GameFixture Gameplay() => new(scene => GameplayScene.Build(scene), frameTime: 1f / 30f);

    [Theory]
    [InlineData(ColourVision.Deuteranopia)]
    [InlineData(ColourVision.Protanopia)]
    [InlineData(ColourVision.Tritanopia)]
    [InlineData(ColourVision.HighContrast)]
    public void A_setting_repaints_the_scene_at_once_and_the_default_puts_back_what_was_authored(ColourVision vision)
    {
        using var f = Gameplay();
        f.Frames(2);
        var shapes = Component.FindFirst<CleanShapeSystem>()!;
        var coils = Component.FindFirst<SandCoilSystem>(includeInactive: true)!;
        var pick = ImageOf(coils.pickDropButton!);
        var mode = ImageOf(coils.modeSwitchButton!);
        var fill = coils.toolSandHud!.fillImage!;
        var sell = ImageOf(Component.FindFirst<SandSellMachine>(includeInactive: true)!.SellUiButton!);
        var sellBefore = sell.Color;
        var guide = Component.FindFirst<AccessibilityApplier>()!.guideMarkers;
        Assert.NotEmpty(guide);
        // The authored look, read before the setting changes. The last assertion compares a second
        // tuple with it, so both must list their values in the same order.
        var before = (shapes.idleColor, shapes.activeColor, shapes.completeColor, pick.Color, mode.Color, fill.Color, guide[0].Color, guide[0].Shape);

        // No frame runs between this change and the checks, so a repaint that waited for the next
        // update would fail. The same holds for the return to Default below.
        GameSettingsService.Current.Change(s => s.ColourVision = vision);
        var p = MeaningPalette.For(vision);
        Assert.Equal((p.IslandIdle, p.IslandActive, p.IslandComplete), (shapes.idleColor, shapes.activeColor, shapes.completeColor));
        Assert.True(shapes.stateCues);
        Assert.Equal(p.ActionButton, pick.Color);
        Assert.Equal(p.ModeButton, mode.Color);
        Assert.Equal(p.SandFill, fill.Color);
        Assert.Equal(p.ActionButton, sell.Color);
        Assert.Equal(p.GuideMarker, guide[0].Color);
        Assert.Equal(MarkerShape.Diamond, guide[0].Shape);

        GameSettingsService.Current.Change(s => s.ColourVision = ColourVision.Default);
        Assert.False(shapes.stateCues);
        Assert.Equal(sellBefore, sell.Color);
        Assert.Equal(before, (shapes.idleColor, shapes.activeColor, shapes.completeColor, pick.Color, mode.Color, fill.Color, guide[0].Color, guide[0].Shape));
    }

    [Fact]
    public void With_state_cues_idle_islands_are_drawn_broken_and_a_complete_one_whole()
    {
        using var f = Gameplay();
        f.Frames(2);
        var shapes = Component.FindFirst<CleanShapeSystem>()!;
        // Fetched once, so the later checks rely on the system recolouring this mesh and not
        // putting another in its place.
        var mesh = shapes.bakedOutlineFilter!.Mesh!;
        bool[] Sides(int island)
        {
            var shown = new bool[6];
            // Each side takes four vertices, so side 2 of island 0 starts at vertex 8. The alpha
            // of that first vertex stands for the whole side, and zero counts as hidden.
            for (int side = 0; side < 6; side++) shown[side] = mesh.ColorSpan[island * CleanShapeSystem.VertsPerIsland + side * 4].A > 0f;
            return shown;
        }
        // Island 0 has the lowest index, so while it and its neighbours are idle every one of its sides is its own to show.
        Assert.NotEqual(0, shapes.ActiveIndex);
        Assert.All(Sides(0), Assert.True);

        GameSettingsService.Current.Change(s => s.ColourVision = ColourVision.HighContrast);
        Assert.Equal(new[] { true, false, true, false, true, false }, Sides(0));

        // The cues are still on here, so the whole outline must come from the island being
        // complete, not from the setting.
        shapes.CompleteIsland(0, fromSave: true, refreshColors: true);
        Assert.All(Sides(0), Assert.True);
    }

    /// <summary>
    /// Falls back to the Image on the button's own node when the target graphic is null or of
    /// another type.
    /// </summary>
    private static Image ImageOf(Button b) => (b.TargetGraphic as Image) ?? b.Node.GetComponent<Image>()!;
}
