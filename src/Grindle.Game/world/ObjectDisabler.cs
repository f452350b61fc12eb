using Grindle.Engine.Core;

namespace Grindle.World;

/// <summary>
/// For scene events of buttons and animations: <see cref="DisableObject"/> removes this component's whole
/// object (it destroys it, despite the name, rather than switching it off).
/// </summary>
public sealed class ObjectDisabler : Component
{
    public void DisableObject() => Node.Destroy();
}
