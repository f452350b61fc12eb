using System.Numerics;
using Grindle.Economy;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;
using Grindle.Game.Tests.FrontEnd;
using Grindle.Scenes;

namespace Grindle.Game.Tests.Scenes;

/// <summary>
/// The open shop covers the game: at every point of the screen its backdrop and the pieces on it let through
/// so little that the HUD's bright buttons (TOOL/CARRY, PICK, CLEAN) do not show as ghosts in its cards and
/// its detail panel.
/// </summary>
public sealed class ShopCoverTests
{
    [Fact]
    public void The_open_shop_lets_almost_nothing_of_the_hud_through_anywhere()
    {
        using var f = new FrontEndFixture();
        GameScenes.RegisterAll(f.Context.Scenes);
        var scene = f.Context.Scenes.LoadImmediately("Gameplay");
        f.Frames(2);
        var screen = new Vector2(1280f, 720f);
        Camera.SetScreenSize(f.Context, screen);
        var panel = scene.FindByName(ShopNames.Panel) ?? throw new InvalidOperationException("no shop panel");
        panel.SetActive(true);
        f.Frames(1);

        var images = panel.GetComponentsInChildren<Image>(includeInactive: false);
        for (float y = 10f; y < screen.Y; y += 20f)
            for (float x = 10f; x < screen.X; x += 20f)
            {
                float through = 1f;
                foreach (var image in images)
                {
                    if (!image.Enabled) continue;
                    var r = RectTransform.Of(image.Node).ScreenRect;
                    if (x >= r.X && x < r.XMax && y >= r.Y && y < r.YMax) through *= 1f - image.Color.A;
                }
                Assert.True(through <= 0.05f, $"{through:P0} of what is under the shop shows through at ({x}, {y})");
            }
    }
}
