using System.Numerics;
using Grindle.Engine.Core;

namespace Grindle.World;

/// <summary>Turns its node steadily about the node's own up axis (degrees per second; negative turns the other way).</summary>
public sealed class Rotate : Component
{
    public float speed = 20f;

    protected override void Update()
    {
        float degrees = speed * Time.DeltaTime;
        if (degrees == 0f) return;
        Node.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
    }
}
