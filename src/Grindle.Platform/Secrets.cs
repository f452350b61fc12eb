namespace Grindle.Platform;

/// <summary>How keys and ids may appear in a log line: never whole, at most their last four characters.</summary>
public static class Secrets
{
    public static string Tail(string? secret) =>
        string.IsNullOrEmpty(secret) ? "(none)" : secret.Length <= 4 ? "…" : "…" + secret[^4..];
}
