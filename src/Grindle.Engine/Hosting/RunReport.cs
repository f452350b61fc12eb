/*
 * Collects named figures in memory and turns them into indented JSON on request. The Set overloads
 * box each value into a two-level sorted map, with groups created on first use, and ToJson later
 * picks the JSON type from the boxed type. AddEngineGroup goes through the same Set calls to copy
 * a host's measurements, so it belongs after the last frame to be counted. Nothing reaches disk
 * until WriteTo.
 */
using System.Text.Json;

namespace Grindle.Engine.Hosting;

/// <summary>
/// The JSON report written at exit: an object of named groups ("engine", and whatever later parts of
/// the game add), each a flat object of numbers, strings and booleans.
/// </summary>
public sealed class RunReport
{
    /// <summary>
    /// Ordinal sorting at both levels makes the output order independent of the order of Set calls
    /// and of the machine's culture.
    /// </summary>
    private readonly SortedDictionary<string, SortedDictionary<string, object>> _groups = new(StringComparer.Ordinal);

    /// <summary>
    /// Setting the same key again replaces the earlier value, even one of another type. An int
    /// argument binds to the long overload and a float to this one, so only double, long, string
    /// and bool get stored.
    /// </summary>
    public void Set(string group, string key, double value) => GroupOf(group)[key] = value;
    public void Set(string group, string key, long value) => GroupOf(group)[key] = value;
    public void Set(string group, string key, string value) => GroupOf(group)[key] = value;
    public void Set(string group, string key, bool value) => GroupOf(group)[key] = value;

    public bool HasGroup(string group) => _groups.ContainsKey(group);

    /// <summary>
    /// Null means the group or the key is absent. Numbers come back boxed as double or long, so
    /// unboxing straight to int throws.
    /// </summary>
    public object? Get(string group, string key) =>
        _groups.TryGetValue(group, out var g) && g.TryGetValue(key, out var v) ? v : null;

    private SortedDictionary<string, object> GroupOf(string group)
    {
        if (!_groups.TryGetValue(group, out var g))
        {
            g = new SortedDictionary<string, object>(StringComparer.Ordinal);
            _groups[group] = g;
        }
        return g;
    }

    /// <summary>Fills the "engine" group from a host's measurements and its context's log counts.</summary>
    public void AddEngineGroup(GameHost host)
    {
        var stats = host.Stats;
        var ctx = host.Context;
        // Counts every frame, warm-up included, whereas the timing and allocation figures below
        // normally leave warm-up frames out.
        Set("engine", "frames", stats.Frames);
        Set("engine", "simulatedSeconds", Math.Round(ctx.Time.TimeSinceStart, 4));
        Set("engine", "updateMsMean", Math.Round(stats.MeanUpdateMs, 4));
        Set("engine", "updateMsP50", Math.Round(stats.PercentileUpdateMs(50), 4));
        Set("engine", "updateMsP99", Math.Round(stats.PercentileUpdateMs(99), 4));
        Set("engine", "updateMsMax", Math.Round(stats.MaxUpdateMs, 4));
        // Collection counts are totals for the whole process since it started, not for this host
        // or its steady frames.
        Set("engine", "gcGen0", GC.CollectionCount(0));
        Set("engine", "gcGen1", GC.CollectionCount(1));
        Set("engine", "gcGen2", GC.CollectionCount(2));
        Set("engine", "allocatedBytesPerFrame", Math.Round(stats.AllocatedBytesPerFrame, 1));
        Set("engine", "warnings", ctx.Logger.WarningCount);
        Set("engine", "errors", ctx.Logger.ErrorCount);
    }

    public string ToJson()
    {
        using var stream = new MemoryStream();
        // The writer buffers, so its block must end, flushing it, before the stream is read below.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (name, group) in _groups)
            {
                w.WriteStartObject(name);
                foreach (var (key, value) in group)
                {
                    switch (value)
                    {
                        // The writer throws on NaN or infinity, so doubles must be finite.
                        case double d: w.WriteNumber(key, d); break;
                        case long l: w.WriteNumber(key, l); break;
                        case bool b: w.WriteBoolean(key, b); break;
                        default: w.WriteString(key, value.ToString()); break;
                    }
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    public void WriteTo(string path)
    {
        // Resolving the full path first gives a bare name such as "report.json" a directory, the
        // current one. An existing file is overwritten.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(path, ToJson());
    }
}
