/*
 * Sorts log lines: LogEntry prints Error as "error", any other value as "info".
 */
namespace Kiln.Services;

public enum LogLevel
{
    Info,
    Error,
}
