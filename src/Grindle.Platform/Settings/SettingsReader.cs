/*
 * Validates the parsed services.json field by field and copies what passes into settings objects
 * that already hold their defaults. Each Read method finds its section, then asks a typed helper
 * per field. The helpers share one contract: an absent field gives false silently, a present but
 * invalid one gives false and adds its dotted path to the shared list, and only true permits the
 * assignment. A bad field therefore costs only its own default. The caller owns the list and reads
 * it after the Read methods have run.
 */
using System.Text.Json;

namespace Grindle.Platform.Settings;

/// <summary>Copies the fields of services.json that pass their checks; names the others in <c>refused</c>.</summary>
internal sealed class SettingsReader
{
    /// <summary>
    /// Counts accepted entries; those beyond it are refused one by one, and the earlier ones stay.
    /// </summary>
    public const int MaxRemoteValues = 64;
    /// <summary>
    /// In characters, for the names as well as the string values of remoteValues.
    /// </summary>
    public const int MaxRemoteTextLength = 256;

    /// <summary>
    /// These lists are matched exactly, case included: "nofill" is refused.
    /// </summary>
    private static readonly string[] ErrorCodeNames = ["NoFill", "NetworkError", "Timeout", "InternalError", "InvalidRequest"];
    private static readonly string[] Geographies = ["Unknown", "Gdpr", "Other"];
    private static readonly string[] DependencyStatuses = ["Available", "UnavailableDisabled", "UnavailableInvalid", "UnavailableMissing", "UnavailableOther"];
    private static readonly string[] FetchOutcomes = ["Success", "Cancel", "Fault", "Throttle", "Error", "Pending"];

    private readonly List<string> _refused;

    /// <summary>
    /// Keeps the caller's list itself, not a copy; that is how the refused paths get back to Parse.
    /// </summary>
    public SettingsReader(List<string> refused) => _refused = refused;

    public void ReadMediation(JsonElement root, MediationSettings m)
    {
        // An absent section leaves all its defaults in place without a warning; one that is not an
        // object is refused under its name.
        if (!Section(root, "mediation", out var s)) return;
        if (Key(s, "sdkKey", "mediation.sdkKey", 16, 128, out string? key)) m.SdkKey = key;
        if (Section(s, "adUnits", out var units, "mediation.adUnits"))
        {
            // The out variables are reused from field to field, which works because each helper
            // sets its value afresh and it is read only after true.
            if (Id(units, "appOpen", out string? v)) m.AppOpenUnitId = v;
            if (Id(units, "banner", out v)) m.BannerUnitId = v;
            if (Id(units, "mrec", out v)) m.MRecUnitId = v;
            if (Id(units, "interstitial", out v)) m.InterstitialUnitId = v;
            if (Id(units, "rewarded", out v)) m.RewardedUnitId = v;
        }
        if (Number(s, "fillRate", "mediation.fillRate", 0, 1, out double d)) m.FillRate = d;
        if (Number(s, "loadLatencySeconds", "mediation.loadLatencySeconds", 0, 60, out d)) m.LoadLatencySeconds = d;
        if (Number(s, "initLatencySeconds", "mediation.initLatencySeconds", 0, 60, out d)) m.InitLatencySeconds = d;
        if (s.TryGetProperty("failureCodes", out var codes))
        {
            var list = new List<string>();
            // Between 1 and 16 entries, so an accepted list is never empty.
            bool ok = codes.ValueKind == JsonValueKind.Array && codes.GetArrayLength() is > 0 and <= 16;
            if (ok)
                foreach (var c in codes.EnumerateArray())
                {
                    if (c.ValueKind == JsonValueKind.String && Array.IndexOf(ErrorCodeNames, c.GetString()) >= 0) list.Add(c.GetString()!);
                    else { ok = false; break; }
                }
            if (ok) m.FailureCodes = [.. list];
            else _refused.Add("mediation.failureCodes");
        }
        if (Section(s, "revenueUsd", out var rev, "mediation.revenueUsd"))
        {
            if (Number(rev, "appOpen", "mediation.revenueUsd.appOpen", 0, 100, out d)) m.AppOpenRevenueUsd = d;
            if (Number(rev, "banner", "mediation.revenueUsd.banner", 0, 100, out d)) m.BannerRevenueUsd = d;
            if (Number(rev, "mrec", "mediation.revenueUsd.mrec", 0, 100, out d)) m.MRecRevenueUsd = d;
            if (Number(rev, "interstitial", "mediation.revenueUsd.interstitial", 0, 100, out d)) m.InterstitialRevenueUsd = d;
            if (Number(rev, "rewarded", "mediation.revenueUsd.rewarded", 0, 100, out d)) m.RewardedRevenueUsd = d;
        }
        // The lower bounds here and on the next line are above zero, unlike those of the
        // latencies, so 0 is refused and the default stays.
        if (Number(s, "viewRefreshSeconds", "mediation.viewRefreshSeconds", 5, 3600, out d)) m.ViewRefreshSeconds = d;
        if (Number(s, "fullScreenSeconds", "mediation.fullScreenSeconds", 1, 120, out d)) m.FullScreenSeconds = d;
        if (Choice(s, "consentGeography", "mediation.consentGeography", Geographies, out string? g)) m.ConsentGeography = g;
        if (Bool(s, "offline", "mediation.offline", out bool b)) m.Offline = b;
        if (Bool(s, "verboseLogs", "mediation.verboseLogs", out b)) m.VerboseLogs = b;
    }

