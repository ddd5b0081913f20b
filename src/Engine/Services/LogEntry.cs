namespace Kiln.Services;

/// <summary>One log line with its level and the object it concerns, if any.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, object? Context)
{
    public override string ToString() => Context is null
        ? $"[{(Level == LogLevel.Error ? "error" : "info")}] {Message}"
        : $"[{(Level == LogLevel.Error ? "error" : "info")}] {Message} ({Context})";
}
