using Grindle.Engine.Core;
using Grindle.Engine.UI;

namespace Grindle.Settings;

/// <summary>Writes a 0..1 slider's value beside it as a whole percentage ("75 %"), whoever moves the slider.</summary>
public sealed class SliderPercentText : Component
{
    public Slider? slider;
    public Label? label;

    private int _shown = int.MinValue;

    public static int Percent(float value) => (int)MathF.Round(Math.Clamp(value, 0f, 1f) * 100f);

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (slider is null || label is null) return;
        int p = Percent(slider.Value);
        if (p == _shown) return;
        _shown = p;
        label.SetText($"{p} %");
    }
}
