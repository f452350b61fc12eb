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

    public IEnumerator BlowAway(float fanTime, float startAlpha)
    {
        float t = 0f;
        while (t < 1f)
        {
            t += Time.DeltaTime / fanTime;
            _pile.SetAlpha(startAlpha * (1f - SellScreenCounter.Smooth(t)));
            yield return null;
        }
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
}
