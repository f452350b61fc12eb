using Grindle.Economy;
using Grindle.Economy.Tutorial;
using Grindle.Engine.Core;
using Grindle.Engine.Hosting;
using Grindle.Engine.Input;
using Grindle.Focus;
using Grindle.FrontEnd;
using Grindle.Monetisation;

namespace Grindle.Scenes;

/// <summary>
/// The run report's "focus" group, watched at the end of every frame from what is on screen, not from the focus
/// stack's own view of it: <c>stuckFrames</c> counts frames in which a panel, popup or full-screen ad waits for a
/// click while the pointer is grabbed, or Esc would reach nothing (the stack is empty, its top ignores Esc with
/// no pause to open, or an Esc pressed that frame changed nothing on it); <c>lockedWhileModal</c> counts frames in which the stack holds something while the pointer
/// is grabbed or the player may walk or look; <c>adsOverPanels</c> counts ads the player did not ask for
/// (interstitial, app-open) that came on screen while a panel was shown.
/// </summary>
public sealed class FocusWatch : EngineSubsystem, IReportContributor
{
    /// <summary>Everything that waits for a click, by the node names the scenes give them.</summary>
    private static readonly string[] WaitingViews =
    {
        FrontEndNodeNames.PausePanel, FrontEndNodeNames.OfflinePopup, FrontEndNodeNames.SettingsPanel, FrontEndNodeNames.RatePanel,
        ShopNames.Panel, TutorialNames.WelcomePanel, TutorialNames.CongratsPanel, "RewardedLoadingPanel", "Controls Panel", "Confirm Reset",
        FrontEndNodeNames.QuitConfirm,
    };

    private const string FullScreenAd = "Full Screen Ad";

    private readonly EngineContext _context;
    private readonly Node?[] _views = new Node?[WaitingViews.Length];
    private Node? _ad;
    private Scene? _resolvedFor;
    private bool _adWasUp;

    private FocusWatch(EngineContext context) => _context = context;

    /// <summary>Runs after everything else in the frame has moved.</summary>
    public override int Order => EngineOrder.Markers + 10;

    public long StuckFrames { get; private set; }
    public long LockedWhileModal { get; private set; }
    public long AdsOverPanels { get; private set; }

    /// <summary>The watch of a context, made on first use.</summary>
    public static FocusWatch For(EngineContext context)
    {
        var watch = context.GetSubsystem<FocusWatch>();
        if (watch is null)
        {
            watch = new FocusWatch(context);
            context.AddSubsystem(watch);
        }
        return watch;
    }

    public override void EndFrame()
    {
        using var scope = _context.MakeCurrent();
        Resolve();
        bool panel = false;
        for (int i = 0; i < _views.Length; i++)
            if (_views[i] is { } v && v.IsAlive && v.ActiveInHierarchy) { panel = true; break; }
        bool ad = _ad is { } a && a.IsAlive && a.ActiveInHierarchy;
        var focus = FocusStack.For(_context);
        var input = InputSystem.For(_context);
        bool grabbed = input.CursorLockState == CursorLockMode.Locked;
        // An Esc that changed nothing on the stack while something waited reached nothing, whatever the stack says.
        bool deadEsc = focus.EscapeChangedNothing;
        if ((panel || ad) && (grabbed || focus.IsEmpty || !focus.EscapeReachesSomething || deadEsc)) StuckFrames++;
        if (!focus.IsEmpty && (grabbed || focus.Player is { IsAlive: true } p && (p.playerCanMove || p.cameraCanMove))) LockedWhileModal++;
        bool unasked = ad && (AdsManager.Instance?.IsUnaskedAdOnScreen ?? false);
        if (unasked && !_adWasUp && panel) AdsOverPanels++;
        _adWasUp = unasked;
    }

    /// <summary>Finds the watched nodes again whenever another scene is active (the names are looked up then, not per frame).</summary>
    private void Resolve()
    {
        var scene = _context.Scenes.ActiveScene;
        if (ReferenceEquals(scene, _resolvedFor) && (_ad is null || _ad.IsAlive)) return;
        _resolvedFor = scene;
        for (int i = 0; i < WaitingViews.Length; i++) _views[i] = _context.Scenes.FindByName(WaitingViews[i]);
        _ad = _context.Scenes.FindByName(FullScreenAd);
    }

    public void Contribute(RunReport report)
    {
        report.Set("focus", "stuckFrames", StuckFrames);
        report.Set("focus", "lockedWhileModal", LockedWhileModal);
        report.Set("focus", "adsOverPanels", AdsOverPanels);
    }
}
