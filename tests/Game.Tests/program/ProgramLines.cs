namespace Tavrin.Tests.Program;

/// <summary>
/// Runs the program in this process. The program writes to the process's one console, and tests run side by side:
/// a run whose output is collected has the console to itself, while runs that only write share it.
/// </summary>
internal static class ProgramLines
{
    private static readonly ReaderWriterLockSlim console = new();

    /// <summary>Runs the program; what it writes goes to the console as usual.</summary>
    public static int Shared(params string[] args)
    {
        console.EnterReadLock();
        try
        {
            return Stonepath.App.Program.Main(args);
        }
        finally
        {
            console.ExitReadLock();
        }
    }

    /// <summary>Runs the program and collects what it wrote to standard error, line by line.</summary>
    public static (int Code, string[] Errors) Run(params string[] args)
    {
        (int code, _, string errors) = Captured(args);
        return (code, errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>Runs the program and collects what it wrote to standard output and to standard error.</summary>
    public static (int Code, string Out, string Errors) Captured(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        console.EnterWriteLock();
        TextWriter outBefore = Console.Out;
        TextWriter errorsBefore = Console.Error;
        Console.SetOut(output);
        Console.SetError(errors);
        try
        {
            return (Stonepath.App.Program.Main(args), output.ToString(), errors.ToString());
        }
        finally
        {
            Console.SetOut(outBefore);
            Console.SetError(errorsBefore);
            console.ExitWriteLock();
        }
    }
}
