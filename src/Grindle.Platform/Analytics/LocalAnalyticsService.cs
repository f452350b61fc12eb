using System.Globalization;
using System.Text;
using System.Text.Json;
using Grindle.Engine.Core;
using Grindle.Platform.Settings;

namespace Grindle.Platform.Analytics;

/// <summary>
/// The game's own analytics service: events go as JSON lines to a file under the data folder; remote values
/// come from services.json (the stand-in for the server) after a latency counted on the frame's real time, or the fetch is cancelled, faults,
/// is throttled, fails or stays pending as configured. Thread-safe: the dependency answer and the fetch run
/// on worker threads.
/// </summary>
public sealed class LocalAnalyticsService : EngineSubsystem, IAnalyticsService, IDisposable
{
    public const string EventsFileName = "analytics-events.jsonl";

    /// <summary>The impression parameter that carries the ad unit id.</summary>
    public const string AdUnitParameter = "ad_unit_name";

    private readonly AnalyticsSettings _settings;
    private readonly JsonLinesFile _events;
    private readonly object _gate = new();
    // The fetched values, made whole by the fetch: activating hands this very array out, never changed after.
    private KeyValuePair<string, RemoteValue>[] _fetched = [];
    private IReadOnlyList<KeyValuePair<string, RemoteValue>> _active = Array.Empty<KeyValuePair<string, RemoteValue>>();
    // Sized with the service: the first answer due grew the list on the frame thread (56 B, seconds into the menu).
    private readonly List<(double DueAt, Action Complete)> _pending = new(4);
    private readonly List<Action> _due = new(4);
    // What a successful fetch brings, made with the service from the stand-in server's values (and made again
    // when those change); never written after it is made, as activation hands it out.
    private KeyValuePair<string, RemoteValue>[] _answer;
    private double _clock;
    private RemoteConfigInfo _info = new(LastFetchStatus.Pending, FetchFailureReason.Invalid, DateTime.MinValue, DateTime.MinValue);

    public LocalAnalyticsService(AnalyticsSettings settings, string dataDir, Action<string>? onWriteError = null)
    {
        _settings = settings;
        _answer = Answer(settings.RemoteValues);
        _events = new JsonLinesFile(Path.Combine(dataDir, EventsFileName), JsonLinesFile.DefaultMaxBytes, onWriteError);
        // Opened now rather than on the first event, which comes in play (the first ad impression).
        _events.Open();
    }

    public string EventsPath => _events.Path;

    public string DefaultApp => "[DEFAULT]";

    public int FetchCount { get; private set; }

