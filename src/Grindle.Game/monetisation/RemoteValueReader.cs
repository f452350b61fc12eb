using System.Globalization;
using Grindle.Engine.Core;
using Grindle.Platform.Analytics;

namespace Grindle.Monetisation;

/// <summary>
/// Copies the remote ad switches and timers into the manager's fields. A field matches a parameter whose name
/// is a part of the field's name text (case-sensitive; an empty name matches all six); with the ads-off switch
/// set every parameter turns ads off. A value that does not convert, or a timer period of 0 or less, is refused
/// with one warning and the field keeps what it had; the walk goes on with the next value.
/// </summary>
internal sealed class RemoteValueReader
{
    private readonly AdsManager _m;
    private readonly LineBuffer _line = new();
    // Whether the parameter being read has been refused already: one warning per value, however many fields it matches.
    private bool _refused;

    public RemoteValueReader(AdsManager manager) => _m = manager;

    /// <summary>The walk over the values, in the service's order.</summary>
    public void Read(IReadOnlyList<KeyValuePair<string, RemoteValue>> values)
    {
        var m = _m;
        try
        {
            for (int i = 0; i < values.Count; i++)
            {
                var (name, value) = values[i];
                _refused = false;
                if (m.IsAdsRemoved()) m.isAdsStatus = false;
                else if (m.AdsStatus.Contains(name, StringComparison.Ordinal) && ReadBool(name, value, "isAdsStatus", m.isAdsStatus, out bool ads))
                {
                    m.isAdsStatus = ads;
                    LogFlag("isAdsStatus", ads);
                }
                if (m.ResetTimerAd.Contains(name, StringComparison.Ordinal) && ReadBool(name, value, "isResetTimerAd", m.isResetTimerAd, out bool reset))
                {
                    m.isResetTimerAd = reset;
                    LogFlag("isResetTimerAd", reset);
                }
                if (m.GameSwitch.Contains(name, StringComparison.Ordinal) && ReadBool(name, value, "isGameSwitch", m.isGameSwitch, out bool game))
                {
                    m.isGameSwitch = game;
                    LogFlag("isGameSwitch", game);
                }
                if (m.AdsDelay.Contains(name, StringComparison.Ordinal)) m.adsDelayTime = ReadSeconds(name, value, "adsDelayTime", period: false, m.adsDelayTime);
                if (m.TimerAdMM.Contains(name, StringComparison.Ordinal)) m.timerAdMM = ReadSeconds(name, value, "timerAdMM", period: true, m.timerAdMM);
                if (m.TimerAdGP.Contains(name, StringComparison.Ordinal)) m.timerAdGP = ReadSeconds(name, value, "timerAdGP", period: true, m.timerAdGP);
            }
        }
        catch (Exception e)
        {
            // Only for what no single value explains; a value that does not convert is refused above.
            m.Logger.Write(LogLevel.Error, "AdsManager: remote value walk stopped: " + e.Message, null);
        }
    }

    private bool ReadBool(string name, RemoteValue value, string field, bool current, out bool result)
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
    private float ReadSeconds(string name, RemoteValue value, string field, bool period, float current)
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
            _m.Logger.Write(LogLevel.Warning, string.Format(CultureInfo.InvariantCulture,
                "AdsManager: refused remote value \"{0}\" = {1} for {2} (a period must be above 0 s); keeps {3}.", name, n, field, current), null);
            return current;
        }
        Span<char> digits = stackalloc char[20];
        n.TryFormat(digits, out int length, default, CultureInfo.InvariantCulture);
        _m.Always(_line.Clear().Append(field).Append(digits[..length]).Text);
        return n;
    }

    private void RefuseUnreadable(string name, string field, string why, string kept)
    {
        if (_refused) return;
        _refused = true;
        _m.Logger.Write(LogLevel.Warning, string.Format(CultureInfo.InvariantCulture,
            "AdsManager: refused remote value \"{0}\" for {1}: {2} {1} keeps {3}; reading on.", name, field, why, kept), null);
    }

    private void LogFlag(string name, bool value) => _m.Always(_line.Clear().Append(name).Append(value ? "True" : "False").Text);
}
