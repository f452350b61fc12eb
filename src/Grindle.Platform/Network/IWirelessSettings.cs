namespace Grindle.Platform.Network;

/// <summary>Opens the device's network settings screen. Throws when there is none or it cannot be opened.</summary>
public interface IWirelessSettings
{
    void Open();
}
