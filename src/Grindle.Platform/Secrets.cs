using Grindle.Engine.Core;

namespace Grindle.Platform;

/// <summary>How keys and ids may appear in a log line: never whole, at most their last four characters.</summary>
public static class Secrets
{
    public static string Tail(string? secret) =>
        string.IsNullOrEmpty(secret) ? "(none)" : secret.Length <= 4 ? "…" : "…" + secret[^4..];

    /// <summary><see cref="Tail"/> written into a line, without a string.</summary>
    public static LineBuffer AppendTail(LineBuffer line, string? secret)
    {
        if (string.IsNullOrEmpty(secret)) return line.Append("(none)");
        line.Append("…");
        return secret.Length <= 4 ? line : line.Append(secret.AsSpan(secret.Length - 4));
    }
}
