namespace Grindle.Platform.Mediation;

/// <summary>The local service's state of one format.</summary>
internal sealed class AdSlot
{
    public AdSlot(AdFormat format, string formatText) { Format = format; FormatText = formatText; }

    public AdFormat Format { get; }
    public string FormatText { get; }
    public string UnitId = "";
    public AdSlotState State;
    public double Timer;
    public AdErrorInfo? LastError;
    public AdInfo? Ad;
    public AdInfo? NoAd;

    // Banner and medium rectangle only.
    public bool ViewCreated;
    public bool ViewVisible;
    public AdViewPosition Position;
    public float Width;
    public double ImpressionTimer;
}
