using System.Numerics;
using System.Text;
using Grindle.Engine.Core;
using Grindle.Engine.Input;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;

namespace Grindle.Platform.Mediation;

/// <summary>
/// What the local mediation service draws: the banner (bottom centre), the medium rectangle (top right),
/// the full-screen ad with its countdown and close button, and the debugger screen. The full-screen ad and the
/// debugger live on a canvas above every scene's; the banner and the medium rectangle on one of their own at
/// <see cref="ViewsSortingOrder"/>, above the HUD and below the game's panels, and the screen they take is
/// a cut-out of the safe area, so the HUD keeps clear of them. Ads keep their own size whatever the game's
/// UI size. Both canvases survive scene loads. The pointer is not its business: the game holds the player
/// (and frees the pointer) while the service reports a full-screen ad on screen. Texts change only when what
/// they show changes, so a frame
/// with the banner up allocates nothing.
/// </summary>
internal sealed class MediationOverlay : Component
{
    /// <summary>Where the banner and the medium rectangle draw: over the HUD (0–50), under every panel (60 and up).</summary>
    public const int ViewsSortingOrder = 55;

    private Node _views = null!;
    private LocalMediationService _service = null!;
    private Node _banner = null!, _mrec = null!, _fullScreen = null!, _debugger = null!;
    private Image _bannerImage = null!;
    private Label _bannerText = null!, _mrecText = null!, _title = null!, _body = null!, _countdown = null!, _closeText = null!, _debugText = null!;
    // The load each view shows (the service writes every load into one description per format).
    private int _bannerLoad = -1, _mrecLoad = -1;
    private int _shownSecond = -1;
    private bool _shownPaid;
    private float _debugRefresh;
    private readonly StringBuilder _debugBuilder = new(512);

    // An ad's face names its network, one of a few: each face is written once when the overlay is built,
    // not on every new ad.
    private readonly string[] _bannerFaces = Faces(BannerFace);
    private readonly string[] _mrecFaces = Faces(MRecFace);
    private readonly string[] _bodyFaces = Faces(BodyFace);

    public static MediationOverlay Create(LocalMediationService service)
    {
        var canvas = Canvas.CreateScreenCanvas("Mediation Overlay", 1000);
        canvas.Node.GetComponent<CanvasScaler>()!.FollowsUserScale = false;
        EngineContext.Current.Scenes.DontDestroyOnLoad(canvas.Node);
        var views = Canvas.CreateScreenCanvas("Mediation Views", ViewsSortingOrder);
        views.Node.GetComponent<CanvasScaler>()!.FollowsUserScale = false;
        EngineContext.Current.Scenes.DontDestroyOnLoad(views.Node);
        var overlay = canvas.Node.AddComponent<MediationOverlay>();
        overlay._views = views.Node;
        overlay.Build(service);
        return overlay;
    }

    private void Build(LocalMediationService service)
    {
        _service = service;
        var white = UiSprite.CreateWhite("Mediation_White");
        var root = Node;

        var banner = Panel(_views, "Banner", white, new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), new(0f, 8f), new(640f, 100f), new Color(0.08f, 0.1f, 0.16f, 0.95f));
        _banner = banner.Node;
        _bannerImage = banner.Node.GetComponent<Image>()!;
        _bannerText = Text(_banner, "Text", "", 30f, Color.White);
        Clickable(_banner, () => _service.Click(AdFormat.Banner));

        var mrec = Panel(_views, "MRec", white, new(1f, 1f), new(1f, 1f), new(1f, 1f), new(-16f, -16f), new(360f, 300f), new Color(0.12f, 0.16f, 0.26f, 0.95f));
        _mrec = mrec.Node;
        _mrecText = Text(_mrec, "Text", "", 30f, Color.White);
        Clickable(_mrec, () => _service.Click(AdFormat.MRec));

