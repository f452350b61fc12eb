using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;

namespace Grindle.App;

/// <summary>
/// The native build's version of <see cref="CastCacheWarmup"/>'s fill: the runtime's cast cache (one table
/// for the process, doubling up to 4,096 entries, the thread whose cast finds it full paying for the bigger
/// table) grew on the main thread in play there too, 49 KB or 98 KB in one frame in about one run in two.
/// The native build cannot list an assembly's types, so the pairs come from a fixed set of types named here:
/// any distinct types fill the table alike.
/// </summary>
internal static class NativeCastCacheFill
{
    /// <summary>Looks up every ordered pair of the types below (about 6,000); returns how many.</summary>
    public static int Fill()
    {
        var types = Types();
        int pairs = 0;
        foreach (var target in types)
            foreach (var source in types)
            {
                if (target == source) continue;
                _ = target.IsAssignableFrom(source);
                pairs++;
            }
        return pairs;
    }

    /// <summary>Starts <see cref="Fill"/> on a background thread; returns at once.</summary>
    public static void Start() => new Thread(() => Fill()) { IsBackground = true, Name = "Cast cache fill", Priority = ThreadPriority.BelowNormal }.Start();

    private static Type[] Types() =>
    [
        typeof(bool), typeof(byte), typeof(sbyte), typeof(short), typeof(ushort), typeof(int), typeof(uint), typeof(long),
        typeof(ulong), typeof(float), typeof(double), typeof(decimal), typeof(char), typeof(string), typeof(object), typeof(nint),
        typeof(bool[]), typeof(byte[]), typeof(sbyte[]), typeof(short[]), typeof(ushort[]), typeof(int[]), typeof(uint[]), typeof(long[]),
        typeof(ulong[]), typeof(float[]), typeof(double[]), typeof(decimal[]), typeof(char[]), typeof(string[]), typeof(object[]), typeof(nint[]),
        typeof(List<bool>), typeof(List<byte>), typeof(List<short>), typeof(List<int>), typeof(List<long>), typeof(List<float>),
        typeof(List<double>), typeof(List<char>), typeof(List<string>), typeof(List<object>), typeof(List<Vector2>), typeof(List<Vector3>),
        typeof(Dictionary<int, int>), typeof(Dictionary<string, int>), typeof(Dictionary<string, string>), typeof(Dictionary<int, string>),
        typeof(HashSet<int>), typeof(HashSet<string>), typeof(Queue<int>), typeof(Stack<int>),
        typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Quaternion), typeof(Matrix4x4), typeof(Plane),
        typeof(Vector2[]), typeof(Vector3[]), typeof(Vector4[]), typeof(Quaternion[]), typeof(Matrix4x4[]),
        typeof(EngineObject), typeof(Node), typeof(Component), typeof(Scene), typeof(Mesh), typeof(Material), typeof(Camera),
        typeof(Label), typeof(Button), typeof(Image), typeof(Canvas), typeof(UiTexture),
        typeof(IDisposable), typeof(IComparable), typeof(IEquatable<int>), typeof(IEnumerable<int>), typeof(ICloneable),
        typeof(Exception), typeof(Delegate), typeof(Action), typeof(Func<int>),
    ];
}
