/*
 * Creates the test screen's node tree once in Build, then hands the moving parts to UiTestDriver,
 * a component on the canvas node. Panel and AddLabel wrap UiKit and return the rectangle or label
 * that later steps wire up. The driver subscribes to the button and slider in Start; its Update
 * animates the gauge and polls the slider for the readout. The one audio source is shared: it
 * plays the music, takes the slider's value as volume and sounds the button's click.
 */
using System.Numerics;
using Grindle.Content;
using Grindle.Engine.Audio;
using Grindle.Engine.Core;
using Grindle.Engine.Markers;
using Grindle.Engine.Rendering;
using Grindle.Engine.Tweening;
using Grindle.Engine.UI;
using Grindle.Scenes.UI;

namespace Grindle.Scenes;

/// <summary>
/// Every UI facility on one screen, for looking at and for the window smoke test: a sliced panel with
/// text at several sizes, a filling gauge, a pulsing button, a slider, a text field, one HUD marker in
/// view and one behind the eye, and music playing.
/// </summary>
public static class UiTestScene
{
    public static void Build(Scene scene)
    {
        var eye = scene.CreateNode("Main Camera");
        eye.Tag = Tags.MainCamera;
        eye.LocalPosition = new Vector3(0f, 1.6f, 0f);
        eye.AddComponent<Camera>();

        var ahead = scene.CreateNode("Marker Ahead");
        ahead.LocalPosition = new Vector3(1.5f, 0.5f, 8f);
        ahead.AddComponent<HudMarker>();
        var behind = scene.CreateNode("Marker Behind");
        // The negative Z is what puts this marker behind the eye, which stands at Z 0 and is not
        // turned; the other marker is at Z 8.
        behind.LocalPosition = new Vector3(20f, 0.5f, -12f);
        var m = behind.AddComponent<HudMarker>();
        m.Color = new Color(0.3f, 0.85f, 1f, 1f);

        var music = scene.CreateNode("Music").AddComponent<AudioSource>();
        music.Clip = GameSounds.AmbientMusicLoop;
        music.Loop = true;
        // Has to agree with the slider's starting value and the "Music 50 %" text below, because
        // nothing copies one to the others while the screen is built.
        music.Volume = 0.5f;

        var canvas = Canvas.CreateScreenCanvas("HUD", 0, null);
        var rounded = UiSprites.Rounded("UiTest_Rounded");
        var white = UiSprite.CreateWhite("UiTest_White");

        // Panel with text sizes.
        var panel = Panel(canvas.Node, "Panel", rounded, UiAnchor.TopLeft, new(40f, -40f), new(760f, 440f), new Color(0.1f, 0.12f, 0.18f, 0.88f));
        // The strip is anchored across the panel's width, so a negative width is an inset: 760 -
        // 48 leaves 712, 24 on each side.
        AddLabel(panel.Node, "Title", "Grindle — UI test", 56f, true, UiAnchor.TopStrip, new(0f, -24f), new(-48f, 70f), Label.TextAlignment.Left);
        // Top edge of the next line, counted down from the panel's top. Each line takes 1.25 times
        // its font size plus a gap of 8, so the tops fall at -110, -138, -176, -229 and -297; the
        // last line ends at -387, inside the panel's 440.
        float y = -110f;
        foreach (var size in new[] { 16f, 24f, 36f, 48f, 72f })
        {
            AddLabel(panel.Node, $"Size {size}", $"Inter {size} px · 0/3 KG", size, false, UiAnchor.TopStrip, new(0f, y), new(-48f, size * 1.25f), Label.TextAlignment.Left);
            y -= size * 1.25f + 8f;
        }

        // Vertical gauge filling from the bottom.
        var track = Panel(canvas.Node, "FillTrack", white, UiAnchor.BottomLeft, new(40f, 40f), new(60f, 320f), new Color(1f, 1f, 1f, 0.25f));
        track.Node.GetComponent<Image>()!.Type = Image.ImageType.Sliced;
        var fill = RectTransform.Create("Fill", track.Node);
        fill.Stretch(4f, 4f, 4f, 4f);
        var fillImg = fill.Node.AddComponent<Image>();
        fillImg.Sprite = white;
        fillImg.Color = new Color(0.95f, 0.82f, 0.2f, 1f);
        fillImg.Type = Image.ImageType.Filled;
        fillImg.FillMethod = Image.FillMethods.Vertical;
        // Only a starting value; the driver overwrites it on every Update.
        fillImg.FillAmount = 0.6f;
        fillImg.RaycastTarget = false;

        // Pulsing button.
        var btn = Panel(canvas.Node, "Pulse Button", rounded, UiAnchor.BottomCenter, new(0f, 120f), new(320f, 96f), new Color(0.95f, 0.25f, 0.2f, 1f));
        var button = btn.Node.AddComponent<Button>();
        AddLabel(btn.Node, "Label", "PULSE", 40f, true, UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Label.TextAlignment.Center);

        // Slider with a readout.
        var sliderRt = Panel(canvas.Node, "Volume Slider", rounded, UiAnchor.TopRight, new(-60f, -80f), new(520f, 36f), new Color(1f, 1f, 1f, 0.3f));
        var area = RectTransform.Create("Fill Area", sliderRt.Node);
        area.Stretch();
        // The anchors alone give the size, covering the left half of the area to match the
        // starting value of 0.5.
        var sfill = Panel(area.Node, "Fill", rounded, new UiAnchor(Vector2.Zero, new(0.5f, 1f), new(0f, 0.5f)), Vector2.Zero, Vector2.Zero, new Color(0.3f, 0.8f, 0.5f, 1f));
        // Panel makes images that take pointer hits; turning that off here keeps the fill from
        // catching presses meant for the slider beneath it.
        sfill.Node.GetComponent<Image>()!.RaycastTarget = false;
        var handleArea = RectTransform.Create("Handle Slide Area", sliderRt.Node);
        handleArea.Stretch();
        // The column is as tall as its parent, so 24 is added to the track's 36: the handle is 60
        // tall and sticks out 12 above and below.
        var handle = Panel(handleArea.Node, "Handle", rounded, UiAnchor.CenterColumn, Vector2.Zero, new(40f, 24f), Color.White);
        var slider = sliderRt.Node.AddComponent<Slider>();
        slider.FillRect = sfill;
        slider.HandleRect = handle;
        // Sets the value without raising OnValueChanged, so the volume has to be right already.
        slider.SetValueWithoutNotify(0.5f);
        var readout = AddLabel(canvas.Node, "Slider Value", "Music 50 %", 28f, false, UiAnchor.TopRight, new(-60f, -130f), new(520f, 40f), Label.TextAlignment.Right);

        // Text field.
        var fieldRt = Panel(canvas.Node, "Name Input", rounded, UiAnchor.TopRight, new(-60f, -200f), new(520f, 72f), new Color(1f, 1f, 1f, 0.95f));
        var text = AddLabel(fieldRt.Node, "Text", "", 32f, false, UiAnchor.Stretch, Vector2.Zero, new(-32f, 0f), Label.TextAlignment.Left);
        // AddLabel makes white text, which would hardly show on this nearly white field.
        text.Color = new Color(0.1f, 0.1f, 0.12f, 1f);
        var placeholder = AddLabel(fieldRt.Node, "Placeholder", "Your name", 32f, false, UiAnchor.Stretch, Vector2.Zero, new(-32f, 0f), Label.TextAlignment.Left);
        placeholder.Color = new Color(0.1f, 0.1f, 0.12f, 0.45f);
        var field = fieldRt.Node.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = placeholder;
        field.CharacterLimit = 16;

        var driver = canvas.Node.AddComponent<UiTestDriver>();
        // Start reads these references to subscribe, so they must be set before it runs. A null
        // one only switches off the behaviour that needs it.
        driver.Fill = fillImg;
        driver.PulseButton = button;
        driver.Slider = slider;
        driver.Readout = readout;
        driver.Sfx = music;
    }

