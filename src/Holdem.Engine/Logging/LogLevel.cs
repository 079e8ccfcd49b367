/*
 * Severity that labels a log entry; GameLog keeps all levels, filtering none.
 */
namespace Holdem.Engine.Logging;

public enum LogLevel
{
    Information,
    Warning,
    Error,
}
