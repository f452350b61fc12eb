namespace Grindle.Engine.Storage;

/// <summary>
/// One row as it sits in the settings file: the key, the kind number and the value exactly as SQLite
/// returned it (long, double, string, byte[] or DBNull). Rows this build cannot read travel through
/// saves in this form, untouched.
/// </summary>
internal readonly record struct StoredRow(string Key, long Kind, object Value)
{
    public static StoredRow From(string key, PrefValue value) => new(key, (long)value.Kind, value.Kind switch
    {
        PrefKind.Int => (long)value.Int,
        // SQLite turns NaN into NULL, so NaN is stored as NULL on purpose and read back as NaN.
        PrefKind.Float => float.IsNaN(value.Float) ? DBNull.Value : (double)value.Float,
        _ => value.Text!,
    });

    /// <summary>
    /// The value this build reads from the row, or null when the row holds a kind it does not know or a
    /// value of the wrong storage class. Kinds compare as 64-bit numbers: 2^32 + 1 is not an int.
    /// </summary>
    public PrefValue? Decode() => (Kind, Value) switch
    {
        ((long)PrefKind.Int, long l) when l is >= int.MinValue and <= int.MaxValue => PrefValue.Of((int)l),
        ((long)PrefKind.Float, double d) => PrefValue.Of((float)d),
        ((long)PrefKind.Float, DBNull) => PrefValue.Of(float.NaN),
        ((long)PrefKind.String, string s) => PrefValue.Of(s),
        _ => null,
    };

    /// <summary>Whether a row that does not decode is at least a kind from a newer build (kept as it is).</summary>
    public bool IsUnknownKind => Kind is < (long)PrefKind.Int or > (long)PrefKind.String;

    /// <summary>Why <see cref="Decode"/> refused the row, in words for the log.</summary>
    public string Problem() => Value switch
    {
        _ when IsUnknownKind => $"kind {Kind} is unknown to this version",
        long l when Kind == (long)PrefKind.Int => $"the int {l} does not fit 32 bits",
        _ => $"it is marked as {KindName(Kind)} but holds {Describe(Value)}",
    };

    public static string KindName(long kind) => kind switch
    {
        (long)PrefKind.Int => "an int",
        (long)PrefKind.Float => "a float",
        (long)PrefKind.String => "a string",
        _ => $"kind {kind}",
    };

    public static string Describe(object value) => value switch
    {
        long l => $"the integer {l}",
        double d => $"the real number {d.ToString("R", System.Globalization.CultureInfo.InvariantCulture)}",
        string s => $"the text \"{Shorten(s)}\"",
        byte[] b => $"a blob of {b.Length} byte(s)",
        DBNull => "nothing (NULL)",
        _ => value.GetType().Name,
    };

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";
}
