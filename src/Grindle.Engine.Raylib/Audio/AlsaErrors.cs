using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Grindle.Engine.Raylib.Audio;

/// <summary>
/// Without a sound card, ALSA prints a screenful of configuration errors to stderr while the mixer looks
/// for a device. Where the machine has no card this hands ALSA a handler that drops them; the audio
/// extension says once, in the log, that the game runs silent.
/// </summary>
internal static unsafe partial class AlsaErrors
{
    private const string CardsFile = "/proc/asound/cards";

    public static void SilenceWithoutSoundCard()
    {
        if (!OperatingSystem.IsLinux() || HasSoundCard()) return;
        try
        {
            _ = SetErrorHandler(&Drop);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA at all: nothing will print.
        }
    }

    private static bool HasSoundCard()
    {
        try
        {
            return File.Exists(CardsFile) && !File.ReadAllText(CardsFile).Contains("no soundcards", StringComparison.OrdinalIgnoreCase);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true; // cannot tell: leave ALSA's messages alone
        }
    }

    // ALSA's handler is variadic; on the platforms ALSA runs on, a callee that ignores the variadic part may take the fixed ones only.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Drop(sbyte* file, int line, sbyte* function, int err, sbyte* format) { }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetErrorHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);
}
