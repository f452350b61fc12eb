namespace Grindle.Platform.Settings;

/// <summary>Whether launch and ad tracking go to the attribution service, and its app key.</summary>
public sealed class AttributionSettings
{
    public bool Active { get; set; } = true;
    public string AppKey { get; set; } = "";
}
