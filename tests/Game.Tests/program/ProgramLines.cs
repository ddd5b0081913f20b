namespace Tavrin.Tests.Program;

/// <summary>Runs the program in this process and collects what it wrote to standard error, line by line.</summary>
internal static class ProgramLines
{
    public static (int Code, string[] Errors) Run(params string[] args)
    {
        var errors = new StringWriter();
        TextWriter before = Console.Error;
        Console.SetError(errors);
        int code;
        try
        {
            code = Stonepath.App.Program.Main(args);
        }
        finally
        {
            Console.SetError(before);
        }
        return (code, errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
