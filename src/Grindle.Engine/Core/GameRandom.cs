/*
 * Forwards to the random service of the context current on the calling thread, looked up anew on
 * each use, so a call throws InvalidOperationException when that thread has no current context.
 */
using System.Numerics;

namespace Grindle.Engine.Core;

/// <summary>Static front of the current context's <see cref="RandomService"/>.</summary>
public static class GameRandom
{
    private static RandomService Service => EngineContext.Current.Random;

    public static float Value => Service.Value;
    public static float Range(float min, float max) => Service.Range(min, max);
    public static int Range(int min, int max) => Service.Range(min, max);
    public static Vector2 InsideUnitCircle() => Service.InsideUnitCircle();
    public static Vector3 OnUnitSphere() => Service.OnUnitSphere();
    public static Vector3 InsideUnitSphere() => Service.InsideUnitSphere();
}
