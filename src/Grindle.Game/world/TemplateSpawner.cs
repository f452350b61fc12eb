using System.Collections;
using System.Numerics;
using Grindle.Engine.Core;

namespace Grindle.World;

/// <summary>
/// While enabled, drops a copy of <see cref="spawnTemplate"/> near itself every second (scattered in x and
/// y within a metre, never in depth), and each copy is removed 10 s later; so about ten live at once.
/// Disabling stops the loop; enabling starts a new one with a spawn at once.
/// </summary>
public sealed class TemplateSpawner : Component
{
    public const float Interval = 1f;
    public const float Lifetime = 10f;

    public Node? spawnTemplate;

    private Routine? _loop;

    protected override void OnEnable() => _loop = StartRoutine(Loop());

    protected override void OnDisable()
    {
        StopRoutine(_loop);
        _loop = null;
    }

    private IEnumerator Loop()
    {
        while (true)
        {
            if (EngineObject.Exists(spawnTemplate))
            {
                var p = Node.Position;
                var r = GameRandom.InsideUnitSphere();
                var copy = Node.Instantiate(spawnTemplate!, new Vector3(p.X + r.X, p.Y + r.Y, p.Z), Quaternion.Identity);
                copy.Destroy(Lifetime);
            }
            yield return Wait.Seconds(Interval);
        }
    }
}