    public void ReadAnalytics(JsonElement root, AnalyticsSettings a)
    {
        if (!Section(root, "analytics", out var s)) return;
        if (Choice(s, "dependencyStatus", "analytics.dependencyStatus", DependencyStatuses, out string? c)) a.DependencyStatus = c;
        if (Number(s, "dependencyLatencySeconds", "analytics.dependencyLatencySeconds", 0, 60, out double d)) a.DependencyLatencySeconds = d;
        if (Number(s, "fetchLatencySeconds", "analytics.fetchLatencySeconds", 0, 60, out d)) a.FetchLatencySeconds = d;
        if (Choice(s, "fetchOutcome", "analytics.fetchOutcome", FetchOutcomes, out c)) a.FetchOutcome = c;
        if (Number(s, "throttleSeconds", "analytics.throttleSeconds", 0, 86400, out d)) a.ThrottleSeconds = d;
        if (s.TryGetProperty("remoteValues", out var values))
        {
            // Leaves the default values in place; returning is fine only because this is the
            // method's last field, so one added below would be skipped.
            if (values.ValueKind != JsonValueKind.Object) { _refused.Add("analytics.remoteValues"); return; }
            var list = new List<KeyValuePair<string, string>>();
            // Goes through the properties in file order and yields a repeated name each time, so
            // duplicates all land in the list; TryGetProperty, used for the other fields, takes
            // the last one.
            foreach (var p in values.EnumerateObject())
            {
                // A 65th entry is refused by name and the loop goes on, so each further one is
                // named too. Refused entries do not use up a place.
                if (list.Count == MaxRemoteValues || p.Name.Length > MaxRemoteTextLength) { _refused.Add("analytics.remoteValues." + Clip(p.Name)); continue; }
                // Everything is kept as text. A number keeps its spelling in the file, so 1.50
                // gives "1.50"; null, arrays, objects and over-long strings give null and are
                // refused below.
                string? text = p.Value.ValueKind switch
                {
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    JsonValueKind.Number => p.Value.GetRawText(),
                    JsonValueKind.String when p.Value.GetString()!.Length <= MaxRemoteTextLength => p.Value.GetString(),
                    _ => null,
                };
                if (text is null) _refused.Add("analytics.remoteValues." + Clip(p.Name));
                else list.Add(new(p.Name, text));
            }
            // Replaces the default list and does not merge with it: an empty object leaves no
            // values at all, and a default not named in the file is gone.
            a.RemoteValues = list;
        }
    }

