using Grindle.Engine.Core;

namespace Grindle.Platform;

/// <summary>How keys and ids may appear in a log line: never whole, at most their last four characters.</summary>
public static class Secrets
{
    public static string Tail(string? secret) =>
        string.IsNullOrEmpty(secret) ? "(none)" : secret.Length <= 4 ? "…" : "…" + secret[^4..];

    /// <summary><see cref="Tail"/> written as a JSON property, without a string (one goes with every ad impression).</summary>
    public static void WriteTail(System.Text.Json.Utf8JsonWriter writer, string name, string? secret)
    {
        if (string.IsNullOrEmpty(secret))
        {
            writer.WriteString(name, "(none)");
            return;
        }
        Span<char> tail = stackalloc char[5];
        tail[0] = '…';
        int kept = secret.Length <= 4 ? 0 : 4;
        secret.AsSpan(secret.Length - kept).CopyTo(tail[1..]);
        writer.WriteString(name, tail[..(1 + kept)]);
    }

    /// <summary><see cref="Tail"/> written into a line, without a string.</summary>
    public static LineBuffer AppendTail(LineBuffer line, string? secret)
    {
        if (string.IsNullOrEmpty(secret)) return line.Append("(none)");
        line.Append("…");
        return secret.Length <= 4 ? line : line.Append(secret.AsSpan(secret.Length - 4));
    }
}
