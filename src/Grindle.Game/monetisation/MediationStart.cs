using System.Collections;
using Grindle.Engine.Core;
using Grindle.Platform;
using Grindle.Platform.Mediation;

namespace Grindle.Monetisation;

/// <summary>
/// The mediation service's start: a short real-time wait, the attribution id handed over, the service asked to
/// start, and a fail-safe that asks again every 10 s of game time until it reports initialised; then the
/// revenue handlers and, with ads on, the five formats are set up once for the run.
/// </summary>
internal sealed class MediationStart
{
    private readonly AdsManager _m;
    private readonly Action<SdkConfiguration> _initialized;
    private readonly LineBuffer _line = new();
    // The start's two waits, made with the manager rather than when the service starts in the menu.
    private readonly Wait _startWait = Wait.RealSeconds(0.2f);
    private readonly Wait _failSafeWait = Wait.Seconds(10f);
    private Routine? _routine;
    private StartUp? _body;
    private bool _formatsSetUp;

    public MediationStart(AdsManager manager)
    {
        _m = manager;
        _initialized = OnInitialized;
    }

    /// <summary>The service has reported that it started (never cleared in a run).</summary>
    public bool Ready { get; set; }

    /// <summary>A start is under way.</summary>
    public bool Initializing { get; set; }

    /// <summary>The completion handler is subscribed to the service's initialised event.</summary>
    public bool InitSubscribed { get; set; }

    /// <summary>The attribution id was handed to the service as its user id.</summary>
    public bool UserIdHandedOver { get; set; }

    /// <summary>Starts the service unless it is ready or a start is under way; a second call meanwhile does nothing.</summary>
    public void InitializeMediationAds()
    {
        if (Ready || Initializing) return;
        // The guard goes up before the routine's first wait, so two calls inside that wait start the service once.
        Initializing = true;
        if (_routine is { IsRunning: true })
        {
            // The kept body is busy (a start that gave up without lowering the guard cannot get here): a body of its own.
            _routine = _m.StartRoutine(InitilizeAds());
            return;
        }
        var body = _body ??= new StartUp(this);
        body.Reset();
        _m.StartRoutine(ref _routine, body);
    }

    /// <summary>
    /// Makes the start's routine handle at load, by a run of the finished body that ends at once, so the
    /// service's start seconds into the menu makes none.
    /// </summary>
    public void PrepareRoutine()
    {
        if (_routine is not null || Initializing) return;
        var body = _body ??= new StartUp(this);
        body.Finish();
        _m.StartRoutine(ref _routine, body);
    }

    /// <summary>The start itself as a routine: its wait, the service's start, then the fail-safe.</summary>
    public IEnumerator InitilizeAds()
    {
        yield return _startWait;
        if (!BeginServiceStart()) yield break;
        _m.StartRoutine(InitFailSafe());
    }

    private IEnumerator InitFailSafe()
    {
        yield return _failSafeWait;
        if (!FailSafeGivesUp()) yield break;
        InitializeMediationAds();
    }

    /// <summary>The start after its wait; false when there is nothing to wait for (started already, or no service).</summary>
    private bool BeginServiceStart()
    {
        if (Ready)
        {
            Initializing = false;
            return false;
        }
        Initializing = true;
        var mediation = _m.Mediation;
        if (mediation is null)
        {
            Initializing = false;
            return false;
        }
        var attribution = _m.Attribution;
        if (_m.isAttributionActive && !UserIdHandedOver && attribution is not null)
        {
            UserIdHandedOver = true;
            mediation.SetUserId(attribution.DistinctId);
        }
        // Subscribed once for the whole run: a retried start only asks the service again, so one
        // initialised event sets the formats up once.
        if (!InitSubscribed)
        {
            mediation.Initialized += _initialized;
            InitSubscribed = true;
        }
        if (_m._Logs) _m.AdLogs(Secrets.AppendTail(_line.Clear().Append("Mediation SDK start with key "), _m.MediationSdkKey).Text);
        mediation.Initialize(_m.MediationSdkKey);
        Time.TargetFrameRate = 60;
        return true;
    }

    /// <summary>After the fail-safe wait: true (with the warning, the guard down) when the service has still not started.</summary>
    private bool FailSafeGivesUp()
    {
        if (Ready) return false;
        _m.Logger.Write(LogLevel.Warning, "❌ Mediation SDK start failed — retrying", null);
        Initializing = false;
        return true;
    }

    private void OnInitialized(SdkConfiguration configuration)
    {
        _m.AdLogs("Mediation SDK initialised");
        Initializing = false;
        Ready = true;
        _m.RegisterRevenueCallbacks();
        var mediation = _m.Mediation;
        if (!_m.isAdsStatus || _formatsSetUp || mediation is null) return;
        _formatsSetUp = true;
        _m.SetUpFormats(mediation);
    }

    /// <summary>
    /// <see cref="InitilizeAds"/> and its fail-safe as one object that can run again after <see cref="Reset"/>: a
    /// start that gives up goes round again in the same routine, as a fresh start would.
    /// </summary>
    private sealed class StartUp(MediationStart start) : IEnumerator
    {
        private const int Waiting = 0, Started = 1, CheckFailSafe = 2, Done = 3;
        private int _step;

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            switch (_step)
            {
                case Waiting:
                    _step = Started;
                    Current = start._startWait;
                    return true;
                case Started:
                    if (!start.BeginServiceStart()) return End();
                    _step = CheckFailSafe;
                    Current = start._failSafeWait;
                    return true;
                case CheckFailSafe:
                    if (!start.FailSafeGivesUp()) return End();
                    // As InitializeMediationAds would: the guard up again, then the start's wait.
                    start.Initializing = true;
                    _step = Started;
                    Current = start._startWait;
                    return true;
                default:
                    return End();
            }
        }

        private bool End()
        {
            _step = Done;
            Current = null;
            return false;
        }

        public void Reset()
        {
            _step = Waiting;
            Current = null;
        }

        public void Finish() => End();
    }
}
