using Grindle.Coils;
using Grindle.Economy.Tutorial;
using Grindle.Engine.Core;
using Grindle.Engine.UI;
using Grindle.Game.Tests.FrontEnd;
using Grindle.Scenes;

namespace Grindle.Game.Tests.Scenes;

/// <summary>The tutorial's touch words stay word for word; under the bar the desktop's click or key is named.</summary>
public sealed class DesktopHintTests
{
    // Bar text (null: the tutorial's welcome as it starts) → the hint shown under it (null: none).
    public static TheoryData<string?, string?> Cases => new()
    {
        { null, "click OK" },
        { "Look at the shop — tap SHOP", "click SHOP or press B" },
        { "Tap BACK to leave the shop", "click BACK or press Esc" },
        { "Look at the ground and hold CLEAN", null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_touch_instruction_gets_its_desktop_hint_beside_it(string? bar, string? hint)
    {
        using var f = new FrontEndFixture();
        GameScenes.RegisterAll(f.Context.Scenes);
        var scene = f.Context.Scenes.LoadImmediately("Gameplay");
        f.Frames(3);
        var coils = Component.FindFirst<SandCoilSystem>()!;
        Assert.Equal(TutorialManager.Step.Welcome, TutorialManager.Instance!.CurrentStep);
        if (bar is not null) coils.ShowBarMessage(bar, -1f);
        f.Frames(2);
        Assert.Equal(bar ?? "Welcome, Grindler! Tap OK to begin", coils.notificationText!.Text);
        var plate = scene.FindByName("Desktop Hint")!;
        Assert.Equal(hint is not null, plate.ActiveInHierarchy);
        if (hint is not null) Assert.Equal(hint, plate.GetComponentInChildren<Label>()!.Text);
    }
}
