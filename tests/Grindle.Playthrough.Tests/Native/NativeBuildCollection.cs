namespace Grindle.Playthrough.Tests.Native;

/// <summary>The tests that share one native publish.</summary>
[CollectionDefinition(Name)]
public sealed class NativeBuildCollection : ICollectionFixture<NativeBuild>
{
    public const string Name = "Native build";
}
