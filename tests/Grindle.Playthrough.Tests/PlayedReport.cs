using System.Text.Json;
using System.Text.Json.Nodes;

namespace Grindle.Playthrough.Tests;

/// <summary>A run's report with the measured fields taken out: what was played, to compare between runs.</summary>
internal static class PlayedReport
{
    // Measured, not played: they differ between any two runs. Timings are the fields named …Ms….
    private static bool IsMeasured(string field) =>
        field.Contains("Ms", StringComparison.Ordinal) || field.StartsWith("gcGen", StringComparison.Ordinal) || field == "allocatedBytesPerFrame";

    /// <summary>The report with the measured fields taken out, as text.</summary>
    public static string Of(string reportJson)
    {
        var root = JsonNode.Parse(reportJson)!.AsObject();
        Assert.True(root["engine"]!.AsObject().ContainsKey("updateMsP99")); // what is taken out is there to take
        foreach (var (_, group) in root)
        {
            var fields = group!.AsObject();
            foreach (var name in fields.Select(f => f.Key).Where(IsMeasured).ToList()) fields.Remove(name);
        }
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }
}
