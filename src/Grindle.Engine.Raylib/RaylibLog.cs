using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Grindle.Engine.Core;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Grindle.Engine.Raylib;

/// <summary>
/// Sends raylib's own messages into the engine's log (of the context current when raylib speaks: the main
/// thread's, or the font worker's, which makes the same context current) instead of raylib's printf. Warnings and errors keep their level; a few
/// known, harmless warnings are demoted to information, and a message repeated back to back is logged once.
/// </summary>
internal static unsafe class RaylibLog
{
    /// <summary>Harmless warnings: Inter's '|' is taller than the em at some sizes (the atlas keeps the whole glyph), and
    /// the failed sound device, which the audio extension reports in its own words.</summary>
    private static readonly string[] Demoted =
    {
        "FONT: Character [",
        "AUDIO: Failed to initialize playback device",
    };

    private static string? _last;

    /// <summary>Routes raylib's messages here; calling it again changes nothing.</summary>
    public static void Install()
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        // Nothing may escape into native code.
        try
        {
            string message = Logging.GetLogMessage((nint)text, (nint)args);
            if (message == _last) return;
            _last = message;
            var log = EngineContext.CurrentOrNull?.Logger;
            if (log is null) return;
            var ours = level switch
            {
                >= (int)TraceLogLevel.Error => LogLevel.Error,
                (int)TraceLogLevel.Warning => IsDemoted(message) ? LogLevel.Info : LogLevel.Warning,
                _ => LogLevel.Info,
            };
            log.Write(ours, "raylib: " + message);
        }
        catch (Exception)
        {
            // A log line is not worth a crash.
        }
    }

    private static bool IsDemoted(string message)
    {
        foreach (var prefix in Demoted)
            if (message.StartsWith(prefix, StringComparison.Ordinal)) return true;
        return false;
    }
}
