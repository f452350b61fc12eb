/*
 * Carries the player's accessibility settings over to the HUD, the markers and the cleaning and
 * coil systems of the scene. Start subscribes to the settings service and applies the current
 * settings, and each later change runs the same Apply. The first Apply takes a snapshot of the
 * authored colours, sizes and zoom before anything is repainted. Later passes write from that
 * snapshot, the palette or the settings, so changes do not pile up on one another. The scene
 * references and marker lists must be filled before that first Apply.
 */
using System.Numerics;
using Grindle.Cleaning;
using Grindle.Coils;
using Grindle.Economy;
using Grindle.Economy.Tutorial;
using Grindle.Engine.Core;
using Grindle.Engine.Markers;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;
using Grindle.Feedback;
using Grindle.Settings;
using Grindle.World;

namespace Grindle.Accessibility;

/// <summary>
/// Puts the player's sight and motion settings on the gameplay scene, at once and again on every change:
/// the colour-vision palette (island outlines, the sand bar, the HUD's buttons, the markers) with its shape
/// cues, the crosshair's size, colour and dot, repeating PICK/DROP and SELL keys, captions, and reduced motion (calm cash celebrations, still hints and
/// highlights, no sparkles). What the scene authored is remembered the first time, so the default settings
/// put back exactly what was there.
/// </summary>
public sealed class AccessibilityApplier : Component
{
    public CleanShapeSystem? shapes;
    public SandCoilSystem? coilSystem;
    public SandSellMachine? sellMachine;
    public CleanHoldButton? cleanButton;
    public CashRewardHud? cashHud;
    public ShapeCompletionBurst? completionBurst;
    public TutorialUiHighlight? tutorialHighlight;
    public CoilSpawnCue? coilSpawnCue;
    public RemainingMudMarkers? mudMarkers;
    public CaptionBar? captions;
    public CoilDesktopKeys? coilKeys;
    public SellDesktopKeys? sellKeys;
    public Image? crosshair;
    public Node? crosshairDot;
    public Image? crosshairDotFill;
    /// <summary>Markers that point the way (shop, island, drop, sell) and those that follow coils.</summary>
    public readonly List<HudMarker> guideMarkers = new();
    public readonly List<HudMarker> coilMarkers = new();
    public readonly List<TemplateSpawner> sparkSpawners = new();

    /// <summary>
    /// Indexed by the integer value of CrosshairColour, so the order and number of entries must
    /// match that enum; a value beyond the table throws.
    /// </summary>
    private static readonly Color[] CrosshairTints =
    {
        new(1f, 1f, 1f, 0.85f), new(1f, 0.95f, 0.2f, 1f), new(0.2f, 0.95f, 1f, 1f), new(1f, 0.35f, 1f, 1f), new(0.35f, 1f, 0.35f, 1f),
    };

    /// <summary>
    /// Held so that OnDestroy unsubscribes from the same instance Start subscribed to, whatever
    /// Current returns by then.
    /// </summary>
    private GameSettingsService? _service;
    /// <summary>
    /// Null until the first Apply, then kept for the component's life. Reading it again later would
    /// record repainted colours as the authored ones.
    /// </summary>
    private Authored? _authored;

    /// <summary>The crosshair's tint for a colour choice (white is the authored one).</summary>
    public static Color CrosshairTint(CrosshairColour colour) => CrosshairTints[(int)colour];

    protected override void Start()
    {
        _service = GameSettingsService.Current;
        _service.Changed += Apply;
        Apply(_service.Settings);
    }

