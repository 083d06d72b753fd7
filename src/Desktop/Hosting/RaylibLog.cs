using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;
using Raylib_cs;

namespace TapRally.Desktop.Hosting;

/// <summary>
/// Sends raylib's own messages to the program's log. raylib's informational chatter (GL
/// details, every texture and buffer loaded) goes to debug; its warnings and errors stay what
/// they are, except audio-device warnings, which the audio output reports in one line itself.
/// </summary>
internal static unsafe class RaylibLog
{
    // NOTE: raylib calls back through a plain function pointer without a context argument, so
    // the logger it writes to has to be reachable statically. One window per process.
    private static ILogger? _logger;

    public static void Attach(ILogger logger)
    {
        _logger = logger;
        Raylib.SetTraceLogLevel(logger.IsEnabled(LogLevel.Debug) ? TraceLogLevel.All : TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        var logger = _logger;
        if (logger is null)
        {
            return;
        }

        try
        {
            var message = Logging.GetLogMessage((nint)text, (nint)args);
            var mapped = (TraceLogLevel)level switch
            {
                TraceLogLevel.Trace => LogLevel.Trace,
                TraceLogLevel.Debug or TraceLogLevel.Info => LogLevel.Debug,
                TraceLogLevel.Warning when message.StartsWith("AUDIO", StringComparison.Ordinal) => LogLevel.Debug,
                TraceLogLevel.Warning => LogLevel.Warning,
                TraceLogLevel.Error => LogLevel.Error,
                TraceLogLevel.Fatal => LogLevel.Critical,
                _ => LogLevel.Debug,
            };
            logger.Log(mapped, "raylib: {Message}", message);
        }
        catch (Exception e)
        {
            // An exception must not unwind into native code.
            logger.LogDebug(e, "raylib message could not be read");
        }
    }
}
