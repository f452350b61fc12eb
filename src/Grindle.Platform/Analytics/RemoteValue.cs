using System.Globalization;

namespace Grindle.Platform.Analytics;

/// <summary>
/// One remote-configuration value as the service holds it (its text). Reading it as a bool or a whole number
/// throws <see cref="FormatException"/> when it is not one.
/// </summary>
public sealed record RemoteValue(string Text)
{
    public bool BooleanValue => Text switch
    {
        "true" or "True" or "1" => true,
        "false" or "False" or "0" or "" => false,
        _ => throw new FormatException($"\"{Clip(Text)}\" is not a bool."),
    };

    public long LongValue => long.TryParse(Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v)
        ? v
        : throw new FormatException($"\"{Clip(Text)}\" is not a whole number.");

    private static string Clip(string t) => t.Length <= 32 ? t : t[..32] + "…";
}
