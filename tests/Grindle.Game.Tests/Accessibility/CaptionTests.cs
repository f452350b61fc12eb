/*
 * Checks the caption bar that puts sounds into words. Two tests build the gameplay scene, turn
 * captions on or off in the settings, cause a sound and read the bar's lines. The last calls the
 * direction maths directly with positions and needs no scene.
 */
using System.Numerics;
using Grindle.Accessibility;
using Grindle.Cleaning;
using Grindle.Coils;
using Grindle.Economy;
using Grindle.Engine.Core;
using Grindle.Scenes;
using Grindle.Settings;
using Grindle.World;

namespace Grindle.Game.Tests.Accessibility;

public sealed class CaptionTests
{
    /// <summary>
    /// The actions look up their components when they run, not when the rows are made, so they find
    /// the scene the test has built by then.
    /// </summary>
    public static TheoryData<string, Action, string[]> Sounds => new()
    {
        {
            "a coil pops out", () =>
            {
                Component.FindFirst<BrushCleanController>()!.EquipTool(0);
                Component.FindFirst<SandCoilSystem>()!.AddSandKg(50f);
            }, new[] { CaptionBar.CoilOut }
        },
        { "an island completes and pays", () => Component.FindFirst<CleanShapeSystem>()!.CompleteIsland(3, fromSave: false, refreshColors: true), new[] { CaptionBar.IslandComplete, CaptionBar.Coins + " +$" } },
        { "a purchase is refused", () => Component.FindFirst<ShopSystem>(includeInactive: true)!.ShowNotEnoughCash(), new[] { CaptionBar.NotEnoughCash } },
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void A_meaningful_sound_gets_a_caption_line_only_with_captions_on(string label, Action sound, string[] expected)
    {
        Assert.NotEmpty(label);
        // Each pass builds its own scene, so nothing from the silent pass can appear in the
        // second.
        foreach (bool on in new[] { false, true })
        {
            using var f = new GameFixture(scene => GameplayScene.Build(scene), frameTime: 1f / 30f);
            f.Frames(3);
            var bar = Component.FindFirst<CaptionBar>()!;
            GameSettingsService.Current.Change(s => s.Captions = on);
            sound();
            f.Frames(2);
            // An idle line reads as an empty string, so only lines with text count as shown.
            var shown = Enumerable.Range(0, bar.lines.Count).Select(bar.LineText).Where(t => t.Length > 0).ToList();
            if (!on)
            {
                Assert.Empty(shown);
                continue;
            }
            // A substring match, because a line may hold more than the expected text, such as the
            // amount after "+$".
            foreach (var e in expected) Assert.Contains(shown, t => t.Contains(e, StringComparison.Ordinal));
            // Lines go again after their time (real time, at the fixed frame time here: 4 s).
            f.Frames(120);
            Assert.All(Enumerable.Range(0, bar.lines.Count), i => Assert.Equal("", bar.LineText(i)));
        }
    }

    [Fact]
    public void The_door_says_which_way_it_is()
    {
        using var f = new GameFixture(scene => GameplayScene.Build(scene), frameTime: 1f / 30f);
        f.Frames(3);
        GameSettingsService.Current.Change(s => s.Captions = true);
        var bar = Component.FindFirst<CaptionBar>()!;
        Assert.NotEmpty(bar.doors);
        var doors = bar.doors[0];
        var player = Component.FindFirst<FirstPersonController>()!;
        // Stand 6 m to the door's west, facing north: the door is on the right.
        player.Node.Position = doors.Node.Position + new Vector3(-6f, 0.5f, 0f);
        player.SetView(0f, 0f);
        // Play is private and found by name at run time, so renaming it still compiles but makes
        // this test fail.
        var method = typeof(Doors).GetMethod("Play", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        method.Invoke(doors, new object[] { true });
        // Read without running another frame: the caption must be written during Play itself. The
        // " >" marks the right-hand side.
        Assert.Equal(CaptionBar.DoorOpens + " >", bar.LineText(0));
    }

    /// <summary>
    /// Offsets from a listener at the origin looking along +Z: 0 is ahead, 1 right, -1 left, 2
    /// behind and null unheard. (10, 0, 2) is about 79° off the view direction and counts as right;
    /// 40 straight ahead is too far, while 10 is heard.
    /// </summary>
    public static TheoryData<Vector3, int?> Sides => new()
    {
        { new(0f, 0f, 10f), 0 },
        { new(10f, 0f, 2f), 1 },
        { new(-10f, 0f, 2f), -1 },
        { new(0f, 0f, -10f), 2 },
        { new(0f, 0f, 40f), null },
    };

    [Theory]
    [MemberData(nameof(Sides))]
    public void A_sound_in_the_world_is_placed_ahead_left_right_or_behind_and_far_ones_go_unheard(Vector3 at, int? side) =>
        Assert.Equal(side, CaptionBar.Side(at, Vector3.Zero, Vector3.UnitZ));
}
