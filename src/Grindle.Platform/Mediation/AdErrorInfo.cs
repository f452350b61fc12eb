namespace Grindle.Platform.Mediation;

/// <summary>A failed load or show: the code (logged by name) and a printable description.</summary>
public sealed record AdErrorInfo(AdErrorCode Code, string Message)
{
    public override string ToString() => $"{Code}: {Message}";
}
