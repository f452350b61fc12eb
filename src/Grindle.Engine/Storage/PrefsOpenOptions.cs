namespace Grindle.Engine.Storage;

/// <summary>How patient the store is with a busy file, and test switches for cases a test cannot stage.</summary>
internal sealed record PrefsOpenOptions
{
    public static readonly PrefsOpenOptions Default = new();

    /// <summary>How long start-up waits for another program's lock before giving up (whole seconds).</summary>
    public int LoadBusySeconds { get; init; } = 1;

    /// <summary>How long one background save attempt waits for a lock (whole seconds).</summary>
    public int SaveBusySeconds { get; init; } = 2;

    /// <summary>Pause between attempts while saves are failing.</summary>
    public TimeSpan RetryDelay { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>How long closing keeps trying to save before it gives up.</summary>
    public TimeSpan CloseTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Treat the data folder as read-only (tests run as root, where permissions do not bite).</summary>
    public bool AssumeReadOnlyFolder { get; init; }

    /// <summary>Called on the writer's thread whenever it finds no save queued, before it decides whether to
    /// stop: a test lands a save and a close in exactly that moment.</summary>
    public Action? WriterFoundNothing { get; init; }
}
