using Grindle.Engine.Core;

namespace Grindle.Engine.UI;

/// <summary>
/// The player's text size on top of every label of one engine context (1 = as authored), apart from the UI
/// size: the panels keep their layout and only the letters grow. Kept in the context like <see cref="UiUserScale"/>.
/// </summary>
public sealed class UiTextScale
{
    public const float Min = 1f;
    public const float Max = 2f;

    private float _value = 1f;

    public float Value
    {
        get => _value;
        set => _value = float.IsFinite(value) ? Math.Clamp(value, Min, Max) : 1f;
    }

    public static UiTextScale For(EngineContext context)
    {
        var s = context.GetService<UiTextScale>();
        if (s is null) context.SetService(s = new UiTextScale());
        return s;
    }

    /// <summary>The current context's text scale, 1 outside any context.</summary>
    public static float Current => EngineContext.CurrentOrNull?.GetService<UiTextScale>()?.Value ?? 1f;
}
