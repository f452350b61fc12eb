/*
 * Binds the handful of native GL entry points and constants that stencil marking and per-material
 * depth tests need, all of which change state in the GL context current on the calling thread, so
 * a caller that alters a setting has to put it back before other drawing relies on it.
 */
using System.Runtime.InteropServices;

namespace Grindle.Engine.Raylib.Rendering;

/// <summary>The few GL 1.x calls rlgl does not expose (stencil and depth function for outlines).</summary>
internal static partial class Gl
{
    private const string Lib = "libGL.so.1";

    /// <summary>
    /// CompareFunction does arithmetic on these, so they must stay consecutive and in this order: a
    /// material value of 5 gives 0x0200 + 5 - 1 = 0x0204, which is Greater.
    /// </summary>
    public const int Never = 0x0200, Less = 0x0201, Equal = 0x0202, LessEqual = 0x0203, Greater = 0x0204, NotEqual = 0x0205, GreaterEqual = 0x0206, Always = 0x0207;
    public const int StencilTest = 0x0B90;
    public const int Keep = 0x1E00, Replace = 0x1E01;
    public const int StencilBufferBit = 0x00000400;
    public const int Clockwise = 0x0900, CounterClockwise = 0x0901;

    [LibraryImport(Lib, EntryPoint = "glEnable")] public static partial void Enable(int cap);
    [LibraryImport(Lib, EntryPoint = "glDisable")] public static partial void Disable(int cap);
    [LibraryImport(Lib, EntryPoint = "glStencilFunc")] public static partial void StencilFunc(int func, int reference, uint mask);
    /// <summary>
    /// The three actions apply, in order, when the stencil test fails, when it passes but the depth
    /// test fails, and when both pass.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "glStencilOp")] public static partial void StencilOp(int fail, int zfail, int zpass);
    /// <summary>
    /// The mask also limits what Clear can reset in the stencil buffer, so it must be back to full
    /// before the next clear.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "glStencilMask")] public static partial void StencilMask(uint mask);
    [LibraryImport(Lib, EntryPoint = "glClearStencil")] public static partial void ClearStencil(int s);
    [LibraryImport(Lib, EntryPoint = "glClear")] public static partial void Clear(int mask);
    [LibraryImport(Lib, EntryPoint = "glDepthFunc")] public static partial void DepthFunc(int func);
    [LibraryImport(Lib, EntryPoint = "glColorMask")] public static partial void ColorMask(byte r, byte g, byte b, byte a);
    [LibraryImport(Lib, EntryPoint = "glFrontFace")] public static partial void FrontFace(int mode);

    /// <summary>GL's comparison for a depth test given in the 1..8 numbering materials use (4 less-or-equal, 5 greater, 8 always).</summary>
    public static int CompareFunction(int materialZTest) => materialZTest is >= 1 and <= 8 ? Never + materialZTest - 1 : LessEqual;
}
