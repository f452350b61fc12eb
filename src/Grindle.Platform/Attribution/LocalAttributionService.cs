/*
 * Appends one JSON line per install, impression or click to a rotating file, and supplies the
 * install's id from a small text file next to it. Each record goes through Begin, which takes the
 * file's lock and writes the shared fields, then the caller's own fields, then EndRecord, which
 * appends the line and frees the lock. Initialize writes the install record, and the GDPR flag it
 * stores is stamped on the records that follow until SetGdprArea changes it.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Grindle.Engine.Storage;

namespace Grindle.Platform.Attribution;

/// <summary>
/// The game's own attribution service: the install, impressions and clicks go as JSON lines to a file under
/// the data folder; the distinct id is made once per data folder and kept beside it. The app key is never
/// written whole.
/// </summary>
public sealed class LocalAttributionService : IAttributionService, IDisposable
{
    public const string RecordsFileName = "attribution.jsonl";
    public const string IdFileName = "attribution-id";

    private readonly JsonLinesFile _records;
    private readonly string _idPath;
    private string? _distinctId;
    private bool _gdpr;

    public LocalAttributionService(string dataDir, Action<string>? onWriteError = null)
    {
        _records = new JsonLinesFile(Path.Combine(dataDir, RecordsFileName), JsonLinesFile.DefaultMaxBytes, onWriteError);
        _idPath = Path.Combine(dataDir, IdFileName);
    }

    public string RecordsPath => _records.Path;

    public bool Initialized { get; private set; }

    /// <summary>
    /// Read or made on first use, then kept in memory, so one instance keeps giving the same id
    /// even when the id file could not be written.
    /// </summary>
    public string DistinctId => _distinctId ??= LoadOrMakeId();

    public void PreInitialize(string appKey) { }

    public void Initialize(string appKey, AttributionConfig config)
    {
        // A repeated call changes nothing: no second install record, and the GDPR flag stays as it
        // is; SetGdprArea is the way to change it later.
        if (Initialized) return;
        Initialized = true;
        _gdpr = config.GdprArea;
        Write("install", w =>
        {
            w.WriteString("app_key", Secrets.Tail(appKey));
            w.WriteString("distinct_id", DistinctId);
        });
    }

    /// <summary>Lets go of the records file (written again on the next record).</summary>
    public void Dispose() => _records.Dispose();

    public void SetGdprArea(bool gdpr) => _gdpr = gdpr;

    public void TrackAdImpression(in AttributionImpression impression)
    {
        // Written in place (no closure): one comes with every banner refresh.
        var i = impression;
        var w = Begin("impression");
        try
        {
            w.WriteString("ad_platform", i.ad_platform);
            w.WriteString("mediation_platform", i.mediation_platform);
            w.WriteString("ad_appid", i.ad_appid);
            Secrets.WriteTail(w, "ad_id", i.ad_id);
            w.WriteNumber("ad_type", i.ad_type);
            // The JSON writer throws on NaN and infinity, so such a revenue is recorded as 0.
            w.WriteNumber("ad_ecpm", double.IsFinite(i.ad_ecpm) ? i.ad_ecpm : 0);
            w.WriteString("currency_type", i.currency_type);
            w.WriteBoolean("is_rendered", i.is_rendered);
        }
        finally
        {
            _records.EndRecord();
        }
    }

    public void TrackAdClick(AttributionClick click) => Write("click", w =>
    {
        var c = click;
        w.WriteString("ad_platform", c.ad_platform);
        w.WriteNumber("ad_type", c.ad_type);
        Secrets.WriteTail(w, "ad_id", c.ad_id);
        w.WriteString("mediation_platform", c.mediation_platform);
    });

    private void Write(string kind, Action<Utf8JsonWriter> fields)
    {
        var w = Begin(kind);
        // The finally matters: without EndRecord the file's lock would stay held and block other
        // threads' records.
        try { fields(w); }
        finally { _records.EndRecord(); }
    }

    /// <summary>
    /// Returns with the file's lock held, so each caller must reach EndRecord. Fields come out as
    /// time, kind, gdpr_area, then the caller's.
    /// </summary>
    private Utf8JsonWriter Begin(string kind)
    {
        var w = _records.BeginRecord();
        w.WriteString("kind", kind);
        w.WriteBoolean("gdpr_area", _gdpr);
        return w;
    }

    private string LoadOrMakeId()
    {
        try
        {
            if (File.Exists(_idPath))
            {
                OwnerOnly.Restrict(_idPath);
                string text = File.ReadAllText(_idPath).Trim();
                // Text that is not a hyphenated GUID, such as an empty file, falls through and is
                // overwritten with a new id.
                if (Guid.TryParseExact(text, "D", out var existing)) return existing.ToString("D");
            }
            string id = Guid.NewGuid().ToString("D");
            OwnerOnly.CreateDirectory(Path.GetDirectoryName(_idPath)!);
            OwnerOnly.WriteAllText(_idPath, id);
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // On a disk error the id lives only in memory, so a later run may report a different
            // one.
            return Guid.NewGuid().ToString("D");
        }
    }
}