        var full = Panel(root, "Full Screen Ad", white, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Color(0.03f, 0.04f, 0.08f, 1f));
        _fullScreen = full.Node;
        _title = Text(_fullScreen, "Title", "", 72f, Color.White, new(0f, 0.62f), new(1f, 0.8f));
        _title.Bold = true;
        var body = Panel(_fullScreen, "Ad Body", white, new(0.3f, 0.3f), new(0.7f, 0.6f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Color(0.2f, 0.45f, 0.75f, 1f));
        _body = Text(body.Node, "Text", "", 40f, Color.White);
        Clickable(body.Node, ClickFullScreen);
        _countdown = Text(_fullScreen, "Countdown", "", 44f, new Color(1f, 0.85f, 0.3f, 1f), new(0f, 0.16f), new(1f, 0.26f));
        // The countdown is written into the label's buffers every second: they are made here, at the longest
        // countdown text, not when the first ad shows.
        _countdown.SetText($"Watch to the end for your reward: {int.MaxValue} s");
        _countdown.Text = "";
        var close = Panel(_fullScreen, "Close", white, new(1f, 1f), new(1f, 1f), new(1f, 1f), new(-32f, -32f), new(340f, 90f), new Color(0.85f, 0.2f, 0.2f, 1f));
        _closeText = Text(close.Node, "Text", "Close", 36f, Color.White);
        _closeText.Bold = true;
        Clickable(close.Node, () => _service.CloseFullScreen());

        var dbg = Panel(root, "Mediation Debugger", white, new(0.15f, 0.1f), new(0.85f, 0.9f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Color(0.05f, 0.06f, 0.09f, 1f));
        _debugger = dbg.Node;
        _debugText = Text(_debugger, "Text", "", 32f, Color.White, new(0.04f, 0.04f), new(0.96f, 0.84f));
        _debugText.Alignment = Label.TextAlignment.TopLeft;
        var dbgTitle = Text(_debugger, "Title", "Mediation debugger", 48f, Color.White, new(0.04f, 0.86f), new(0.7f, 0.97f));
        dbgTitle.Bold = true;
        dbgTitle.Alignment = Label.TextAlignment.Left;
        var dbgClose = Panel(_debugger, "Close", white, new(1f, 1f), new(1f, 1f), new(1f, 1f), new(-24f, -24f), new(220f, 80f), new Color(0.85f, 0.2f, 0.2f, 1f));
        Text(dbgClose.Node, "Text", "Close", 34f, Color.White);
        Clickable(dbgClose.Node, () => _debugger.SetActive(false));

        _banner.SetActive(false);
        _mrec.SetActive(false);
        _fullScreen.SetActive(false);
        _debugger.SetActive(false);
    }

    public void OpenFullScreen()
    {
        _shownSecond = -1;
        _shownPaid = false;
        var shown = _service.Showing;
        if (shown is null) return;
        _title.Text = shown.Format switch
        {
            AdFormat.Rewarded => "Rewarded ad",
            AdFormat.AppOpen => "Welcome back — ad",
            _ => "Advertisement",
        };
        // These ads carry no sound of their own: a player who turned ads down sees the level they would play at.
        if (_service.Volume < 1f)
            _title.Text += _service.Volume <= 0f ? "  ·  sound off" : $"  ·  sound {(int)MathF.Round(_service.Volume * 100f)} %";
        _body.Text = Face(_bodyFaces, shown.Ad?.NetworkName) ?? BodyFace(shown.Ad?.NetworkName);
        _closeText.Text = shown.Format == AdFormat.Rewarded ? "Skip (no reward)" : "Close";
        _fullScreen.SetActive(true);
        _fullScreen.SetAsLastSibling();
    }

    public void CloseFullScreen() => _fullScreen.SetActive(false);

    public void OpenDebugger()
    {
        _debugger.SetActive(true);
        _debugger.SetAsLastSibling();
        _debugRefresh = 0f;
    }

    /// <summary>
    /// Applies to the banner only; colours for other formats are ignored. Zero or negative alpha
    /// restores the colour the banner was built with.
    /// </summary>
    public void SetViewBackground(AdFormat format, float r, float g, float b, float a)
    {
        // A fully transparent background still needs the ad's own face to be readable.
        if (format == AdFormat.Banner) _bannerImage.Color = a <= 0f ? new Color(0.08f, 0.1f, 0.16f, 0.95f) : new Color(r, g, b, a);
    }

    private void ClickFullScreen()
    {
        // The format is looked up at click time, since one panel serves app-open, interstitial and
        // rewarded ads.
        if (_service.Showing is { } s) _service.Click(s.Format);
    }

    protected override void Update()
    {
        SyncView(AdFormat.Banner, _banner, _bannerText, ref _bannerLoad);
        SyncView(AdFormat.MRec, _mrec, _mrecText, ref _mrecLoad);
        if (_service.Showing is { } shown && _fullScreen.ActiveSelf)
        {
            double left = _service.FullScreenSeconds - _service.ShowingElapsed;
            int second = (int)Math.Ceiling(Math.Max(0, left));
            if (second != _shownSecond || _service.RewardPaid != _shownPaid)
            {
                _shownSecond = second;
                _shownPaid = _service.RewardPaid;
                bool rewarded = shown.Format == AdFormat.Rewarded;
                // The countdown changes every second: written into the label's buffer, not a new string.
                if (rewarded && _shownPaid) _countdown.Text = "Reward earned — close the ad";
                else if (rewarded) _countdown.SetText($"Watch to the end for your reward: {second} s");
                else if (second > 0) _countdown.SetText($"Ad ends in {second} s");
                else _countdown.Text = "You can close the ad";
                if (rewarded && _shownPaid) _closeText.Text = "Close";
            }
        }
        if (_debugger.ActiveSelf)
        {
            _debugRefresh -= Time.UnscaledDeltaTime;
            if (_debugRefresh <= 0f)
            {
                _debugRefresh = 0.5f;
                _debugText.Text = DebugReport();
            }
        }
    }

    private void SyncView(AdFormat format, Node view, Label text, ref int shownLoad)
    {
        var slot = _service.Slot(format);
        bool visible = slot.ViewCreated && slot.ViewVisible && slot.State == AdSlotState.Ready;
        if (view.ActiveSelf != visible) view.SetActive(visible);
        var area = UiSafeArea.For(EngineContext.Current);
        if (visible) area.SetCutout(view, view.GetComponent<RectTransform>()!.ScreenRect);
        else area.ClearCutout(view);
        if (visible && shownLoad != slot.Loads)
        {
            shownLoad = slot.Loads;
            text.Text = format == AdFormat.MRec
                ? Face(_mrecFaces, slot.Ad?.NetworkName) ?? MRecFace(slot.Ad?.NetworkName)
                : Face(_bannerFaces, slot.Ad?.NetworkName) ?? BannerFace(slot.Ad?.NetworkName);
            if (format == AdFormat.Banner) view.GetComponent<RectTransform>()!.SizeDelta = new Vector2(slot.Width * 2f, 100f);
        }
    }

    private static string BannerFace(string? network) => "AD  ·  " + network + "  ·  Grindle Pro Tools";

    private static string MRecFace(string? network) => "AD\n\n" + network + "\n\nGrindle Pro Tools";

    private static string BodyFace(string? network) =>
        $"GRINDLE PRO TOOLS\nThe broom of tomorrow, today.\n\nserved by {network} — click to learn more";

    /// <summary>
    /// Keeps the order of Networks, so a network's index there is also the index of its text.
    /// </summary>
    private static string[] Faces(Func<string?, string> face) => Array.ConvertAll(LocalMediationService.Networks, n => face(n));

    /// <summary>The face written for a known network; none for any other (the caller writes it then).</summary>
    private static string? Face(string[] faces, string? network)
    {
        // Both null and an unknown name give -1, which Face answers with null.
        int i = network is null ? -1 : Array.IndexOf(LocalMediationService.Networks, network);
        return i >= 0 ? faces[i] : null;
    }

    private string DebugReport()
    {
        var b = _debugBuilder.Clear();
        var st = _service.Settings;
        b.Append("Service: ").Append(_service.IsInitialized ? "started" : st.Offline ? "offline (not started)" : "not started")
         .Append("   SDK key ").Append(Secrets.Tail(st.SdkKey)).Append("   muted: ").Append(_service.Muted ? "yes" : "no")
         .Append("   volume: ").Append((int)MathF.Round(_service.Volume * 100f)).Append(" %").Append('\n');
        b.Append("Consent region: ").Append(_service.Configuration.ConsentFlowUserGeography)
         .Append("   fill rate ").Append((st.FillRate * 100).ToString("0", System.Globalization.CultureInfo.InvariantCulture)).Append(" %\n\n");
        foreach (AdFormat f in Enum.GetValues<AdFormat>())
        {
            var s = _service.Slot(f);
            b.Append(f).Append(" (unit ").Append(Secrets.Tail(s.UnitId)).Append("): ").Append(s.State);
            if (s.ViewCreated) b.Append(s.ViewVisible ? ", on screen" : ", hidden");
            if (s.State == AdSlotState.Failed && s.LastError is { } e) b.Append(" — ").Append(e.Code);
            if (s.Ad is { } ad) b.Append(" — ").Append(ad.NetworkName);
            b.Append('\n');
        }
        return b.ToString();
    }

    /// <summary>
    /// Positions a new image under the parent; aMin and aMax are fractions of the parent's area,
    /// from zero to one.
    /// </summary>
    private static RectTransform Panel(Node parent, string name, UiSprite sprite, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Color color)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Set(aMin, aMax, pivot, pos, size);
        var img = rt.Node.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color;
        return rt;
    }

    private static Label Text(Node parent, string name, string text, float size, Color color, Vector2? aMin = null, Vector2? aMax = null)
    {
        var rt = RectTransform.Create(name, parent);
        // Without anchors the label fills its parent. The negative size insets it by 12 units at
        // each side and 6 at top and bottom.
        rt.Set(aMin ?? Vector2.Zero, aMax ?? Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-24f, -12f));
        var l = rt.Node.AddComponent<Label>();
        l.Text = text;
        l.FontSize = size;
        l.Color = color;
        return l;
    }

    /// <summary>
    /// Adds a new button on every call, so use it once per node, as Build does.
    /// </summary>
    private static void Clickable(Node node, Action onClick)
    {
        var button = node.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
    }
}
