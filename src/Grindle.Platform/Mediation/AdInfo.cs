using System.Globalization;

namespace Grindle.Platform.Mediation;

/// <summary>One ad as the service describes it: network, unit, format text and the revenue it earned (US dollars).</summary>
public sealed record AdInfo(string NetworkName, string AdUnitIdentifier, string AdFormat, double Revenue)
{
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{AdFormat} from {NetworkName} on unit {Secrets.Tail(AdUnitIdentifier)}, revenue ${Revenue:F4}");
}