    /// <summary>
    /// The service is null when Start never ran. Otherwise the handler must come off, or the
    /// service would keep a reference to this component and go on calling it.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_service is not null) _service.Changed -= Apply;
    }

    public void Apply(GameSettings s)
    {
        if (!IsAlive) return;
        // Must come before the three calls below, which overwrite the values it reads.
        _authored ??= Authored.Read(this);
        ApplyPalette(MeaningPalette.For(s.ColourVision), _authored);
        ApplyCrosshair(s, _authored);
        ApplyMotion(s.ReduceMotion, _authored);
        if (coilKeys is not null) coilKeys.repeatOnHold = s.RepeatOnHold;
        if (captions is not null) captions.show = s.Captions;
        if (sellKeys is not null) sellKeys.repeatOnHold = s.RepeatOnHold;
    }

    private void ApplyPalette(MeaningPalette p, Authored a)
    {
        // True for the palette that stands for the scene's own look: colours then come from the
        // snapshot, while cues and marker shapes still come from the palette.
        bool own = p.IsAuthored;
        if (shapes is not null)
        {
            shapes.idleColor = own ? a.IslandIdle : p.IslandIdle;
            shapes.activeColor = own ? a.IslandActive : p.IslandActive;
            shapes.completeColor = own ? a.IslandComplete : p.IslandComplete;
            shapes.stateCues = p.StateCues;
            // Comes after the four assignments so that the refresh works with the new colours and
            // cues.
            shapes.RefreshOutlineColors();
        }
        SetColor(a.SandFill.Image, own ? a.SandFill.Color : p.SandFill);
        SetColor(a.ToolBadge.Image, own ? a.ToolBadge.Color : p.ToolBadge);
        SetColor(a.ModeButton.Image, own ? a.ModeButton.Color : p.ModeButton);
        SetColor(a.PickButton.Image, own ? a.PickButton.Color : p.ActionButton);
        SetColor(a.SellButton.Image, own ? a.SellButton.Color : p.ActionButton);
        SetColor(a.CleanButton.Image, own ? a.CleanButton.Color : p.CleanButton);
        // The snapshot array runs parallel to the list: guideMarkers[2] gets back
        // a.GuideMarkers[2]. Adding, removing or reordering markers after the first Apply breaks
        // that pairing.
        for (int i = 0; i < guideMarkers.Count; i++) Style(guideMarkers[i], own ? a.GuideMarkers[i] : p.GuideMarker, p.StateCues ? MarkerShape.Diamond : MarkerShape.Circle);
        for (int i = 0; i < coilMarkers.Count; i++) Style(coilMarkers[i], own ? a.CoilMarkers[i] : p.CoilMarker, MarkerShape.Circle);
        if (coilSpawnCue is not null)
        {
            coilSpawnCue.markerColor = own ? a.SpawnMarker : p.CoilMarker;
            coilSpawnCue.markerShape = MarkerShape.Circle;
        }
        if (mudMarkers is not null)
        {
            mudMarkers.markerColor = own ? a.MudMarker : p.MudMarker;
            mudMarkers.markerShape = p.StateCues ? MarkerShape.Square : MarkerShape.Circle;
            mudMarkers.Restyle();
        }
    }

    private void ApplyCrosshair(GameSettings s, Authored a)
    {
        if (crosshair is not null)
        {
            // White takes the colour the scene authored, not the white entry of the tint table.
            crosshair.Color = s.CrosshairColour == CrosshairColour.White ? a.CrosshairColor : CrosshairTint(s.CrosshairColour);
            var rect = crosshair.RectTransform;
            // The setting is a percentage of the authored size, so 150 turns 20 x 20 into 30 x 30.
            // Scaling the snapshot rather than the current size keeps repeated calls from
            // compounding.
            if (rect is not null) rect.SizeDelta = a.CrosshairSize * (s.CrosshairSize / 100f);
        }
        if (crosshairDot is not null)
        {
            if (crosshairDot.ActiveSelf != s.CrosshairDot) crosshairDot.SetActive(s.CrosshairDot);
            // The dot is drawn fully opaque, even for a tint such as the table's first, whose
            // alpha is 0.85.
            if (crosshairDotFill is not null) crosshairDotFill.Color = CrosshairTint(s.CrosshairColour).WithAlpha(1f);
        }
    }

    private void ApplyMotion(bool calm, Authored a)
    {
        if (cashHud is not null) cashHud.calmMotion = calm;
        if (coilSystem is not null) coilSystem.calmHints = calm;
        if (completionBurst is not null) completionBurst.suppressed = calm;
        if (tutorialHighlight is not null) tutorialHighlight.zoomScale = calm ? 1f : a.HighlightZoom;
        // Enabled equal to calm means the spawner is in the wrong state: running while calm is on,
        // or stopped while it is off. Only those are switched.
        foreach (var spawner in sparkSpawners)
            if (spawner.IsAlive && spawner.Enabled == calm) spawner.Enabled = !calm;
    }

    private static void Style(HudMarker marker, Color color, MarkerShape shape)
    {
        if (!marker.IsAlive) return;
        marker.Color = color;
        marker.Shape = shape;
    }

    private static void SetColor(Image? image, Color color)
    {
        if (image is not null && image.IsAlive) image.Color = color;
    }

    /// <summary>
    /// Prefers the button's target graphic when that is an Image, then an Image on the button's own
    /// node. Gives null for a missing or destroyed button, which SetColor skips.
    /// </summary>
    private static Image? ImageOf(Button? button) =>
        button is null || !button.IsAlive ? null : button.TargetGraphic as Image ?? button.Node.GetComponent<Image>();

    /// <summary>What the scene made, read once before the first repaint.</summary>
    private sealed class Authored
    {
        /// <summary>
        /// Each image is stored with its colour, so later passes repaint the very image that was
        /// read without looking it up again.
        /// </summary>
        public (Image? Image, Color Color) SandFill, ToolBadge, ModeButton, PickButton, SellButton, CleanButton;
        public Color IslandIdle, IslandActive, IslandComplete, SpawnMarker, MudMarker, CrosshairColor;
        public Vector2 CrosshairSize;
        public float HighlightZoom;
        public Color[] GuideMarkers = Array.Empty<Color>();
        public Color[] CoilMarkers = Array.Empty<Color>();

        /// <summary>
        /// A missing reference leaves a default colour, a zero size or a zoom of 1 here; the apply
        /// methods check for null again before writing to the scene.
        /// </summary>
        public static Authored Read(AccessibilityApplier x)
        {
            var a = new Authored();
            if (x.shapes is not null)
            {
                a.IslandIdle = x.shapes.idleColor;
                a.IslandActive = x.shapes.activeColor;
                a.IslandComplete = x.shapes.completeColor;
            }
            var hud = x.coilSystem?.toolSandHud;
            a.SandFill = Pair(hud?.fillImage);
            // The badge is the Image on the parent node of the tool name's text.
            a.ToolBadge = Pair(hud?.toolNameText?.Node.Parent?.GetComponent<Image>());
            a.ModeButton = Pair(ImageOf(x.coilSystem?.modeSwitchButton));
            a.PickButton = Pair(ImageOf(x.coilSystem?.pickDropButton));
            a.SellButton = Pair(ImageOf(x.sellMachine?.SellUiButton));
            a.CleanButton = Pair(x.cleanButton?.Node.GetComponent<Image>());
            a.SpawnMarker = x.coilSpawnCue?.markerColor ?? default;
            a.MudMarker = x.mudMarkers?.markerColor ?? default;
            a.CrosshairColor = x.crosshair?.Color ?? Color.White;
            a.CrosshairSize = x.crosshair?.RectTransform?.SizeDelta ?? Vector2.Zero;
            a.HighlightZoom = x.tutorialHighlight?.zoomScale ?? 1f;
            a.GuideMarkers = Colours(x.guideMarkers);
            a.CoilMarkers = Colours(x.coilMarkers);
            return a;
        }

        private static (Image?, Color) Pair(Image? image) => (image, image?.Color ?? default);

        private static Color[] Colours(List<HudMarker> markers)
        {
            var c = new Color[markers.Count];
            for (int i = 0; i < c.Length; i++) c[i] = markers[i].Color;
            return c;
        }
    }
}
