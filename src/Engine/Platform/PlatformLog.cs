/*
 * Turns failures around the settings and analytics files into warnings; the LoggerMessage source
 * generator writes the method bodies, hence the partial class and methods.
 */
using Microsoft.Extensions.Logging;

namespace TapRally.Engine.Platform;

/// <summary>The one-line warnings of the services outside the process.</summary>
internal static partial class PlatformLog
{
    /// <summary>
    /// Placeholders pair with parameters by name, ignoring case, so rename both together.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "{File}: {Problem} — {Outcome}")]
    public static partial void SettingsDamaged(ILogger logger, string file, string problem, string outcome);

    /// <summary>
    /// Only logs: keeping the values and saving them later is up to the caller.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "{File}: cannot be saved ({Reason}) — the values are kept in memory and saved at the next change")]
    public static partial void SettingsNotSaved(ILogger logger, string file, string reason);

    [LoggerMessage(Level = LogLevel.Warning, Message = "{File}: cannot be written ({Reason}) — analytics events are dropped from now on")]
    public static partial void AnalyticsNotWritten(ILogger logger, string file, string reason);

    [LoggerMessage(Level = LogLevel.Warning, Message = "{File}: analytics event {EventName} dropped ({Reason})")]
    public static partial void AnalyticsEventDropped(ILogger logger, string file, string eventName, string reason);
}
