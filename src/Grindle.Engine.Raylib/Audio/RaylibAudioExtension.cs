using Grindle.Engine.Audio;
using Grindle.Engine.Core;
using Rl = Raylib_cs.Raylib;

namespace Grindle.Engine.Raylib.Audio;

/// <summary>
/// Opens the sound device on the first frame and hands the mixer to the engine's audio. Without a device
/// the game stays on the silent mixer and says so once.
/// </summary>
public sealed class RaylibAudioExtension : IRaylibExtension
{
    public int Order => EngineOrder.BackendAudio;

    private bool _tried;
    private bool _opened;
    private RaylibAudioDevice? _device;

    public void BeginFrame(EngineContext context)
    {
        if (_tried) return;
        _tried = true;
        AlsaErrors.SilenceWithoutSoundCard();
        Rl.InitAudioDevice();
        // Only a device that came up is closed again; closing one that never opened makes raylib complain.
        _opened = Rl.IsAudioDeviceReady();
        if (!_opened)
        {
            context.Logger.Write(LogLevel.Info, "Audio: no sound device — running silent.");
            return;
        }
        _device = new RaylibAudioDevice();
        using var scope = context.MakeCurrent();
        AudioSubsystem.For(context).Device = _device;
    }

    public void DrawOverlay(EngineContext context, int screenWidth, int screenHeight) { }

    public void Shutdown()
    {
        _device?.Shutdown();
        _device = null;
        if (_opened) Rl.CloseAudioDevice();
        _opened = false;
    }
}
