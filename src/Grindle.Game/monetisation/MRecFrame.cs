using Grindle.Engine.Core;
using Grindle.Engine.UI;
using Grindle.Platform.Mediation;

namespace Grindle.Monetisation;

/// <summary>
/// The frame drawn around the medium rectangle. Its backdrop is switched together with the ad, but the ad
/// itself appears only once it has loaded: until then (or with no fill) an empty dark box would sit in the
/// corner, so the frame shows only while the ad is ready.
/// </summary>
public sealed class MRecFrame : Component
{
    public AdsManager? manager;
    public Image? frame;

    protected override void LateUpdate()
    {
        if (frame is null) return;
        bool show = manager is not null && manager.IsAlive && manager.FormatState(AdFormat.MRec) == AdSlotState.Ready;
        if (frame.Enabled != show) frame.Enabled = show;
    }
}
