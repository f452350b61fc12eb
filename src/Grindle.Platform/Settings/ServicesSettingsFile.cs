/*
 * Turns services.json into a ServicesSettings object and back, and supplies random keys where none
 * are set. LoadOrCreate is the way in: it picks the path by the kind of file it finds, reads a
 * bounded number of bytes and hands the text to Parse, which lets a SettingsReader fill a default
 * object section by section. Refusals come back as a default object plus a warning rather than an
 * exception. FillMissingKeys runs on every path that returns settings, so callers get non-empty
 * keys even when the file was refused. Only a missing file is written; an existing one is never
 * rewritten with new contents.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Grindle.Engine.Storage;

namespace Grindle.Platform.Settings;

/// <summary>
/// Reads and creates services.json. A file that cannot be trusted — too big, not JSON, truncated, wrong
/// types, out-of-range numbers, over-long texts — never stops the game: what is refused is named in one
/// warning and its default is used. Keys and ids missing from the file are made up fresh (random) and, when
/// the file is new, written to it; they never appear in code or, whole, in a log.
/// </summary>
public static class ServicesSettingsFile
{
    public const string FileName = "services.json";
    /// <summary>
    /// 262,144. LoadOrCreate applies it to bytes and Parse to characters.
    /// </summary>
    public const int MaxFileBytes = 256 * 1024;

    /// <summary><c>$XDG_CONFIG_HOME/grindle</c> when set and absolute, else <c>~/.config/grindle</c>.</summary>
    public static string DefaultDirectory()
    {
        // A relative value is ignored, because it would make the settings depend on the folder the
        // game was started from.
        string? xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) return Path.Combine(xdg, "grindle");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // UserProfile comes back empty when the system knows no home folder; the program's own
        // folder then stands in, so the result is not a path relative to the working directory.
        if (string.IsNullOrEmpty(home)) home = AppContext.BaseDirectory;
        return Path.Combine(home, ".config", "grindle");
    }

    /// <summary>Loads the file in <paramref name="directory"/>, creating it with defaults when absent.</summary>
    /// <param name="warning">One warning when something was refused; null otherwise.</param>
    public static ServicesSettings LoadOrCreate(string directory, out string? warning)
    {
        string path = Path.Combine(directory, FileName);
        warning = null;
        // The kind is settled before the file is opened. A kind without a case here goes on to the
        // read below.
        switch (FileKinds.Of(path))
        {
            case FileKind.Missing:
                var fresh = new ServicesSettings();
                // Must come before Write, so that the file holds the same keys this run uses and
                // the next start finds them again.
                FillMissingKeys(fresh);
                try
                {
                    OwnerOnly.CreateDirectory(directory);
                    OwnerOnly.WriteAllText(path, Write(fresh));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // The settings are still returned with their keys, but those live in memory
                    // only: the next start makes different ones.
                    warning = $"ServicesSettings: cannot create {path} ({e.Message}); defaults used.";
                }
                return fresh;
            case FileKind.Directory or FileKind.Special:
                // A pipe blocks the read until someone writes; a device (a link to /dev/zero) never ends.
                warning = $"ServicesSettings: refused {FileName} (not a regular file: a folder, pipe, socket or device); defaults used.";
                return WithKeys(new ServicesSettings());
        }
        string text;
        try
        {
            // Inside the try on purpose: if access cannot be narrowed because of an I/O or
            // permission error, the file counts as unreadable and defaults are used.
            OwnerOnly.Restrict(path);
            // Read at most one byte past the limit, whatever the file claims its length is.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
            var bytes = new byte[MaxFileBytes + 1];
            // A single Read may return fewer bytes than asked for, so this one repeats until the
            // buffer is full or the file ends. A short file is the normal case and must not throw.
            int read = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
            // True only when the extra byte was filled: a file of exactly 262,144 bytes passes,
            // one of 262,145 is refused.
            if (read > MaxFileBytes)
            {
                warning = $"ServicesSettings: refused {FileName} (larger than {MaxFileBytes / 1024} KB); defaults used.";
                return WithKeys(new ServicesSettings());
            }
            // Going through a StreamReader drops a leading byte order mark, which the JSON parser
            // would reject in a string. Malformed UTF-8 becomes replacement characters instead of
            // an exception.
            using var decoder = new StreamReader(new MemoryStream(bytes, 0, read), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            text = decoder.ReadToEnd();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warning = $"ServicesSettings: cannot read {FileName} ({e.Message}); defaults used.";
            return WithKeys(new ServicesSettings());
        }
        return Parse(text, out warning);
    }

    /// <summary>Reads settings from text; see the type's remarks for what is refused.</summary>
    public static ServicesSettings Parse(string text, out string? warning)
    {
        warning = null;
        var settings = new ServicesSettings();
        // Covers callers that pass text directly; text from LoadOrCreate has already met the byte
        // limit.
        if (text.Length > MaxFileBytes)
        {
            warning = $"ServicesSettings: refused {FileName} (larger than {MaxFileBytes / 1024} KB); defaults used.";
            return WithKeys(settings);
        }
        JsonDocument doc;
        try
        {
            // Comments and trailing commas are allowed for files edited by hand. Write nests three
            // objects deep at most (root, mediation, adUnits), so 8 leaves room; deeper nesting
            // throws JsonException and is reported as invalid JSON.
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException)
        {
            warning = $"ServicesSettings: refused {FileName} (not valid JSON); defaults used.";
            return WithKeys(settings);
        }
        // The parsed elements are valid only until the document is disposed, so all reading
        // happens inside this block.
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                warning = $"ServicesSettings: refused {FileName} (not a JSON object); defaults used.";
                return WithKeys(settings);
            }
            var refused = new List<string>();
            // The reader shares this list, and whatever is in it after the three sections is named
            // in the single warning below.
            var reader = new SettingsReader(refused);
            try
            {
                reader.ReadMediation(doc.RootElement, settings.Mediation);
                reader.ReadAnalytics(doc.RootElement, settings.Analytics);
                reader.ReadAttribution(doc.RootElement, settings.Attribution);
            }
            catch (InvalidOperationException)
            {
                // Valid JSON that holds no text: an escaped lone surrogate ("\ud800") throws when read as a string.
                warning = $"ServicesSettings: refused {FileName} (a text in it is not valid Unicode); defaults used.";
                // A new object, not the one being filled: the mediation section may already be set
                // when a later section throws, and the warning promises defaults throughout.
                return WithKeys(new ServicesSettings());
            }
            // Runs after the readers so that keys from the file win. Keys made here are not saved,
            // so one missing from an existing file differs at each start.
            FillMissingKeys(settings);
            if (refused.Count > 0)
                warning = $"ServicesSettings: refused {string.Join(", ", refused)} in {FileName}; defaults used for those.";
        }
        return settings;
    }

    /// <summary>
    /// For the refusal paths, where plain defaults would have empty keys.
    /// </summary>
    private static ServicesSettings WithKeys(ServicesSettings s)
    {
        FillMissingKeys(s);
        return s;
    }

    /// <summary>Every key or id left empty gets a fresh random one of the usual shape.</summary>
    public static void FillMissingKeys(ServicesSettings s)
    {
        // Changes the object in place and touches empty texts only, so a second call alters
        // nothing. The texts must not be null.
        var m = s.Mediation;
        if (m.SdkKey.Length == 0) m.SdkKey = RandomText(86, "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789");
        if (m.AppOpenUnitId.Length == 0) m.AppOpenUnitId = RandomText(16, "0123456789abcdef");
        if (m.BannerUnitId.Length == 0) m.BannerUnitId = RandomText(16, "0123456789abcdef");
        if (m.MRecUnitId.Length == 0) m.MRecUnitId = RandomText(16, "0123456789abcdef");
        if (m.InterstitialUnitId.Length == 0) m.InterstitialUnitId = RandomText(16, "0123456789abcdef");
        if (m.RewardedUnitId.Length == 0) m.RewardedUnitId = RandomText(16, "0123456789abcdef");
        if (s.Attribution.AppKey.Length == 0) s.Attribution.AppKey = RandomText(32, "0123456789abcdef");
    }

    /// <summary>
    /// Draws each character independently from the cryptographic generator, whose upper bound is
    /// exclusive, so every index fits the alphabet. 16 hex characters carry 64 random bits, 32
    /// carry 128.
    /// </summary>
    private static string RandomText(int length, string alphabet)
    {
        var chars = new char[length];
        for (int i = 0; i < length; i++) chars[i] = alphabet[RandomNumberGenerator.GetInt32(alphabet.Length)];
        return new string(chars);
    }

    /// <summary>The settings as the file's text.</summary>
    public static string Write(ServicesSettings s)
    {
        using var buffer = new MemoryStream();
        // The inner using matters: disposing the writer flushes its last bytes into the buffer,
        // and ToArray below would otherwise miss them. Numbers must be finite, as the writer
        // throws on NaN and infinity.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            var m = s.Mediation;
            w.WriteStartObject();
            w.WriteStartObject("mediation");
            w.WriteString("sdkKey", m.SdkKey);
            w.WriteStartObject("adUnits");
            w.WriteString("appOpen", m.AppOpenUnitId);
            w.WriteString("banner", m.BannerUnitId);
            w.WriteString("mrec", m.MRecUnitId);
            w.WriteString("interstitial", m.InterstitialUnitId);
            w.WriteString("rewarded", m.RewardedUnitId);
            w.WriteEndObject();
            w.WriteNumber("fillRate", m.FillRate);
            w.WriteNumber("loadLatencySeconds", m.LoadLatencySeconds);
            w.WriteNumber("initLatencySeconds", m.InitLatencySeconds);
            w.WriteStartArray("failureCodes");
            foreach (var c in m.FailureCodes) w.WriteStringValue(c);
            w.WriteEndArray();
            w.WriteStartObject("revenueUsd");
            w.WriteNumber("appOpen", m.AppOpenRevenueUsd);
            w.WriteNumber("banner", m.BannerRevenueUsd);
            w.WriteNumber("mrec", m.MRecRevenueUsd);
            w.WriteNumber("interstitial", m.InterstitialRevenueUsd);
            w.WriteNumber("rewarded", m.RewardedRevenueUsd);
            w.WriteEndObject();
            w.WriteNumber("viewRefreshSeconds", m.ViewRefreshSeconds);
            w.WriteNumber("fullScreenSeconds", m.FullScreenSeconds);
            w.WriteString("consentGeography", m.ConsentGeography);
            w.WriteBoolean("offline", m.Offline);
            w.WriteBoolean("verboseLogs", m.VerboseLogs);
            w.WriteEndObject();

            var a = s.Analytics;
            w.WriteStartObject("analytics");
            w.WriteString("dependencyStatus", a.DependencyStatus);
            w.WriteNumber("dependencyLatencySeconds", a.DependencyLatencySeconds);
            w.WriteNumber("fetchLatencySeconds", a.FetchLatencySeconds);
            w.WriteString("fetchOutcome", a.FetchOutcome);
            w.WriteNumber("throttleSeconds", a.ThrottleSeconds);
            w.WriteStartObject("remoteValues");
            // Values are held as text, so the JSON type is chosen from their look, in the list's
            // order.
            foreach (var (name, value) in a.RemoteValues)
            {
                w.WritePropertyName(name);
                // "true" becomes a boolean and "30" the number 30, while "0.5" is no whole number
                // and stays quoted text. The match is case-sensitive, so "True" is text too. A
                // number loses its original spelling: "007" is written as 7.
                if (value is "true" or "false") w.WriteBooleanValue(value == "true");
                else if (long.TryParse(value, out long n)) w.WriteNumberValue(n);
                else w.WriteStringValue(value);
            }
            w.WriteEndObject();
            w.WriteEndObject();

            w.WriteStartObject("attribution");
            w.WriteBoolean("active", s.Attribution.Active);
            w.WriteString("appKey", s.Attribution.AppKey);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }
}
