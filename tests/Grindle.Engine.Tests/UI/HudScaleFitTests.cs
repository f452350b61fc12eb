using System.Numerics;
using Grindle.Engine.UI;

namespace Grindle.Engine.Tests.UI;

/// <summary>
/// Two tall HUD pieces down the left edge of a 1280×720 screen, one from the top and one from the bottom
/// (400 units each, 40 from the edge): they meet once the UI size passes about 1.22.
/// </summary>
[Collection(ScreenSizeCollection.Name)]
public sealed class HudScaleFitTests
{
    private const float Meets = 1080f / 882f;

    public static TheoryData<float, float> Sizes => new()
    {
        // the player's UI size, the size the HUD takes (0 = the largest step below where the pieces meet)
        { 0.5f, 0.5f },
        { 1f, 1f },
        { 1.2f, 1.2f },
        { 2f, 0f },
        { 3f, 0f },
    };

    private static readonly IEqualityComparer<(float, float, float, float)> Near = EqualityComparer<(float, float, float, float)>.Create(
        (a, b) => MathF.Abs(a.Item1 - b.Item1) < 0.05f && MathF.Abs(a.Item2 - b.Item2) < 0.05f && MathF.Abs(a.Item3 - b.Item3) < 0.05f && MathF.Abs(a.Item4 - b.Item4) < 0.05f,
        _ => 0);

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_hud_takes_the_ui_size_only_as_far_as_its_pieces_stay_apart_and_all_of_it_again_when_it_fits(float uiSize, float expected)
    {
        using var screen = new ScreenSizeScope(1280f, 720f);
        RectTransform top = null!, bottom = null!;
        HudScaleFit fit = null!;
        using var fx = new EngineFixture(_ =>
        {
            var canvas = Canvas.CreateScreenCanvas("HUD");
            top = RectTransform.Create("Top", canvas.Node);
            top.Set(new(0f, 1f), new(0f, 1f), new(0f, 1f), new(40f, -40f), new(260f, 400f));
            bottom = RectTransform.Create("Bottom", canvas.Node);
            bottom.Set(new(0f, 0f), new(0f, 0f), new(0f, 0f), new(40f, 40f), new(260f, 400f));
            fit = canvas.Node.AddComponent<HudScaleFit>();
            fit.AddCanvas(canvas.Node.GetComponent<CanvasScaler>()!);
            fit.AddPiece(top);
            fit.AddPiece(bottom);
        });
        var scale = UiUserScale.For(fx.Context);
        scale.Value = uiSize;
        fx.Frames(1);
        Assert.False(UiSafeArea.Overlaps(top.ScreenRect, bottom.ScreenRect), $"{top.ScreenRect} meets {bottom.ScreenRect} at {uiSize}");
        if (expected > 0f) Assert.Equal(expected, fit.Scale, 3);
        else Assert.InRange(fit.Scale, Meets - HudScaleFit.Step, Meets);
        // At the authored size and below, the pieces are exactly where they were authored.
        scale.Value = 1f;
        fx.Frames(1);
        Assert.Equal(1f, fit.Scale, 3);
        var r = top.ScreenRect;
        Assert.Equal((40f / 1.5f, 40f / 1.5f, 260f / 1.5f, 400f / 1.5f), (MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2)), Near);
    }
}
