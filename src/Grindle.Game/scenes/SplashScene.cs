using System.Numerics;
using Grindle.Content;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;
using Grindle.FrontEnd;

namespace Grindle.Scenes;

/// <summary>The first scene: the title over a starfield and the loading bar that leads to the menu. It also brings the kept audio manager.</summary>
public static class SplashScene
{
    public const string Name = SceneNames.Splash;

    public static void Build(Scene scene)
    {
        var eye = scene.CreateNode("Main Camera");
        eye.Tag = Tags.MainCamera;
        eye.AddComponent<Camera>();
        scene.CreateNode("Audio Manager").AddComponent<AudioManager>();
        // The ad manager starts here and lives through every later scene.
        AdsContent.EnsureManager(scene);

        var ui = new FrontEndUi();
        var canvas = Canvas.CreateScreenCanvas("Splash Canvas", 0, null).Node;
        var sky = ui.Picture(canvas, "Stars", Starfield(), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        RectTransform.Of(sky.Node).Stretch();
        ui.Picture(canvas, "Moon", FrontEndArt.TitleMoon(), new(0.5f, 0.5f), new(0f, 120f), new(420f, 420f));
        FrontEndUi.Text(canvas, "Title Shadow", "GRINDLE", 150f, new(0.5f, 0.5f), new(6f, 96f), new(1400f, 190f), bold: true, color: new Color(0f, 0f, 0f, 0.55f));
        FrontEndUi.Text(canvas, "Title", "GRINDLE", 150f, new(0.5f, 0.5f), new(0f, 102f), new(1400f, 190f), bold: true, color: new Color(1f, 0.86f, 0.55f, 1f));
        FrontEndUi.Text(canvas, "Tagline", "Clean the moon. Sell the sand.", 38f, new(0.5f, 0.5f), new(0f, -10f), new(1400f, 60f), color: FrontEndUi.Muted);

        // The splash's own loading bar: the loader sits on the panel, which here is a transparent strip at the bottom.
        var strip = FrontEndUi.Rect(canvas, FrontEndNodeNames.LoadingPanel, new(0.5f, 0f), new(0f, 110f), new(900f, 28f), new(0.5f, 0f));
        ui.Panel(strip, new Color(1f, 1f, 1f, 0.15f));
        var area = FrontEndUi.Fill(strip.Node, "Fill Area");
        area.Stretch(4f, 4f, 4f, 4f);
        var fill = RectTransform.Create("Fill", area.Node);
        fill.Set(Vector2.Zero, new(0f, 1f), new(0f, 0.5f), Vector2.Zero, Vector2.Zero);
        ui.Panel(fill, FrontEndUi.Accent).RaycastTarget = false;
        var slider = strip.Node.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.Interactable = false;
        FrontEndUi.Text(canvas, "Loading Caption", "Loading…", 28f, new(0.5f, 0f), new(0f, 160f), new(600f, 40f), color: FrontEndUi.Muted);
        strip.Node.AddComponent<SceneLoader>().duration = 5f;
    }

    /// <summary>A deep blue sky with scattered stars of a few sizes.</summary>
    private static UiSprite Starfield()
    {
        const int w = 480, h = 270;
        var tex = new UiTexture("Splash_Stars", w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float v = y / (float)h;
                tex.SetPixel(x, y, new Color(0.02f + 0.03f * v, 0.03f + 0.05f * v, 0.08f + 0.1f * v, 1f));
            }
        for (int i = 0; i < 420; i++)
        {
            // A fixed scatter from an integer hash: the same sky on every start.
            uint k = Hash((uint)i);
            int x = (int)(k % w), y = (int)((k / w) % h);
            float b = 0.4f + 0.6f * (Hash(k) & 0xFFFF) / 65535f;
            tex.SetPixel(x, y, new Color(b, b, b * 0.95f + 0.05f, 1f));
        }
        tex.MarkChanged();
        return new UiSprite(tex, "Splash_Stars");
    }

    private static uint Hash(uint v)
    {
        v ^= v >> 16;
        v *= 0x7feb352dU;
        v ^= v >> 15;
        v *= 0x846ca68bU;
        v ^= v >> 16;
        return v;
    }
}
