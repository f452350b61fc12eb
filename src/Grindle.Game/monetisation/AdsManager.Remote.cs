using System.Collections;
using System.Globalization;
using Grindle.Engine.Core;
using Grindle.Platform.Analytics;

namespace Grindle.Monetisation;

// Analytics start, the remote-value fetch with its retry, and the reading of the values.
public sealed partial class AdsManager
{
    private bool _fetchRetryRunning;

    // Analytics calls sent whose answers have not been dealt with yet: the service answers on a worker thread.
    private int _analyticsCallsOut;

    /// <summary>
    /// Analytics calls sent whose answers have not yet been dealt with (on the worker thread they arrive on,
    /// which passes them on to the main thread). Tools and tests wait on it; the game never does.
    /// </summary>
    public int AnalyticsCallsOut => Volatile.Read(ref _analyticsCallsOut);

    /// <summary>Starts the analytics service; once it answers "available" (on a worker thread) the fetch goes out.</summary>
    public void InitializeAnalytics()
    {
        var analytics = _analytics;
        if (analytics is null) return;
        var dispatcher = _dispatcher;
        var logger = _logger;
        Interlocked.Increment(ref _analyticsCallsOut);
        Task<DependencyStatus> check;
        try
        {
            check = analytics.CheckAndFixDependenciesAsync();
        }
        catch
        {
            Interlocked.Decrement(ref _analyticsCallsOut);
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
                    app = analytics.DefaultApp;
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
                Interlocked.Decrement(ref _analyticsCallsOut);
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
            _dispatcher.Post(() => AdLogs(message));
        }
    }

    private void FetchDataAsync()
    {
        var dispatcher = _dispatcher;
        Interlocked.Increment(ref _analyticsCallsOut);
        Task fetch;
        try
        {
            fetch = _analytics!.FetchAsync(TimeSpan.Zero);
        }
        catch
        {
            Interlocked.Decrement(ref _analyticsCallsOut);
            throw;
        }
        fetch.ContinueWith(t =>
        {
            dispatcher.Post(() => FetchComplete(t));
            Interlocked.Decrement(ref _analyticsCallsOut);
        }, TaskScheduler.Default);
    }

    /// <summary>On the main thread: how the fetch ended, then what the service says of it.</summary>
    private void FetchComplete(Task fetchTask)
    {
        if (!IsAlive || _analytics is null) return;
        try
        {
            if (fetchTask.IsCanceled || fetchTask.IsFaulted)
            {
                AdLogs(fetchTask.IsCanceled ? "Fetch canceled." : "Fetch encountered an error.");
                if (!_fetchRetryRunning) StartRoutine(FetchIfFailed(5f));
                if (!_adsInitializeReady) InitializeMediationAds();
            }
            else
            {
                AdLogs("Fetch completed successfully!");
                if (!_adsInitializeReady) InitializeMediationAds();
            }
            var info = _analytics.Info;
            switch (info.LastFetchStatus)
            {
                case LastFetchStatus.Success:
                    var activation = _analytics.ActivateAsync();
                    FetchKeysFromRemoteConfig();
                    // An activation that is over already is reported after the values it brought, as a later one
                    // is; only an unfinished one waits on a worker (a continuation and a post are garbage).
                    if (activation.IsCompleted) LogActivated(info);
                    else LogWhenActivated(activation, info);
                    break;
                case LastFetchStatus.Failure:
                    AdLogs("Latest fetch call failed: the local default values are active.");
                    if (info.LastFetchFailureReason == FetchFailureReason.Throttled)
                        AdLogs("Fetch throttled until " + info.ThrottledEndTime.ToString(CultureInfo.InvariantCulture));
                    else if (info.LastFetchFailureReason == FetchFailureReason.Error)
                        AdLogs("Fetch failed for unknown reason");
                    break;
                case LastFetchStatus.Pending:
                    AdLogs("Latest Fetch call still pending.");
                    break;
            }
        }
        catch (Exception e)
        {
            AdLogs(e.Message);
        }
    }

    // A method of its own: the closure's captured values are made where they are declared, so inside the fetch's
    // answer it was made on every answer (56 B in the menu), finished activation or not.
    private void LogWhenActivated(Task<bool> activation, RemoteConfigInfo info)
    {
        var dispatcher = _dispatcher;
        Interlocked.Increment(ref _analyticsCallsOut);
        activation.ContinueWith(_ =>
        {
            dispatcher.Post(() => LogActivated(info));
            Interlocked.Decrement(ref _analyticsCallsOut);
        }, TaskScheduler.Default);
    }

    private void LogActivated(RemoteConfigInfo info)
    {
        if (!_Logs) return;
        Span<char> time = stackalloc char[48];
        var line = _line.Clear().Append("Remote data loaded and ready (last fetch time ");
        if (info.FetchTime.TryFormat(time, out int n, default, CultureInfo.InvariantCulture)) line.Append(time[..n]);
        else line.Append(info.FetchTime.ToString(CultureInfo.InvariantCulture));
        line.Append(").");
        if (!line.Overflowed) AdLogs(line.Text);
        else AdLogs(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).", info.FetchTime));
    }

