using Grindle.Engine.Core;

namespace Grindle.Engine.UI;

/// <summary>
/// The player's UI size on top of every canvas scaler of one engine context (1 = as authored). Kept in the
/// context, so engines running side by side in tests never share it.
/// </summary>
public sealed class UiUserScale
{
    public const float Min = 0.5f;
    public const float Max = 3f;

    private float _value = 1f;

    public float Value
    {
        get => _value;
        set => _value = float.IsFinite(value) ? Math.Clamp(value, Min, Max) : 1f;
    }

    public static UiUserScale For(EngineContext context)
    {
        var s = context.GetService<UiUserScale>();
        if (s is null) context.SetService(s = new UiUserScale());
        return s;
    }

    /// <summary>The current context's scale, 1 outside any context.</summary>
    public static float Current => EngineContext.CurrentOrNull?.GetService<UiUserScale>()?.Value ?? 1f;
}
