/*
 * Tests the tool's sand display on a small hand-built canvas: the gauge, the kilogram line, the
 * tool name and the carry counter. The Hud helper builds the nodes and binds the texts, and each
 * test then calls the setters and reads the images and labels back. Binding may be repeated, and
 * two tests do so to see what is kept and what is written anew.
 */
using Grindle.Coils;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;

namespace Grindle.Game.Tests.Coils;

public class ToolSandHudTests
{
    private static (GameFixture F, ToolSandHud Hud) Hud(float fillAlpha = 1f)
    {
        ToolSandHud? hud = null;
        var f = new GameFixture(scene =>
        {
            var root = RectTransform.Create("Target Bar", Canvas.CreateScreenCanvas("HUD").Node).Node;
            var track = RectTransform.Create("FillTrack", root).Node.AddComponent<Image>();
            var fill = RectTransform.Create("Fill", track.Node).Node.AddComponent<Image>();
            fill.Color = new Color(1f, 0.5f, 0f, fillAlpha);
            hud = root.AddComponent<ToolSandHud>();
            // Root and fill are passed as null, so the display has to find the gauge images among
            // its own child nodes.
            hud.Bind(null, null, RectTransform.Create("Name", root).Node.AddComponent<Label>(),
                RectTransform.Create("Amount", root).Node.AddComponent<Label>(), RectTransform.Create("Carry", root).Node.AddComponent<Label>());
        });
        return (f, hud!);
    }

    /// <summary>
    /// 5 of 3 kg is cut to 3 and fills the gauge, -1 is raised to 0, and 1.25 / 3 fills about
    /// 0.4167. A capacity of 0 cuts the amount to 0 but shows a full gauge, with no division by
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(5f, 3f, 1f, "3 / 3 KG")]
    [InlineData(-1f, 3f, 0f, "0 / 3 KG")]
    [InlineData(1.25f, 3f, 1.25f / 3f, "1.25 / 3 KG")]
    [InlineData(1f, 0f, 1f, "0 / 0 KG")]
    public void The_gauge_and_kilogram_line_clamp_to_the_capacity(float kg, float cap, float fill, string line)
    {
        var (f, hud) = Hud();
        using var _ = f;
        hud.SetSand(kg, cap);
        Assert.Equal(fill, hud.fillImage!.FillAmount, 4);
        Assert.Equal(Image.ImageType.Filled, hud.fillImage.Type);
        Assert.Equal(line, hud.amountText!.Text);
    }

    [Fact]
    public void Found_gauge_images_get_the_white_sprite_and_a_faint_fill_becomes_opaque()
    {
        var (f, hud) = Hud(fillAlpha: 0.1f);
        using var _ = f;
        Assert.NotNull(hud.fillImage!.Sprite);
        Assert.Equal(Image.ImageType.Sliced, hud.fillTrackImage!.Type);
        hud.SetSand(1f, 3f);
        Assert.Equal(1f, hud.fillImage.Color.A);
        // Only the alpha is raised, from 0.1 to 1; the authored green of 0.5 stays.
        Assert.Equal(0.5f, hud.fillImage.Color.G);

        var own = UiSprite.CreateWhite("authored");
        hud.fillImage.Sprite = own;
        // Binding again must not put the white sprite over one that is already set.
        hud.Bind(hud.root, hud.fillImage, hud.toolNameText, hud.amountText, hud.carryCountText);
        Assert.Same(own, hud.fillImage.Sprite);
    }

    [Fact]
    public void Names_show_in_capitals_and_the_counter_hides_without_a_limit()
    {
        var (f, hud) = Hud();
        using var _ = f;
        hud.SetToolName("Hand Brush");
        Assert.Equal("HAND BRUSH", hud.toolNameText!.Text);
        hud.SetToolName(null);
        Assert.Equal("", hud.toolNameText.Text);
        // A limit of 0 hides the counter, yet its text must be ready as "0/0" when SetCarryVisible
        // shows it.
        hud.SetCarryCount(0, 0);
        Assert.False(hud.carryCountText!.Node.ActiveSelf);
        hud.SetCarryVisible(true);
        Assert.True(hud.carryCountText.Node.ActiveSelf);
        Assert.Equal("0/0", hud.carryCountText.Text);
        hud.SetCarryCount(2, 3);
        Assert.Equal("2/3", hud.carryCountText.Text);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void A_missing_name_as_the_first_call_after_binding_clears_the_builders_text(string? name)
    {
        var (f, hud) = Hud();
        using var _ = f;
        // Stands for text left in the label before binding; an empty name must still be written
        // over it, even though no name has been set yet.
        hud.toolNameText!.Text = "BRUSH";
        hud.Bind(hud.root, hud.fillImage, hud.toolNameText, hud.amountText, hud.carryCountText);
        hud.SetToolName(name);
        Assert.Equal("", hud.toolNameText.Text);
    }
}
