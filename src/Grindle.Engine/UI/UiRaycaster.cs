using Grindle.Engine.Core;

namespace Grindle.Engine.UI;

/// <summary>
/// The pointer-hit component of a canvas layer: graphics of a layer whose canvas node carries none (or a
/// disabled one) are drawn but never hit, so a lifted element needs one beside its sorting canvas.
/// </summary>
public sealed class UiRaycaster : Component
{
}
