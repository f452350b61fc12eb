using Grindle.Engine.Core;
using Grindle.Focus;
using Grindle.Wiring;

namespace Grindle.Monetisation;

/// <summary>
/// When the gameplay ads may come: at a natural break — nothing on the focus stack (no panel, popup, ad or
/// tutorial panel), nor for a moment before; the running tutorial keeps no hold on the ads; and the player is
/// not in the middle of a stroke or a coil's flight.
/// </summary>
internal static class AdBreak
{
    /// <summary>Real seconds the view must have been clear after a panel closed: no ad in the player's face as the shop shuts.</summary>
    public const float SettleSeconds = 1.5f;

    public static bool IsNatural(Func<bool>? playBusy, bool heldByGame)
    {
        var focus = FocusStack.Current;
        return focus.IsEmpty && Time.UnscaledTime - focus.EmptySince >= SettleSeconds
            && !heldByGame && !(playBusy?.Invoke() ?? false);
    }

    /// <summary>
    /// Whether <paramref name="hold"/> (the running tutorial, handed over by the scene) keeps the gameplay ads
    /// quiet. A scene that handed none over (a test rig) has it looked up, until one is found.
    /// </summary>
    public static bool IsHeld(Component owner, ref IGameplayAdHold? hold)
    {
        if (hold is Component { IsAlive: false }) hold = null;
        hold ??= SceneLookup.First<IGameplayAdHold>(owner, "adHold");
        return hold is { HoldsGameplayAds: true };
    }
}
