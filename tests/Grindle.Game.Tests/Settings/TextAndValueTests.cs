/*
 * Checks on-screen text in small canvas scenes: the text size setting must enlarge drawn letters
 * without rescaling the canvas, and a percent label must follow its slider. Both tests run a frame
 * to settle the scene, make one change and compare the labels.
 */
using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;
using Grindle.Settings;

namespace Grindle.Game.Tests.Settings;

public sealed class TextAndValueTests
{
    [Theory]
    [InlineData(100, 1f)]
    [InlineData(130, 1.3f)]
    [InlineData(150, 1.5f)]
    public void Text_size_grows_the_letters_and_leaves_the_layout_alone(int percent, float factor)
    {
        Canvas? canvas = null;
        Label? label = null;
        using var f = new GameFixture(scene =>
        {
            canvas = Canvas.CreateScreenCanvas("HUD");
            label = RectTransform.Create("Text", canvas.Node).Node.AddComponent<Label>();
            label.FontSize = 30f;
            label.Text = "CLEAN";
        });
        Camera.SetScreenSize(f.Context, new Vector2(1920f, 1080f));
        f.Frames(1);
        // Taken at the default text size of 100, so the later width can be compared by factor
        // alone: at 130 a font size of 30 is drawn at 39.
        float scale = canvas!.ScaleFactor;
        float width = label!.PreferredWidth;

        GameSettingsService.Current.Change(s => s.TextScale = percent);
        Assert.Equal(30f * factor, label.DrawnFontSize, 3);
        Assert.Equal(width * factor, label.PreferredWidth, 1);
        Assert.Equal(scale, canvas.ScaleFactor);
        // The label's own size stays 30; the factor applies only to DrawnFontSize, so repeated
        // changes cannot build up.
        Assert.Equal(30f, label.FontSize);
    }

    [Theory]
    [InlineData(0f, "0 %")]
    [InlineData(0.754f, "75 %")]
    [InlineData(1f, "100 %")]
    public void A_volume_slider_shows_its_value_whoever_moves_it(float value, string shown)
    {
        Slider? slider = null;
        Label? label = null;
        using var f = new GameFixture(scene =>
        {
            var canvas = Canvas.CreateScreenCanvas("Settings");
            slider = RectTransform.Create("Music", canvas.Node).Node.AddComponent<Slider>();
            label = RectTransform.Create("Value", canvas.Node).Node.AddComponent<Label>();
            var text = label.Node.AddComponent<SliderPercentText>();
            text.slider = slider;
            text.label = label;
        });
        // Starts from 50 %, which differs from every row's result, so a label that stopped
        // updating would be noticed.
        slider!.Value = 0.5f;
        f.Frames(1);
        Assert.Equal("50 %", label!.Text);
        // No change event is raised, so a label that relied on that event alone would still read
        // "50 %".
        slider.SetValueWithoutNotify(value); // as the audio manager does when it loads the stored volume
        f.Frames(1);
        Assert.Equal(shown, label.Text);
    }
}
