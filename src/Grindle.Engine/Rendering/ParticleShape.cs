namespace Grindle.Engine.Rendering;

/// <summary>Where new particles appear and which way they start moving (in the system's local frame, +Y up).</summary>
public enum ParticleShape
{
    /// <summary>At the origin, straight up.</summary>
    Point,
    /// <summary>Inside a sphere of the shape radius, outwards.</summary>
    Sphere,
    /// <summary>Inside the upper half of the sphere, outwards.</summary>
    Hemisphere,
    /// <summary>On a disc of the shape radius, up through a cone of the shape angle.</summary>
    Cone,
    /// <summary>Inside a box of the shape's box size, straight up.</summary>
    Box,
    /// <summary>On a flat ring of the shape radius, outwards in the plane.</summary>
    Circle,
}
