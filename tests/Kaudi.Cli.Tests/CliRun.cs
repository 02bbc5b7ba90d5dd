namespace Kaudi.Cli.Tests;

/// <summary>One run of the command line with its exit status, output and error text.</summary>
internal sealed record CliRun(int Status, string Output, string Error)
{
    public static CliRun Of(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var status = Program.Run(args, output, error);
        return new CliRun(status, output.ToString(), error.ToString());
    }

    /// <summary>Runs with a trace written to a fresh temporary file and returns the trace's lines too.</summary>
    public static (CliRun Run, string[] Trace) WithTrace(params string[] args)
    {
        var path = Path.GetTempFileName();
        try
        {
            var run = Of([.. args, "--trace", path]);
            return (run, File.ReadAllLines(path));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