    /// <summary>Answers not yet due on the service's clock: frames bring them (what is answered already is on a worker).</summary>
    public int AnswersNotYetDue
    {
        get { lock (_gate) return _pending.Count; }
    }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var status = Enum.TryParse(_settings.DependencyStatus, out DependencyStatus s) ? s : DependencyStatus.UnavailableOther;
        var answer = new TaskCompletionSource<DependencyStatus>(TaskCreationOptions.RunContinuationsAsynchronously);
        After(_settings.DependencyLatencySeconds, () => answer.SetResult(status));
        return answer.Task;
    }

    /// <summary>Lets go of the events file (written again on the next event).</summary>
    public void Dispose() => _events.Dispose();

    public override void Shutdown() => Dispose();

    public void LogEvent(string name) => LogEvent(name, ReadOnlySpan<AnalyticsParameter>.Empty);

    public void LogEvent(string name, ReadOnlySpan<AnalyticsParameter> parameters)
    {
        var w = _events.BeginRecord();
        try
        {
            w.WriteString("event", name);
            w.WriteStartObject("params");
            foreach (var p in parameters)
            {
                // An ad unit id is an account id, kept like the keys: by its last four characters.
                if (p.Text is not null && p.Name == AdUnitParameter) Secrets.WriteTail(w, p.Name, p.Text);
                else if (p.Text is not null) w.WriteString(p.Name, p.Text);
                else if (double.IsFinite(p.Number)) w.WriteNumber(p.Name, p.Number);
                else w.WriteNull(p.Name);
            }
            w.WriteEndObject();
        }
        finally
        {
            _events.EndRecord();
        }
    }

    public Task FetchAsync(TimeSpan maxCacheAge)
    {
        lock (_gate) FetchCount++;
        string outcome = _settings.FetchOutcome;
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        After(_settings.FetchLatencySeconds, () =>
        {
            var now = DateTime.Now;
            lock (_gate)
            {
                switch (outcome)
                {
                    case "Success":
                        // The same values as the last answer are handed out again rather than copied anew.
                        if (!Answers(_answer, _settings.RemoteValues)) _answer = Answer(_settings.RemoteValues);
                        _fetched = _answer;
                        _info = new RemoteConfigInfo(LastFetchStatus.Success, FetchFailureReason.Invalid, _info.ThrottledEndTime, now);
                        break;
                    case "Throttle":
                        _info = _info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Throttled, ThrottledEndTime = now.AddSeconds(_settings.ThrottleSeconds) };
                        break;
                    case "Pending":
                        _info = _info with { LastFetchStatus = LastFetchStatus.Pending };
                        break;
                    default:
                        _info = _info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Error };
                        break;
                }
            }
            if (outcome == "Cancel") done.SetCanceled();
            else if (outcome == "Fault") done.SetException(new IOException("the remote configuration server could not be reached"));
            else done.SetResult();
        });
        return done.Task;
    }

    public Task<bool> ActivateAsync()
    {
        lock (_gate)
        {
            // Compared pair by pair (no LINQ, no boxed pairs) and handed out without a copy: the fetched array
            // is never written again, so an activation seconds into the menu makes no garbage.
            bool changed = !SameValues(_fetched, _active);
            _active = _fetched;
            return changed ? _changedTask : _unchangedTask;
        }
    }

    // Made with the service: made at the first activation they were that moment's garbage.
    private readonly Task<bool> _changedTask = Task.FromResult(true), _unchangedTask = Task.FromResult(false);

    private static KeyValuePair<string, RemoteValue>[] Answer(List<KeyValuePair<string, string>>? values)
    {
        if (values is null) return [];
        var answer = new KeyValuePair<string, RemoteValue>[values.Count];
        for (int i = 0; i < answer.Length; i++) answer[i] = new(values[i].Key, new RemoteValue(values[i].Value));
        return answer;
    }

    private static bool Answers(KeyValuePair<string, RemoteValue>[] answer, List<KeyValuePair<string, string>>? values)
    {
        if (answer.Length != (values?.Count ?? 0)) return false;
        if (values is null) return true;
        for (int i = 0; i < answer.Length; i++)
            if (!string.Equals(answer[i].Key, values[i].Key, StringComparison.Ordinal) ||
                !string.Equals(answer[i].Value.Text, values[i].Value, StringComparison.Ordinal)) return false;
        return true;
    }

    private static bool SameValues(KeyValuePair<string, RemoteValue>[] a, IReadOnlyList<KeyValuePair<string, RemoteValue>> b)
    {
        if (a.Length != b.Count) return false;
        for (int i = 0; i < a.Length; i++)
            if (!string.Equals(a[i].Key, b[i].Key, StringComparison.Ordinal) || !Equals(a[i].Value, b[i].Value)) return false;
        return true;
    }

    public RemoteConfigInfo Info
    {
        get { lock (_gate) return _info; }
    }

    public IReadOnlyList<KeyValuePair<string, RemoteValue>> AllValues
    {
        get { lock (_gate) return _active; }
    }

    public override void BeginFrame() => Tick(EngineContext.Current.Time.UnscaledDeltaTime);

    /// <summary>Advances the service's clock by <paramref name="dt"/> real seconds; answers that are due complete now.</summary>
    public void Tick(double dt)
    {
        // The due list is kept: the frame thread alone ticks the service.
        var due = _due;
        due.Clear();
        lock (_gate)
        {
            _clock += dt;
            for (int i = _pending.Count - 1; i >= 0; i--)
            {
                if (_pending[i].DueAt > _clock) continue;
                due.Add(_pending[i].Complete);
                _pending.RemoveAt(i);
            }
        }
        if (due.Count == 0) return;
        // Completions run their continuations on the thread pool: answers reach the caller on a worker thread.
        for (int i = due.Count - 1; i >= 0; i--) due[i]();
        due.Clear();
    }

    private void After(double seconds, Action complete)
    {
        double latency = double.IsFinite(seconds) ? Math.Clamp(seconds, 0, 60) : 0;
        lock (_gate) _pending.Add((_clock + latency, complete));
    }
}
