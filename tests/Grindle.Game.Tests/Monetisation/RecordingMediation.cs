/*
 * Stands in for the ad mediation service by turning commands into short text lines in Calls, in
 * the order they arrive, without showing an ad or raising a callback by itself. The test drives
 * the other direction: it fills Ready to steer IsReady and StateOf, calls RaiseInitialized when
 * start-up should finish, and reaches the ad callbacks through Events. Ad unit ids, the user id
 * and the SDK key are left out of the lines.
 */
using System.Globalization;
using Grindle.Platform.Mediation;

namespace Grindle.Game.Tests.Monetisation;

/// <summary>A mediation service that only writes down what it is asked, one line per call; the test says which formats are ready.</summary>
public sealed class RecordingMediation : IMediationService
{
    private readonly Dictionary<AdFormat, MediationAdEvents> _events = new();

    public event Action<SdkConfiguration>? Initialized;

    public List<string> Calls { get; } = new();

    public HashSet<AdFormat> Ready { get; } = new();

    public bool IsInitialized { get; private set; }

    public SdkConfiguration Configuration { get; } = new(ConsentGeography.Other);

    public MediationAdEvents Events(AdFormat format)
    {
        // Made on first request and then kept, so the code under test and the test share one
        // object per format.
        if (!_events.TryGetValue(format, out var e)) _events[format] = e = new MediationAdEvents();
        return e;
    }

    public void RaiseInitialized()
    {
        // Set before the event goes out, so a handler that reads IsInitialized already sees true.
        IsInitialized = true;
        Initialized?.Invoke(Configuration);
    }

    public void SetUserId(string userId) => Calls.Add("SetUserId");
    public void Initialize(string sdkKey) => Calls.Add("Initialize");
    public void ShowMediationDebugger() => Calls.Add("ShowMediationDebugger");
    public void CreateAdView(AdFormat format, string adUnitId, AdViewPosition position) => Calls.Add($"Create {format} {position}");
    /// <summary>
    /// Invariant culture keeps 0.5 written with a dot under any machine locale.
    /// </summary>
    public void SetAdViewBackgroundColor(AdFormat format, string adUnitId, float r, float g, float b, float a) =>
        Calls.Add(string.Create(CultureInfo.InvariantCulture, $"Background {format} {r} {g} {b} {a}"));
    public void SetAdViewWidth(AdFormat format, string adUnitId, float width) => Calls.Add(string.Create(CultureInfo.InvariantCulture, $"Width {format} {width}"));
    public void ShowAdView(AdFormat format, string adUnitId) => Calls.Add($"ShowView {format}");
    public void HideAdView(AdFormat format, string adUnitId) => Calls.Add($"HideView {format}");
    public void DestroyAdView(AdFormat format, string adUnitId) => Calls.Add($"DestroyView {format}");
    public void Load(AdFormat format, string adUnitId) => Calls.Add($"Load {format}");
    public bool IsReady(AdFormat format, string adUnitId) => Ready.Contains(format);
    /// <summary>
    /// Leaves the format in Ready, so it still counts as ready until the test removes it.
    /// </summary>
    public void Show(AdFormat format, string adUnitId, string? placement) => Calls.Add($"Show {format} {placement ?? "-"}");
    public void SetMuted(bool muted) => Calls.Add(muted ? "Mute" : "Unmute");
    public void SetVolume(float volume) { }
    public void CloseFullScreen() => Calls.Add("Close");
    public AdSlotState StateOf(AdFormat format) => Ready.Contains(format) ? AdSlotState.Ready : AdSlotState.NotLoaded;
}
