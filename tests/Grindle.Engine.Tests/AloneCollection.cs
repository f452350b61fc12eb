namespace Grindle.Engine.Tests;

/// <summary>
/// Tests that count the bytes a physics step allocates run alone after the rest: beside parallel tests
/// they shared the physics library's process-wide pools, and a measured step then took what ran next door.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "Alone";
}
