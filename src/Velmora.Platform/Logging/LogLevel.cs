/*
 * Classifies log lines; LogCapture.Messages matches one level exactly, not as a minimum.
 */
namespace Velmora.Platform.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
    Exception,
}
