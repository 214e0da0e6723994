/*
 * Labels messages for Log, whose default sink drops Info ones.
 */
namespace Calmora.Platform;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
