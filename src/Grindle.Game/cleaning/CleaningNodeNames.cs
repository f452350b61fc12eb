namespace Grindle.Cleaning;

/// <summary>
/// The node names of the cleaning kit's baked pieces, written once for the bake step, the shape system and
/// the tests. The strings are a contract with authored scenes and keep their exact spelling.
/// </summary>
public static class CleaningNodeNames
{
    /// <summary>The bake's root below the mud surface, holding the centre markers and the outline.</summary>
    public const string ShapeGridRoot = "CleanShapeGrid";
    public const string ShapeOutline = "CleanShapeOutline";
    public const string ShapeCenters = "CleanShapeCenters";

    /// <summary>Where the brush's pooled effects live (below the mud surface when there is one).</summary>
    public const string CleanVfx = "CleanVfx";
    public const string FollowDust = "DustFollow_Soft";
}
