namespace Kiln;

public enum LogLevel
{
    Info,
    Error,
}
