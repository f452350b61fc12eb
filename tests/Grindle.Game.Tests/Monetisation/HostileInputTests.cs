/*
 * Feeds broken settings texts and unusable remote values to the code that reads them, and checks
 * that bad input ends in a warning and a usable value, never in an exception. Settings texts go
 * through ServicesSettingsFile.Parse, and the result then starts a mediation service, so a value
 * that reads well but breaks the service fails too. Remote values go straight to the manager of an
 * AdsFixture. A sound file written and read back is the counter-check: a parser that refused
 * everything would fail there.
 */
using Grindle.Engine.Core;
using Grindle.Monetisation;
using Grindle.Platform.Analytics;
using Grindle.Platform.Settings;

namespace Grindle.Game.Tests.Monetisation;

/// <summary>
/// Tests in one xUnit collection do not run at the same time as one another; the fixture here makes
/// its engine context current and takes its manager from the static AdsManager.Instance.
/// </summary>
[Collection(AloneCollection.Name)]
public class HostileInputTests
{
    /// <summary>
    /// Shared by the rows and only read. It has not been through FillMissingKeys, so keys are
    /// checked by length and not against it.
    /// </summary>
    private static readonly ServicesSettings Defaults = new();
    private static readonly string Huge = new('x', 1024 * 1024);

    /// <summary>
    /// Looks at four mediation values only. In the "truncated" row the 0.5 stands complete before
    /// the cut, yet FillRate must come back as the default: a text that fails part-way leaves
    /// nothing behind.
    /// </summary>
    private static bool MediationDefaults(ServicesSettings s) =>
        s.Mediation.FillRate == Defaults.Mediation.FillRate && s.Mediation.LoadLatencySeconds == Defaults.Mediation.LoadLatencySeconds
        && s.Mediation.FullScreenSeconds == Defaults.Mediation.FullScreenSeconds && s.Mediation.InitLatencySeconds == Defaults.Mediation.InitLatencySeconds;

    private static bool KeysMadeUp(ServicesSettings s) =>
        s.Mediation.SdkKey.Length == 86 && s.Mediation.BannerUnitId.Length == 16 && s.Attribution.AppKey.Length > 0;

