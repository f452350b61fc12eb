namespace Grindle.Engine.Events;

/// <summary>The fixed argument a <see cref="SceneCall"/> passes.</summary>
public enum SceneCallArgument
{
    None = 0,
    Bool = 1,
    Int = 2,
    Float = 3,
    String = 4,
}
