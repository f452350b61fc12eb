using System.Collections;
using System.Globalization;
using Grindle.Engine.Core;
using Grindle.Platform.Analytics;

namespace Grindle.Monetisation;

/// <summary>
/// The analytics service's start and the remote-value fetch: the dependency answer on a worker thread (which
/// records it and sends the fetch), the fetch's completion posted back to the main thread, where it lets the
/// mediation service start, has the values read, and on a cancelled or faulted fetch runs one retry loop every
/// 5 s of game time until values have been read.
/// </summary>
internal sealed class RemoteConfigFetch
{
    private readonly AdsManager _m;
    private readonly RemoteValueReader _reader;
    private readonly LineBuffer _line = new();
    private volatile bool _analyticsReady;
    private bool _retryRunning;
    // Analytics calls sent whose answers have not been dealt with yet: the service answers on a worker thread.
    private int _callsOut;

    public RemoteConfigFetch(AdsManager manager)
    {
        _m = manager;
        _reader = new RemoteValueReader(manager);
    }

    /// <summary>The analytics service answered its dependency check with "available" (written on a worker thread).</summary>
    public bool AnalyticsReady
    {
        get => _analyticsReady;
        set => _analyticsReady = value;
    }

    /// <summary>Analytics calls sent whose answers have not yet been passed on to the main thread.</summary>
    public int CallsOut => Volatile.Read(ref _callsOut);

    /// <summary>Starts the analytics service; once it answers "available" (on a worker thread) the fetch goes out.</summary>
    public void InitializeAnalytics()
    {
        var analytics = _m.Analytics;
        if (analytics is null) return;
        var dispatcher = _m.Dispatcher;
        var logger = _m.Logger;
        Interlocked.Increment(ref _callsOut);
        Task<DependencyStatus> check;
        try
        {
            check = analytics.CheckAndFixDependenciesAsync();
        }
        catch
        {
            Interlocked.Decrement(ref _callsOut);
            throw;
        }
        check.ContinueWith(t =>
        {
            try
            {
                // On the service's worker thread: record the answer and send the fetch; logging goes to the main thread.
                var status = t.IsCompletedSuccessfully ? t.Result : DependencyStatus.UnavailableOther;
                if (status == DependencyStatus.Available)
                {
                    _analyticsReady = true;
                    _m.app = analytics.DefaultApp;
                    FetchRemoteValues();
                }
                else
                {
                    _analyticsReady = false;
                    dispatcher.Post(() => logger.Write(LogLevel.Error, "Could not resolve all analytics dependencies: " + status, null));
                }
            }
            finally
            {
                // After the fetch it may have sent is counted: the count never dips to nothing in between.
                Interlocked.Decrement(ref _callsOut);
            }
        }, TaskScheduler.Default);
    }

    private void FetchRemoteValues()
    {
        try
        {
            FetchDataAsync();
        }
        catch (Exception e)
        {
            string message = e.Message;
            _m.Dispatcher.Post(() => _m.AdLogs(message));
        }
    }

    private void FetchDataAsync()
    {
        var dispatcher = _m.Dispatcher;
        Interlocked.Increment(ref _callsOut);
        Task fetch;
        try
        {
            fetch = _m.Analytics!.FetchAsync(TimeSpan.Zero);
        }
        catch
        {
            Interlocked.Decrement(ref _callsOut);
            throw;
        }
        fetch.ContinueWith(t =>
        {
            dispatcher.Post(() => FetchComplete(t));
            Interlocked.Decrement(ref _callsOut);
        }, TaskScheduler.Default);
    }

    /// <summary>On the main thread: how the fetch ended, then what the service says of it.</summary>
    private void FetchComplete(Task fetchTask)
    {
        var m = _m;
        var analytics = m.Analytics;
        if (!m.IsAlive || analytics is null) return;
        try
        {
            if (fetchTask.IsCanceled || fetchTask.IsFaulted)
            {
                m.AdLogs(fetchTask.IsCanceled ? "Fetch canceled." : "Fetch encountered an error.");
                if (!_retryRunning) m.StartRoutine(FetchIfFailed(5f));
                if (!m.MediationReady) m.InitializeMediationAds();
            }
            else
            {
                m.AdLogs("Fetch completed successfully!");
                if (!m.MediationReady) m.InitializeMediationAds();
            }
            var info = analytics.Info;
            switch (info.LastFetchStatus)
            {
                case LastFetchStatus.Success:
                    var activation = analytics.ActivateAsync();
                    FetchKeysFromRemoteConfig();
                    // An activation that is over already is reported after the values it brought, as a later one
                    // is; only an unfinished one waits on a worker (a continuation and a post are garbage).
                    if (activation.IsCompleted) LogActivated(info);
                    else
                    {
                        var dispatcher = m.Dispatcher;
                        Interlocked.Increment(ref _callsOut);
                        activation.ContinueWith(_ =>
                        {
                            dispatcher.Post(() => LogActivated(info));
                            Interlocked.Decrement(ref _callsOut);
                        }, TaskScheduler.Default);
                    }
                    break;
                case LastFetchStatus.Failure:
                    m.AdLogs("Latest fetch call failed: the local default values are active.");
                    if (info.LastFetchFailureReason == FetchFailureReason.Throttled)
                        m.AdLogs("Fetch throttled until " + info.ThrottledEndTime.ToString(CultureInfo.InvariantCulture));
                    else if (info.LastFetchFailureReason == FetchFailureReason.Error)
                        m.AdLogs("Fetch failed for unknown reason");
                    break;
                case LastFetchStatus.Pending:
                    m.AdLogs("Latest Fetch call still pending.");
                    break;
            }
        }
        catch (Exception e)
        {
            m.AdLogs(e.Message);
        }
    }

    private void LogActivated(RemoteConfigInfo info)
    {
        if (!_m._Logs) return;
        Span<char> time = stackalloc char[48];
        var line = _line.Clear().Append("Remote data loaded and ready (last fetch time ");
        if (info.FetchTime.TryFormat(time, out int n, default, CultureInfo.InvariantCulture)) line.Append(time[..n]);
        else line.Append(info.FetchTime.ToString(CultureInfo.InvariantCulture));
        line.Append(").");
        if (!line.Overflowed) _m.AdLogs(line.Text);
        else _m.AdLogs(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).", info.FetchTime));
    }

    /// <summary>Fetches again every <paramref name="delay"/> s of game time until the values have been read.</summary>
    private IEnumerator FetchIfFailed(float delay)
    {
        _retryRunning = true;
        try
        {
            while (true)
            {
                yield return Wait.Seconds(delay);
                if (_m.isFetchCompleted) yield break;
                FetchRemoteValues();
            }
        }
        finally
        {
            _retryRunning = false;
        }
    }

    /// <summary>Takes all the service's values into <see cref="AdsManager.fetchValue"/> and copies the ones the manager knows.</summary>
    public void FetchKeysFromRemoteConfig()
    {
        var analytics = _m.Analytics;
        if (analytics is null) return;
        _m.isFetchCompleted = true;
        var values = analytics.AllValues;
        // Filled in place (and walked by index): the values come once, seconds into the menu.
        var map = _m.fetchValue;
        map.Clear();
        for (int i = 0; i < values.Count; i++) map[values[i].Key] = values[i].Value;
        _reader.Read(values);
    }

    /// <summary>The walk over <paramref name="values"/> alone (the remote values as the service would give them).</summary>
    public void ReadRemoteValues(IReadOnlyList<KeyValuePair<string, RemoteValue>> values) => _reader.Read(values);
}
