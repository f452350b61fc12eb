namespace Grindle.Engine.Tests.Core;

/// <summary>A shared list of lifecycle notes; not a plain list, so clones of a spy share it instead of copying it.</summary>
internal sealed class Journal : List<string>
{
}
