/*
 * Pairs a level with its message; Info renders bare, and unlisted levels fall through to the
 * exception prefix.
 */
namespace Velmora.Platform.Logging;

public readonly record struct LogLine(LogLevel Level, string Message)
{
    public override string ToString() => Level switch
    {
        LogLevel.Info => Message,
        LogLevel.Warning => "[warning] " + Message,
        LogLevel.Error => "[error] " + Message,
        _ => "[exception] " + Message,
    };
}
