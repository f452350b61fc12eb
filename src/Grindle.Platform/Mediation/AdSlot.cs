namespace Grindle.Platform.Mediation;

/// <summary>The local service's state of one format.</summary>
internal sealed class AdSlot
{
    public AdSlot(AdFormat format, string formatText)
    {
        Format = format;
        FormatText = formatText;
        Description = new AdInfo("", "", formatText, 0);
    }

    public AdFormat Format { get; }
    public string FormatText { get; }
    public string UnitId = "";
    public AdSlotState State;
    public double Timer;
    public AdErrorInfo? LastError;
    public AdInfo? Ad;
    public AdInfo? NoAd;

    /// <summary>The format's one description, made with the slot and written over by every load.</summary>
    public readonly AdInfo Description;

    /// <summary>Loads so far: tells one ad from the next, as the description object stays the same.</summary>
    public int Loads;

    // Banner and medium rectangle only.
    public bool ViewCreated;
    public bool ViewVisible;
    public AdViewPosition Position;
    public float Width;
    public double ImpressionTimer;
}