    /// <summary>Fetches again every <paramref name="delay"/> s of game time until the values have been read.</summary>
    private IEnumerator FetchIfFailed(float delay)
    {
        _fetchRetryRunning = true;
        try
        {
            while (true)
            {
                yield return Wait.Seconds(delay);
                if (isFetchCompleted) yield break;
                FetchRemoteValues();
            }
        }
        finally
        {
            _fetchRetryRunning = false;
        }
    }

    /// <summary>
    /// Copies the remote values this manager knows. A field matches a parameter whose name is a part of the
    /// field's name (case-sensitive). A value that does not convert, or a timer period of 0 or less, is
    /// refused with one warning and the field keeps what it had; the walk goes on with the next value.
    /// </summary>
    public void FetchKeysFromRemoteConfig()
    {
        if (_analytics is null) return;
        isFetchCompleted = true;
        var values = _analytics.AllValues;
        // Filled in place (and walked by index): the values come once, seconds into the menu.
        fetchValue.Clear();
        for (int i = 0; i < values.Count; i++) fetchValue[values[i].Key] = values[i].Value;
        ReadRemoteValues(values);
    }

    // Whether the parameter being read has been refused already: one warning per value, however many fields it matches.
    private bool _remoteRefused;

    /// <summary>The walk over the values, in the service's order.</summary>
    public void ReadRemoteValues(IReadOnlyList<KeyValuePair<string, RemoteValue>> values)
    {
        try
        {
            for (int i = 0; i < values.Count; i++)
            {
                var (name, value) = values[i];
                _remoteRefused = false;
                if (IsAdsRemoved()) isAdsStatus = false;
                else if (AdsStatus.Contains(name, StringComparison.Ordinal) && RemoteBool(name, value, "isAdsStatus", isAdsStatus, out bool ads))
                {
                    isAdsStatus = ads;
                    AlwaysFlag("isAdsStatus", isAdsStatus);
                }
                if (ResetTimerAd.Contains(name, StringComparison.Ordinal) && RemoteBool(name, value, "isResetTimerAd", isResetTimerAd, out bool reset))
                {
                    isResetTimerAd = reset;
                    AlwaysFlag("isResetTimerAd", isResetTimerAd);
                }
                if (GameSwitch.Contains(name, StringComparison.Ordinal) && RemoteBool(name, value, "isGameSwitch", isGameSwitch, out bool game))
                {
                    isGameSwitch = game;
                    AlwaysFlag("isGameSwitch", isGameSwitch);
                }
                if (AdsDelay.Contains(name, StringComparison.Ordinal)) adsDelayTime = RemoteSeconds(name, value, "adsDelayTime", period: false, adsDelayTime);
                if (TimerAdMM.Contains(name, StringComparison.Ordinal)) timerAdMM = RemoteSeconds(name, value, "timerAdMM", period: true, timerAdMM);
                if (TimerAdGP.Contains(name, StringComparison.Ordinal)) timerAdGP = RemoteSeconds(name, value, "timerAdGP", period: true, timerAdGP);
            }
        }
        catch (Exception e)
        {
            // Only for what no single value explains; a value that does not convert is refused above.
            _logger.Write(LogLevel.Error, "AdsManager: remote value walk stopped: " + e.Message, null);
        }
    }

    private bool RemoteBool(string name, RemoteValue value, string field, bool current, out bool result)
    {
        try
        {
            result = value.BooleanValue;
            return true;
        }
        catch (FormatException e)
        {
            RefuseUnreadable(name, field, e.Message, current ? "True" : "False");
            result = false;
            return false;
        }
    }

    /// <summary>
    /// The whole number as seconds. A period (an ad timer) of 0 or less would restart its countdown every frame,
    /// so it is refused and the field keeps <paramref name="current"/>; the cool-down takes any value. A value
    /// that is no whole number is refused alone.
    /// </summary>
    private float RemoteSeconds(string name, RemoteValue value, string field, bool period, float current)
    {
        long n;
        try
        {
            n = value.LongValue;
        }
        catch (FormatException e)
        {
            RefuseUnreadable(name, field, e.Message, current.ToString(CultureInfo.InvariantCulture));
            return current;
        }
        if (period && n <= 0)
        {
            _logger.Write(LogLevel.Warning, string.Format(CultureInfo.InvariantCulture,
                "AdsManager: refused remote value \"{0}\" = {1} for {2} (a period must be above 0 s); keeps {3}.", name, n, field, current), null);
            return current;
        }
        Span<char> digits = stackalloc char[20];
        n.TryFormat(digits, out int length, default, CultureInfo.InvariantCulture);
        Always(_line.Clear().Append(field).Append(digits[..length]).Text);
        return n;
    }

    private void RefuseUnreadable(string name, string field, string why, string kept)
    {
        if (_remoteRefused) return;
        _remoteRefused = true;
        _logger.Write(LogLevel.Warning, string.Format(CultureInfo.InvariantCulture,
            "AdsManager: refused remote value \"{0}\" for {1}: {2} {1} keeps {3}; reading on.", name, field, why, kept), null);
    }

    private void AlwaysFlag(string name, bool value) => Always(_line.Clear().Append(name).Append(value ? "True" : "False").Text);
}
