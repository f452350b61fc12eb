namespace Grindle.Cleaning;

/// <summary>
/// Takes the sand a completed shape pays on top of painting: area converted at the active tool's rate,
/// and a fixed bonus in kilograms. The sand coil system is the receiver in the game.
/// </summary>
public interface ISandBonusReceiver
{
    void AddCleanedArea(float areaM2);

    void AddSandKg(float kg);
}
