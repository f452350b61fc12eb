using System.Collections;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;
using Grindle.World;

namespace Grindle.Coils;

/// <summary>
/// The fan that blows the sold pile away: its particles and sound run for the fan time while the pile
/// fades out, then everything stops and the machine finishes the sale.
/// </summary>
internal sealed class SellFan
{
    private readonly SandSellMachine _machine;
    private readonly SandPileFader _pile;
    private Blow? _blow;

    public SellFan(SandSellMachine machine, SandPileFader pile)
    {
        _machine = machine;
        _pile = pile;
    }

    /// <summary>Off and cleared before the first sale.</summary>
    public void Park()
    {
        var fan = _machine.fanParticle;
        if (fan is null) return;
        fan.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        fan.Node.SetActive(false);
    }

    /// <summary>Starts the particles and the fan sound (looped when the clip is shorter than the fan time).</summary>
    public void Start(float fanTime)
    {
        var m = _machine;
        Play(true);
        if (m.fanClip is not null)
            ComponentAudio.Play(m.Node, ref m.machineAudio, m.fanClip, m.fanVolume, SandSellMachine.FanClipLoops(m.fanClip.Length, fanTime));
    }

    /// <summary>The pile fading out over the fan time, then the fan stopping and the sale finishing.</summary>
    public IEnumerator BlowAway(float fanTime, float startAlpha) => (_blow ??= new Blow(this)).Aim(fanTime, startAlpha);

    /// <summary>The blow-away body made at load: one runs on every sale.</summary>
    public void Prewarm() => _blow ??= new Blow(this);

    private void Finish()
    {
        _pile.SetAlpha(0f);
        var audio = _machine.machineAudio;
        if (audio is not null && audio.Loop)
        {
            audio.Stop();
            audio.Loop = false;
            audio.Clip = null;
        }
        Play(false);
        _machine.FinishSale();
    }

    private void Play(bool on)
    {
        var fan = _machine.fanParticle;
        if (fan is null || !EngineObject.Exists(fan)) return;
        var node = fan.Node;
        if (on)
        {
            if (!node.ActiveSelf) node.SetActive(true);
            fan.Play(true);
            return;
        }
        fan.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        node.SetActive(false);
    }

    /// <summary>
    /// The blow-away as a routine body kept for the next sale: a sale only starts once the last one has
    /// finished, so only one routine ever steps it.
    /// </summary>
    private sealed class Blow : IEnumerator
    {
        private readonly SellFan _fan;
        private float _fanTime, _startAlpha, _t;

        public Blow(SellFan fan) => _fan = fan;

        public object? Current => null;

        public Blow Aim(float fanTime, float startAlpha)
        {
            _fanTime = fanTime;
            _startAlpha = startAlpha;
            _t = 0f;
            return this;
        }

        public bool MoveNext()
        {
            if (_t < 1f)
            {
                _t += Time.DeltaTime / _fanTime;
                _fan._pile.SetAlpha(_startAlpha * (1f - SellScreenCounter.Smooth(_t)));
                return true;
            }
            _fan.Finish();
            return false;
        }

        public void Reset() => _t = 0f;
    }
}
