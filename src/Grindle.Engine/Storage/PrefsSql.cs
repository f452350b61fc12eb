namespace Grindle.Engine.Storage;

/// <summary>The statements and limits both sides of the settings file agree on.</summary>
internal static class PrefsSql
{
    public const string TableName = "prefs";

    /// <summary>
    /// The value column has no declared type, so SQLite keeps exactly what was bound: INTEGER for ints,
    /// REAL for floats (a double holds every float exactly), TEXT for strings. A declared type would
    /// convert values on the way in ("66" for 66 under TEXT), which is why any other layout is refused.
    /// </summary>
    public const string CreateTable =
        "CREATE TABLE prefs (key TEXT NOT NULL PRIMARY KEY, type INTEGER NOT NULL, value, crc INTEGER NOT NULL) WITHOUT ROWID";

    public const string Insert = "INSERT INTO prefs (key, type, value, crc) VALUES ($key, $type, $value, $crc)";

    public const string SelectChecked = "SELECT key, type, value, crc FROM prefs";
    public const string SelectUnchecked = "SELECT key, type, value FROM prefs";

    public static readonly string[] Siblings = ["-wal", "-shm", "-journal"];

    // SQLite primary result codes that say the file cannot be used right now, but may be fine: nothing
    // to set aside. Every other failure while reading a regular, readable file means the file is bad.
    public const int Perm = 3;
    public const int Busy = 5;
    public const int Locked = 6;
    public const int NoMem = 7;
    public const int ReadOnly = 8;
    public const int IoErr = 10;
    public const int Full = 13;
    public const int CantOpen = 14;
    public const int Corrupt = 11;
    public const int NotADatabase = 26;

    public static bool IsTransient(int code) => code is Perm or Busy or Locked or NoMem or ReadOnly or IoErr or Full or CantOpen;

    /// <summary>An exception message without its closing full stop, to sit inside a sentence of ours.</summary>
    public static string Reason(Exception e) => Reason(e.Message);

    public static string Reason(string message) => message.TrimEnd().TrimEnd('.');
}
