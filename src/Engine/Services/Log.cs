namespace Kiln;

/// <summary>Writes to the log of the runtime on this thread (the console when none runs).</summary>
public static class Log
{
    private static readonly Logger fallback = CreateFallback();

    private static Logger CreateFallback()
    {
        var l = new Logger();
        l.AddSink(new ConsoleLogSink());
        return l;
    }

    private static Logger Current => Runtime.CurrentOrNull?.Logger ?? fallback;

    public static void Info(string message, object? context = null) => Current.Info(message, context);

    public static void Error(string message, object? context = null) => Current.Error(message, context);
}