    /// <summary>
    /// Each row holds a label for the failure message, the file's text and a check on the result.
    /// Expected numbers such as 0.9 or 3600 are the defaults written out, so changing a default
    /// means changing its row. Remote values are judged one by one: with AdsDelay an object and
    /// timerAdGP 70, only timerAdGP is left, and a single over-long value leaves none. A list in
    /// place of the whole object gives the six defaults instead.
    /// </summary>
    public static TheoryData<string, string, Func<ServicesSettings, bool>> Files => new()
    {
        { "empty file", "", s => MediationDefaults(s) && KeysMadeUp(s) },
        { "blank", "   \n ", MediationDefaults },
        { "truncated", "{\"mediation\": {\"fillRate\": 0.5", MediationDefaults },
        { "not an object", "[1,2,3]", MediationDefaults },
        { "a bare number", "42", MediationDefaults },
        { "null", "null", MediationDefaults },
        { "garbage", "\u0000\u0001binary", MediationDefaults },
        { "too deep", new string('[', 5000) + new string(']', 5000), MediationDefaults },
        { "one megabyte", "{\"x\":\"" + Huge + "\"}", MediationDefaults },
        { "mediation is a string", "{\"mediation\":\"on\"}", MediationDefaults },
        { "fill rate as text", "{\"mediation\":{\"fillRate\":\"all\"}}", s => s.Mediation.FillRate == 0.9 },
        { "fill rate above one", "{\"mediation\":{\"fillRate\":7}}", s => s.Mediation.FillRate == 0.9 },
        { "fill rate negative", "{\"mediation\":{\"fillRate\":-0.1}}", s => s.Mediation.FillRate == 0.9 },
        { "huge number", "{\"mediation\":{\"loadLatencySeconds\":1e308}}", s => s.Mediation.LoadLatencySeconds == 1.0 },
        { "overflowing number", "{\"mediation\":{\"loadLatencySeconds\":1e999}}", s => s.Mediation.LoadLatencySeconds == 1.0 },
        { "negative latency", "{\"mediation\":{\"initLatencySeconds\":-5}}", s => s.Mediation.InitLatencySeconds == 0.5 },
        { "zero-length ad", "{\"mediation\":{\"fullScreenSeconds\":0}}", s => s.Mediation.FullScreenSeconds == 5 },
        { "NaN as text", "{\"mediation\":{\"fullScreenSeconds\":\"NaN\"}}", s => s.Mediation.FullScreenSeconds == 5 },
        { "unknown failure code", "{\"mediation\":{\"failureCodes\":[\"Boom\"]}}", s => s.Mediation.FailureCodes.SequenceEqual(Defaults.Mediation.FailureCodes) },
        { "empty failure codes", "{\"mediation\":{\"failureCodes\":[]}}", s => s.Mediation.FailureCodes.Length == 3 },
        { "unknown region", "{\"mediation\":{\"consentGeography\":\"Mars\"}}", s => s.Mediation.ConsentGeography == "Other" },
        { "offline as a number", "{\"mediation\":{\"offline\":1}}", s => !s.Mediation.Offline },
        { "SDK key with a quote", "{\"mediation\":{\"sdkKey\":\"abc\\\"; rm -rf /\"}}", s => s.Mediation.SdkKey.Length == 86 },
        { "SDK key of one megabyte", "{\"mediation\":{\"sdkKey\":\"" + new string('a', 200_000) + "\"}}", s => s.Mediation.SdkKey.Length == 86 },
        { "unit id with a path", "{\"mediation\":{\"adUnits\":{\"banner\":\"../../etc/passwd\"}}}", s => s.Mediation.BannerUnitId.Length == 16 },
        { "unit id as a number", "{\"mediation\":{\"adUnits\":{\"rewarded\":12345678}}}", s => s.Mediation.RewardedUnitId.Length == 16 },
        { "revenue negative", "{\"mediation\":{\"revenueUsd\":{\"banner\":-1}}}", s => s.Mediation.BannerRevenueUsd == 0.0008 },
        { "unknown fetch outcome", "{\"analytics\":{\"fetchOutcome\":\"Explode\"}}", s => s.Analytics.FetchOutcome == "Success" },
        { "negative throttle", "{\"analytics\":{\"throttleSeconds\":-1}}", s => s.Analytics.ThrottleSeconds == 3600 },
        { "remote values as a list", "{\"analytics\":{\"remoteValues\":[1,2]}}", s => s.Analytics.RemoteValues.Count == 6 },
        { "remote value an object", "{\"analytics\":{\"remoteValues\":{\"AdsDelay\":{\"a\":1},\"timerAdGP\":70}}}", s => s.Analytics.RemoteValues.Single().Key == "timerAdGP" },
        { "remote value of a long text", "{\"analytics\":{\"remoteValues\":{\"AdsDelay\":\"" + new string('9', 5000) + "\"}}}", s => s.Analytics.RemoteValues.Count == 0 },
        { "attribution key too short", "{\"attribution\":{\"appKey\":\"k\"}}", s => s.Attribution.AppKey.Length == 32 },
        // A lone surrogate escape is valid JSON but no text: reading it throws outside the JSON errors.
        { "lone surrogate in the SDK key", "{\"mediation\":{\"sdkKey\":\"\\ud800\"}}", s => MediationDefaults(s) && KeysMadeUp(s) },
        { "lone surrogate in a failure code", "{\"mediation\":{\"failureCodes\":[\"\\udfff\"]}}", MediationDefaults },
        { "lone surrogate in a remote value", "{\"analytics\":{\"remoteValues\":{\"AdsDelay\":\"4\\ud800\"}}}", MediationDefaults },
        { "lone surrogate in a remote name", "{\"analytics\":{\"remoteValues\":{\"\\udc00\":1}}}", MediationDefaults },
        { "attribution active as text", "{\"attribution\":{\"active\":\"yes\"}}", s => s.Attribution.Active },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_services_file_that_cannot_be_trusted_gives_one_warning_and_the_defaults(string row, string text, Func<ServicesSettings, bool> usesDefaults)
    {
        var settings = ServicesSettingsFile.Parse(text, out string? warning);
        // The label goes into the message because xUnit cannot serialise the delegates, and a
        // runner may then list the rows as one test.
        Assert.True(warning is not null, row);
        Assert.StartsWith("ServicesSettings: refused", warning);
        Assert.True(usesDefaults(settings), row);
        // Whatever was read, the service it configures starts and loads without throwing.
        var service = new Grindle.Platform.Mediation.LocalMediationService(settings.Mediation, 1);
        service.Initialize(settings.Mediation.SdkKey);
        // One step of 100 s, far past the default 0.5 s start and 1 s load latency. Nothing is
        // asserted: an exception is the failure.
        service.Tick(100);
    }

    [Fact]
    public void A_sound_file_reads_without_a_warning_and_round_trips()
    {
        var s = new ServicesSettings();
        ServicesSettingsFile.FillMissingKeys(s);
        // Differs from the default 0.9, so falling back on the defaults cannot pass for a good
        // read.
        s.Mediation.FillRate = 0.25;
        var back = ServicesSettingsFile.Parse(ServicesSettingsFile.Write(s), out string? warning);
        Assert.Null(warning);
        Assert.Equal(0.25, back.Mediation.FillRate);
        Assert.Equal(s.Mediation.SdkKey, back.Mediation.SdkKey);
        // Compared element by element, not by reference.
        Assert.Equal(s.Analytics.RemoteValues, back.Analytics.RemoteValues);
    }

    /// <summary>
    /// Negative, zero, the smallest 64-bit integer, 23 digits (past the 64-bit range), not a
    /// number, a fraction, empty, 4096 digits and an exponent.
    /// </summary>
    public static TheoryData<string, string> RemoteTimers => new()
    {
        { "timerAdGP", "-5" },
        { "timerAdGP", "0" },
        { "TimerAdMM", "0" },
        { "TimerAdMM", "-9223372036854775808" },
        { "timerAdGP", "99999999999999999999999" },
        { "timerAdGP", "NaN" },
        { "timerAdGP", "1.5" },
        { "timerAdGP", "" },
        { "timerAdGP", new string('7', 4096) },
        { "AdsDelay", "1e9" },
    };

    [Theory]
    [MemberData(nameof(RemoteTimers))]
    public void A_hostile_remote_timer_is_refused_with_one_line_and_the_field_keeps_its_value(string name, string value)
    {
        using var f = new AdsFixture(s => s.Analytics.DependencyStatus = "UnavailableOther");
        // Counted first, since building the fixture may already have logged. Warnings and errors
        // are added together, so the refusal may be either.
        int before = f.Context.Logger.WarningCount + f.Context.Logger.ErrorCount;
        f.Manager.ReadRemoteValues([new(name, new RemoteValue(value))]);
        // No frame has run, so these are the starting values. All three are checked whichever name
        // was sent, which also catches a value written to the wrong field.
        Assert.Equal(60f, f.Manager.timerAdGP);
        Assert.Equal(30f, f.Manager.timerAdMM);
        Assert.Equal(0f, f.Manager.adsDelayTime);
        Assert.Equal(before + 1, f.Context.Logger.WarningCount + f.Context.Logger.ErrorCount);
    }
}
