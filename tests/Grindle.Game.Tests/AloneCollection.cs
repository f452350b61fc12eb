namespace Grindle.Game.Tests;

/// <summary>
/// Tests that count a frame's allocated bytes, or wait for answers from worker threads, run alone after the
/// rest: beside hundreds of parallel tests they shared the physics library's process-wide pools and the
/// thread pool with them, and a measured frame or a frame budget then depended on what ran next door.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "Alone";
}
