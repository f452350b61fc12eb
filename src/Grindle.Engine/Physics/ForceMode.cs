namespace Grindle.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, integrated over the next fixed step (mass matters).</summary>
    Force = 0,
    /// <summary>Metres per second squared, integrated over the next fixed step (mass ignored).</summary>
    Acceleration = 5,
    /// <summary>Newton-seconds, an instant change of momentum (mass matters).</summary>
    Impulse = 1,
    /// <summary>Metres per second, an instant change of velocity (mass ignored).</summary>
    VelocityChange = 2,
}
