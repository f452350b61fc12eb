using Microsoft.Data.Sqlite;

namespace Grindle.Engine.Storage;

/// <summary>What opening a settings file found. Exactly one of the outcomes applies.</summary>
internal sealed class PrefsLoadResult
{
    /// <summary>The values read (empty for a new file); null when the file was damaged or unavailable.</summary>
    public PrefsTable? Table { get; init; }

    /// <summary>Why the file is bad and must be set aside.</summary>
    public string? Damage { get; init; }

    /// <summary>Why the file cannot be used right now (busy, unreadable, not a file): leave it alone.</summary>
    public string? Unavailable { get; init; }

    /// <summary>The file is damaged, but every row in it checked out and was loaded: what the damage is.
    /// The file must still be set aside, and the rows written to a fresh one.</summary>
    public string? Salvaged { get; init; }

    /// <summary>With <see cref="Salvaged"/>: the keys whose rows failed their checksum (they start from defaults).</summary>
    public IReadOnlyList<string> Lost { get; init; } = [];

    /// <summary>A later save in the journal was damaged and not read: what loaded is the one before it. Why.</summary>
    public string? OlderSave { get; init; }

    /// <summary>Loaded, but saving would not be safe or possible: why.</summary>
    public string? ReadOnlyReason { get; init; }

    public PrefsLayout Layout { get; init; }

    /// <summary>The read-write connection the load used, handed on to the writer (null when read-only).</summary>
    public SqliteConnection? Connection { get; init; }
}