    public void ReadAttribution(JsonElement root, AttributionSettings t)
    {
        if (!Section(root, "attribution", out var s)) return;
        if (Bool(s, "active", "attribution.active", out bool b)) t.Active = b;
        // A refused or absent key leaves the property empty, and FillMissingKeys then makes one
        // up.
        if (Key(s, "appKey", "attribution.appKey", 8, 128, out string? k)) t.AppKey = k;
    }

    /// <summary>
    /// Names come from the file and can be very long; a 40-character one goes into the warning as
    /// its first 32 and an ellipsis.
    /// </summary>
    private static string Clip(string name) => name.Length <= 32 ? name : name[..32] + "…";

    /// <summary>
    /// Top-level sections omit path and are reported by name; nested ones pass the dotted path, so
    /// that the warning shows where they sit.
    /// </summary>
    private bool Section(JsonElement parent, string name, out JsonElement section, string? path = null)
    {
        section = default;
        if (!parent.TryGetProperty(name, out var e)) return false;
        if (e.ValueKind != JsonValueKind.Object) { _refused.Add(path ?? name); return false; }
        section = e;
        return true;
    }

    /// <summary>
    /// Both bounds are inclusive. On false, value may still hold the refused number, so callers
    /// must not use it.
    /// </summary>
    private bool Number(JsonElement s, string name, string path, double min, double max, out double value)
    {
        value = 0;
        if (!s.TryGetProperty(name, out var e)) return false;
        // The finite check matters for something like 1e999, which is valid JSON but can parse to
        // infinity.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out value) && double.IsFinite(value) && value >= min && value <= max) return true;
        _refused.Add(path);
        return false;
    }

    private bool Bool(JsonElement s, string name, string path, out bool value)
    {
        value = false;
        if (!s.TryGetProperty(name, out var e)) return false;
        // Only the JSON literals count: "true" in quotes and 1 are refused.
        if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) { value = e.GetBoolean(); return true; }
        _refused.Add(path);
        return false;
    }

    private bool Choice(JsonElement s, string name, string path, string[] allowed, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? value)
    {
        value = null;
        if (!s.TryGetProperty(name, out var e)) return false;
        // Array.IndexOf returns -1 for a text outside the list, so an accepted value is one of the
        // allowed spellings.
        if (e.ValueKind == JsonValueKind.String && Array.IndexOf(allowed, e.GetString()) >= 0) { value = e.GetString()!; return true; }
        _refused.Add(path);
        return false;
    }

    private bool Key(JsonElement s, string name, string path, int minLength, int maxLength, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? value)
    {
        value = null;
        if (!s.TryGetProperty(name, out var e)) return false;
        // ASCII letters and digits only, with both length limits inclusive; an empty string in the
        // file is therefore reported as refused, not treated as absent.
        if (e.ValueKind == JsonValueKind.String && e.GetString() is { } t && t.Length >= minLength && t.Length <= maxLength && t.All(char.IsAsciiLetterOrDigit))
        {
            value = t;
            return true;
        }
        _refused.Add(path);
        return false;
    }

    /// <summary>
    /// Looser than Key, as it also takes '-' and '_'. The path is built from the name, so it suits
    /// only fields of mediation.adUnits.
    /// </summary>
    private bool Id(JsonElement units, string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? value)
    {
        value = null;
        if (!units.TryGetProperty(name, out var e)) return false;
        if (e.ValueKind == JsonValueKind.String && e.GetString() is { } t && t.Length is >= 8 and <= 64 && t.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_'))
        {
            value = t;
            return true;
        }
        _refused.Add("mediation.adUnits." + name);
        return false;
    }
}
