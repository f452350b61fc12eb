namespace Grindle.Engine.Rendering;

/// <summary>What a custom program does with the stencil buffer (for outlines drawn around an object).</summary>
public enum ProgramStencil
{
    /// <summary>Ordinary drawing.</summary>
    None,
    /// <summary>Marks the object's pixels in the stencil only: no colour, no depth writes; depth test from "_ZTest".</summary>
    Mark,
    /// <summary>Draws only where nothing was marked: no depth writes; depth test from "_ZTest".</summary>
    OutsideMark,
}
