namespace Grindle.Economy;

/// <summary>
/// Something in the scene (the tutorial) that keeps the player's hands empty until the first tool is chosen
/// in the shop. The shop looks it up by this interface, so the tutorial can sit above the shop and the coils.
/// </summary>
public interface IFirstToolChoice
{
    bool HoldsToolUntilSelect { get; }
}