    private static RectTransform Panel(Node parent, string name, UiSprite sprite, UiAnchor anchor, Vector2 pos, Vector2 size, Color color) =>
        UiKit.Panel(parent, name, anchor, pos, size, sprite, color).Node.GetComponent<RectTransform>()!;

    private static Label AddLabel(Node parent, string name, string text, float size, bool bold, UiAnchor anchor, Vector2 pos, Vector2 sizeDelta, Label.TextAlignment align) =>
        UiKit.Label(parent, name, anchor, pos, sizeDelta, text, size, Color.White, bold, align);

    /// <summary>A white rounded square, 48 px with 16 px corners, sliced so the corners stay round at any size.</summary>
    /// <summary>Keeps the test screen alive: the gauge breathes, the button pulses, the slider's value shows.</summary>
    internal sealed class UiTestDriver : Component
    {
        public Image? Fill;
        public Button? PulseButton;
        public Slider? Slider;
        public Label? Readout;
        public AudioSource? Sfx;

        private Tween? _pulse;
        /// <summary>
        /// No slider value from zero up rounds to -1, so the first Update writes the readout.
        /// </summary>
        private int _shownPercent = -1;

        protected override void Start()
        {
            if (PulseButton is not null)
            {
                // Grows to 1.12 and back, 0.4 seconds each way, and repeats until killed.
                _pulse = Tweens.ScaleTo(PulseButton.Node, Vector3.One * 1.12f, 0.4f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
                // Removing first keeps a single subscription even if Start runs again; otherwise
                // one click would sound twice.
                PulseButton.OnClick.RemoveListener(Click);
                PulseButton.OnClick.AddListener(Click);
            }
            if (Slider is not null)
            {
                Slider.OnValueChanged.RemoveListener(OnSlider);
                Slider.OnValueChanged.AddListener(OnSlider);
            }
        }

        private void Click() => Sfx?.PlayOneShot(GameSounds.UiClick);

        private void OnSlider(float v)
        {
            if (Sfx is not null) Sfx.Volume = v;
        }

        protected override void Update()
        {
            // Swings between 0.05 and 0.95, so the gauge is never quite empty or full; one cycle
            // takes 2π / 0.8, about 7.9 seconds.
            if (Fill is not null) Fill.FillAmount = 0.5f + 0.45f * MathF.Sin(Time.UnscaledTime * 0.8f);
            if (Slider is not null && Readout is not null)
            {
                int pct = (int)MathF.Round(Slider.Value * 100f);
                // Writes the text only when the whole percent changes: from 0.50 to 0.504 it stays
                // at 50, at 0.506 it becomes 51. The assignment inside the string records the new
                // number in the same step.
                if (pct != _shownPercent) Readout.Text = $"Music {(_shownPercent = pct)} %";
            }
        }

        /// <summary>
        /// The pulse has no end of its own, so it must be stopped along with the driver; it is null
        /// when there was no button.
        /// </summary>
        protected override void OnDestroy() => _pulse?.Kill();
    }
}
