using System.Numerics;
using Grindle.Engine.Core;

namespace Grindle.Engine.UI;

/// <summary>
/// Scales a root canvas so a layout authored at <see cref="ReferenceResolution"/> fits the window: the
/// factor blends the width ratio and the height ratio in log space by <see cref="MatchWidthOrHeight"/>
/// (0 follows the width, 1 the height), so a wider or taller window neither crops nor shrinks too much.
/// The player's UI size (<see cref="UiUserScale"/>) multiplies the result.
/// </summary>
public sealed class CanvasScaler : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1920f, 1080f);
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Off for views whose size is not the game's to choose (an ad has its own fixed size).</summary>
    public bool FollowsUserScale { get; set; } = true;

    /// <summary>
    /// The most of the player's UI size this canvas takes (set by <see cref="HudScaleFit"/> where the screen
    /// cannot hold its pieces at the chosen size); unlimited by default.
    /// </summary>
    public float UserScaleLimit { get; set; } = float.PositiveInfinity;

    public float ComputeScaleFactor(Vector2 screen)
    {
        float user = FollowsUserScale ? MathF.Min(UiUserScale.Current, UserScaleLimit) : 1f;
        if (screen.X <= 0f || screen.Y <= 0f || ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f) return user;
        float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        float lw = MathF.Log2(screen.X / ReferenceResolution.X);
        float lh = MathF.Log2(screen.Y / ReferenceResolution.Y);
        return MathF.Pow(2f, lw + (lh - lw) * m) * user;
    }
}
