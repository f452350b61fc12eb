namespace Grindle.Economy;

/// <summary>
/// Shows a short message in the notification bar at the top of the HUD. The sand coil system owns the bar
/// in the game; the shop reaches it through this, so the shop does not depend on the coils.
/// </summary>
public interface IBarMessageSink
{
    void ShowBarMessage(string msg, float seconds);
}
