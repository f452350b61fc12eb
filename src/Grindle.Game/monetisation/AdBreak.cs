using Grindle.Focus;

namespace Grindle.Monetisation;

/// <summary>
/// When the gameplay ads may come: at a natural break — nothing on the focus stack (no panel, popup, ad or
/// tutorial panel), the running tutorial keeps no hold on the ads, and the player is not in the middle of a
/// stroke or a coil's flight.
/// </summary>
internal static class AdBreak
{
    public static bool IsNatural(Func<bool>? playBusy) =>
        FocusStack.Current.IsEmpty && !GameplayInterstitialAd.HeldByGame() && !(playBusy?.Invoke() ?? false);
}
