using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Springbell.Engine.Raylib;

/// <summary>
/// Routes raylib's own messages into the engine log instead of standard output (which belongs to the
/// driver's answers). Its routine information is dropped; its warnings and errors are kept at their level (a
/// warning there is something raylib did not do, such as a glyph it left out). The backend reports the failures it
/// cares about (no window, no audio device, a texture that doesn't decode) in its own words as well.
/// </summary>
internal static unsafe class RaylibLog
{
    static volatile Logger? target;
    static bool installed;
    static readonly object Gate = new();

    /// <summary>From any thread: the audio device may open while the window does, and neither may print before
    /// the callback is in place.</summary>
    public static void Install(Logger log)
    {
        lock (Gate)
        {
            target = log;
            if (installed) return;
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            RL.SetTraceLogCallback(&OnMessage);
            installed = true;
        }
    }

    /// <summary>raylib's lines for failures the backend reports in its own words (no audio device).</summary>
    internal static bool ReportedByBackend(string message) => message.StartsWith("AUDIO: Failed to initialize", StringComparison.Ordinal);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        if (level < (int)TraceLogLevel.Warning) return;
        try
        {
            var message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            if (ReportedByBackend(message)) return;
            target?.Write(level >= (int)TraceLogLevel.Error ? LogLevel.Error : LogLevel.Warning, "raylib: " + message);
        }
        catch (Exception)
        {
            // Nothing may escape into native code.
        }
    }
}
