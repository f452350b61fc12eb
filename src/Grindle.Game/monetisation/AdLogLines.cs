using Grindle.Engine.Core;
using Grindle.Platform.Mediation;

namespace Grindle.Monetisation;

/// <summary>
/// The handlers' informational lines that carry the service's answer, put together without a string: a failed
/// load comes round again and again, and every shown ad writes its description.
/// </summary>
internal static class AdLogLines
{
    /// <summary>"… failed to load with error code: …", with the code's name as a literal (the enum's first use builds its name table).</summary>
    public static void LoadFailed(AdsManager m, string what, AdErrorCode code)
    {
        if (!m._Logs) return;
        const string middle = " failed to load with error code: ";
        Span<char> line = stackalloc char[96];
        string name = ErrorCodeName(code);
        int n = 0;
        what.AsSpan().CopyTo(line[n..]);
        n += what.Length;
        middle.AsSpan().CopyTo(line[n..]);
        n += middle.Length;
        name.AsSpan().CopyTo(line[n..]);
        n += name.Length;
        m.AdLogs(line[..n]);
    }

    /// <summary>An informational line that ends with the ad's description, written into <paramref name="buffer"/>.</summary>
    public static void WithAd(AdsManager m, LineBuffer buffer, string text, AdInfo adInfo)
    {
        if (!m._Logs) return;
        var line = adInfo.AppendTo(buffer.Clear().Append(text));
        if (!line.Overflowed) m.AdLogs(line.Text);
        else m.AdLogs(text + adInfo);
    }

    public static string ErrorCodeName(AdErrorCode code) => code switch
    {
        AdErrorCode.NoFill => nameof(AdErrorCode.NoFill),
        AdErrorCode.NetworkError => nameof(AdErrorCode.NetworkError),
        AdErrorCode.Timeout => nameof(AdErrorCode.Timeout),
        AdErrorCode.InternalError => nameof(AdErrorCode.InternalError),
        AdErrorCode.InvalidRequest => nameof(AdErrorCode.InvalidRequest),
        AdErrorCode.AdNotReady => nameof(AdErrorCode.AdNotReady),
        AdErrorCode.SdkNotInitialized => nameof(AdErrorCode.SdkNotInitialized),
        _ => "Unknown",
    };
}
