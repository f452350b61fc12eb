/*
 * Shows a short message panel near the middle of the screen and takes it down by itself. Spawn
 * builds a canvas under the given parent, puts the panel and text inside it, and adds this
 * component to the canvas node. Update then counts the notice's age and destroys that node, which
 * takes the panel and text with it.
 */
using System.Numerics;
using Grindle.Content;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;

namespace Grindle.Monetisation;

/// <summary>"No ad right now" notice spawned under the ad manager when a rewarded ad is asked for and none is loaded; it removes itself.</summary>
public sealed class AdsNotReadyNotice : Component
{
    public const string Text = "No ad available right now — try again in a moment";
    public float lifetime = 2.5f;
    private float _age;

    public static AdsNotReadyNotice Spawn(Node parent)
    {
        var canvas = Canvas.CreateScreenCanvas("Ads Not Ready", 900, parent);
        var rt = RectTransform.Create("Panel", canvas.Node);
        rt.Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0f, -180f), new(900f, 110f));
        var img = rt.Node.AddComponent<Image>();
        img.Sprite = UiSprites.Rounded("AdsNotReady_Rounded");
        img.Type = Image.ImageType.Sliced;
        img.Color = new Color(0.1f, 0.1f, 0.14f, 0.92f);
        // Clicks pass through the panel to the buttons beneath it.
        img.RaycastTarget = false;
        var lrt = RectTransform.Create("Text", rt.Node);
        lrt.Stretch(24f, 8f, 24f, 8f);
        var label = lrt.Node.AddComponent<Label>();
        label.Text = Text;
        label.FontSize = 34f;
        return canvas.Node.AddComponent<AdsNotReadyNotice>();
    }

    protected override void Update()
    {
        // Unscaled time keeps the notice from staying up while the game's time scale is zero.
        _age += Time.UnscaledDeltaTime;
        if (_age >= lifetime) Node.Destroy();
    }
}
