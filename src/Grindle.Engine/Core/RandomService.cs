using System.Numerics;

namespace Grindle.Engine.Core;

/// <summary>The context's random numbers; one seed makes a whole run reproducible.</summary>
public sealed class RandomService
{
    private System.Random _random;

    public RandomService(int seed) { Seed = seed; _random = new System.Random(seed); }

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        _random = new System.Random(seed);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Value => (float)_random.NextDouble();

    /// <summary>Uniform float in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * (float)_random.NextDouble();

    /// <summary>Uniform int in [min, max) — max excluded, as counts and indices want.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    public Vector2 InsideUnitCircle()
    {
        double a = _random.NextDouble() * Math.PI * 2.0;
        double r = Math.Sqrt(_random.NextDouble());
        return new Vector2((float)(Math.Cos(a) * r), (float)(Math.Sin(a) * r));
    }

    public Vector3 OnUnitSphere()
    {
        double z = _random.NextDouble() * 2.0 - 1.0;
        double a = _random.NextDouble() * Math.PI * 2.0;
        double r = Math.Sqrt(1.0 - z * z);
        return new Vector3((float)(r * Math.Cos(a)), (float)(r * Math.Sin(a)), (float)z);
    }

    public Vector3 InsideUnitSphere() => OnUnitSphere() * MathF.Cbrt((float)_random.NextDouble());
}
