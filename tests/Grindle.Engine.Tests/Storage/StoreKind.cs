namespace Grindle.Engine.Tests.Storage;

/// <summary>Which store a shared test case runs against.</summary>
public enum StoreKind
{
    Memory,
    Sqlite,
}
