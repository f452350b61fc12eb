using System.Globalization;
using Grindle.Engine.Core;

namespace Grindle.Platform.Mediation;

/// <summary>
/// One ad as the service describes it: network, unit, format text and the revenue it earned (US dollars).
/// The local service keeps one description per format and writes each new load into it, so a load makes no
/// garbage: read a description while its event runs, and keep its values rather than the object to remember an ad.
/// </summary>
public sealed record AdInfo
{
    public AdInfo(string networkName, string adUnitIdentifier, string adFormat, double revenue)
    {
        NetworkName = networkName;
        AdUnitIdentifier = adUnitIdentifier;
        AdFormat = adFormat;
        Revenue = revenue;
    }

    public string NetworkName { get; private set; }
    public string AdUnitIdentifier { get; private set; }
    public string AdFormat { get; private set; }
    public double Revenue { get; private set; }

    public void Deconstruct(out string networkName, out string adUnitIdentifier, out string adFormat, out double revenue)
    {
        networkName = NetworkName;
        adUnitIdentifier = AdUnitIdentifier;
        adFormat = AdFormat;
        revenue = Revenue;
    }

    /// <summary>The description of the format's next ad, written over this one.</summary>
    internal void Refill(string networkName, string adUnitIdentifier, string adFormat, double revenue)
    {
        NetworkName = networkName;
        AdUnitIdentifier = adUnitIdentifier;
        AdFormat = adFormat;
        Revenue = revenue;
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{AdFormat} from {NetworkName} on unit {Secrets.Tail(AdUnitIdentifier)}, revenue ${Revenue:F4}");

    /// <summary>The text of <see cref="ToString"/> written into a line, without a string.</summary>
    public LineBuffer AppendTo(LineBuffer line)
    {
        line.Append(AdFormat).Append(" from ").Append(NetworkName).Append(" on unit ");
        return Secrets.AppendTail(line, AdUnitIdentifier).Append(", revenue $").Append(Revenue, "F4");
    }
}
