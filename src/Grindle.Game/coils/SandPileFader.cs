using System.Collections;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;

namespace Grindle.Coils;

/// <summary>
/// The sand pile under the drop point: a private copy of its material switched to alpha blending, faded
/// in as coils land and out while the fan blows. The renderer is off while the pile is invisible.
/// </summary>
internal sealed class SandPileFader
{
    private readonly SandSellMachine _machine;
    private Material? _material;
    private Color _baseColor = Color.White;
    private Routine? _routine;
    private Fade? _fade;
    private readonly RoutineHandles _handles = new();

    public SandPileFader(SandSellMachine machine) => _machine = machine;

    public float Alpha { get; private set; }

    public void Prepare()
    {
        var renderer = _machine.sandPileRenderer;
        if (renderer is null) return;
        _material = renderer.Material;
        if (_material is null) return;
        _baseColor = _material.HasProperty("_Color") ? _material.Color : Color.White;
        ApplyFadeMode(_material);
    }

    private static void ApplyFadeMode(Material m)
    {
        if (m.HasProperty("_Mode")) m.SetFloat("_Mode", 2f);
        if (m.HasProperty("_SrcBlend")) m.SetInt("_SrcBlend", 5);
        if (m.HasProperty("_DstBlend")) m.SetInt("_DstBlend", 10);
        if (m.HasProperty("_ZWrite")) m.SetInt("_ZWrite", 0);
        m.DisableKeyword("_ALPHATEST_ON");
        m.EnableKeyword("_ALPHABLEND_ON");
        m.DisableKeyword("_ALPHAPREMULTIPLY_ON");
        m.RenderQueue = RenderQueues.Transparent;
    }

    public void SetAlpha(float alpha)
    {
        if (_material is null) Prepare();
        Alpha = Math.Clamp(alpha, 0f, 1f);
        var renderer = _machine.sandPileRenderer;
        if (_material is null || renderer is null) return;
        if (_material.HasProperty("_Color")) _material.Color = new Color(_baseColor.R, _baseColor.G, _baseColor.B, Alpha);
        bool show = Alpha > 0.01f;
        if (renderer.Enabled != show) renderer.Enabled = show;
    }

    public void FadeTo(float target, float duration)
    {
        Stop();
        _routine = _handles.Start(_machine, (_fade ??= new Fade(this)).Aim(target, duration));
    }

    /// <summary>The fade's body and routine handles made at load: a fade starts on every coil that lands.</summary>
    public void Prewarm()
    {
        _fade ??= new Fade(this);
        _handles.Prewarm(_machine);
    }

    public void Stop()
    {
        _machine.StopRoutine(_routine);
        _routine = null;
    }

    /// <summary>
    /// The fade as a routine body kept for the next fade: a fade starts on every coil that lands, and a
    /// fresh iterator each time would be garbage. Restarting stops the running routine first, so only one
    /// routine ever steps it.
    /// </summary>
    private sealed class Fade : IEnumerator
    {
        private readonly SandPileFader _fader;
        private float _target, _duration, _from, _to, _d, _t;
        private bool _started;

        public Fade(SandPileFader fader) => _fader = fader;

        public object? Current => null;

        public Fade Aim(float target, float duration)
        {
            _target = target;
            _duration = duration;
            _started = false;
            return this;
        }

        public bool MoveNext()
        {
            if (!_started)
            {
                _started = true;
                _from = _fader.Alpha;
                _to = Math.Clamp(_target, 0f, 1f);
                _d = MathF.Max(_duration, 0.05f);
                _t = 0f;
            }
            if (_t < 1f)
            {
                _t += Time.DeltaTime / _d;
                _fader.SetAlpha(_from + SellScreenCounter.Smooth(_t) * (_to - _from));
                return true;
            }
            _fader.SetAlpha(_to);
            _fader._routine = null;
            return false;
        }

        public void Reset() => _started = false;
    }

    /// <summary>Gives the renderer back its shared material and frees the copy.</summary>
    public void Release()
    {
        var renderer = _machine.sandPileRenderer;
        if (_material is not null && renderer is not null && EngineObject.Exists(renderer)
            && ReferenceEquals(renderer.SharedMaterial, _material))
            renderer.SharedMaterial = null;
        _material?.Destroy();
        _material = null;
    }
}
