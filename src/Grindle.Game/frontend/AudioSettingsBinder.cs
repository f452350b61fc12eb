using Grindle.Engine.Core;
using Grindle.Engine.UI;

namespace Grindle.FrontEnd;

/// <summary>Hands a scene's settings sliders to the kept audio manager, which outlives the scene that made them.</summary>
public sealed class AudioSettingsBinder : Component
{
    public Slider? musicSlider;
    public Slider? soundSlider;

    protected override void Start() => AudioManager.Instance?.BindSliders(musicSlider, soundSlider);

    protected override void OnDestroy()
    {
        var manager = AudioManager.Instance;
        if (manager is not null && manager.musicSlider == musicSlider) manager.BindSliders(null, null);
    }
}
