namespace Grindle.Engine.Rendering;

public enum LineAlignment
{
    /// <summary>The strip turns to face the camera.</summary>
    View,
    /// <summary>The strip lies across the node's forward axis.</summary>
    TransformZ,
}
