namespace Kiln.Services;

/// <summary>The log: info and error lines, each with an optional context object, fanned out to sinks.</summary>
public sealed class Logger
{
    private readonly List<ILogSink> sinks = new();

    public void AddSink(ILogSink sink) => sinks.Add(sink);

    public void RemoveSink(ILogSink sink) => sinks.Remove(sink);

    public void Info(string message, object? context = null) => Write(new LogEntry(LogLevel.Info, message, context));

    public void Error(string message, object? context = null) => Write(new LogEntry(LogLevel.Error, message, context));

    private void Write(in LogEntry entry)
    {
        for (int i = 0; i < sinks.Count; i++)
        {
            sinks[i].Write(entry);
        }
    }
}
