using Grindle.Engine.Core;
using Grindle.Engine.UI;

namespace Grindle.Coils;

/// <summary>A dark plate behind a HUD text that shows only while the text does (no empty boxes on screen).</summary>
public sealed class TextPlate : Component
{
    public Label? text;
    public Image? plate;

    protected override void LateUpdate()
    {
        if (plate is null) return;
        bool show = text is not null && text.IsAlive && text.Node.ActiveInHierarchy && text.Enabled && !text.TextSpan.IsEmpty;
        if (plate.Enabled != show) plate.Enabled = show;
    }
}
