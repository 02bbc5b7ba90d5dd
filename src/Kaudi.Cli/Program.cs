using System.Text;
using Kaudi.Cli.Benchmarks;
using Kaudi.Cli.Links;
using Kaudi.Cli.LoadTest;
using Kaudi.Cli.Online;
using Kaudi.Cli.Options;
using Kaudi.Cli.Simulation;
using Kaudi.Cli.Verification;

namespace Kaudi.Cli;

public static class Program
{
    private static readonly CommandSpec[] COMMANDS = [SimulateOptions.COMMAND, BenchOptions.COMMAND, LoadTestOptions.COMMAND, LinkOptions.HOST_COMMAND, LinkOptions.JOIN_COMMAND, VerifyOptions.COMMAND, OnlinePlayOptions.COMMAND];

    private const int OUTPUT_BUFFER_CHARS = 1 << 16;

    /// <summary>
    /// Standard output goes through a buffer of its own (not the console's writer, which flushes every
    /// line); <see cref="Run"/> flushes it at the end, so a failed write still gives the one error line.
    /// A terminal sees every line at once.
    /// </summary>
    public static int Main(string[] args)
    {
        var output = new StreamWriter(Console.OpenStandardOutput(), new UTF8Encoding(false), OUTPUT_BUFFER_CHARS)
        {
            AutoFlush = !Console.IsOutputRedirected,
        };
        return Run(args, output, Console.Error, !Console.IsErrorRedirected);
    }

    /// <summary>
    /// Runs a command; 0 when all went well, 1 when a game failed or the output could not be written,
    /// 2 for a wrong command line (one line naming the option). <paramref name="showProgress"/> lets
    /// long runs tell their progress on <paramref name="error"/>.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error, bool showProgress = false)
    {
        var command = args.Count > 0 ? COMMANDS.FirstOrDefault(c => c.Name == args[0]) : null;
        if (command is null)
        {
            error.WriteLine("usage: " + string.Join("\n       ", COMMANDS.Select(c => c.Usage())));
            error.WriteLine("       Kaudi.Cli <command> --help");
            return 2;
        }

        var rest = args.Skip(1).ToArray();
        try
        {
            var status = RunCommand(command, rest, output, error, showProgress);
            output.Flush();
            return status;
        }
        catch (OptionsException e)
        {
            error.WriteLine($"error: {e.Message} (see Kaudi.Cli {command.Name} --help)");
            return 2;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine("error: the output could not be written: " + (e.InnerException ?? e).Message);
            return 1;
        }
    }

    private static int RunCommand(CommandSpec command, string[] rest, TextWriter output, TextWriter error, bool showProgress)
    {
        if (CommandSpec.AsksForHelp(rest))
        {
            output.Write(command.Help());
            return 0;
        }

        if (command == LoadTestOptions.COMMAND || command == OnlinePlayOptions.COMMAND)
        {
            if (!OnlineCommands.IsSupported)
            {
                return OnlineCommands.Refuse(command, error);
            }

            return command == LoadTestOptions.COMMAND
                ? new LoadTestRunner(LoadTestOptions.Parse(rest), output, error).Run()
                : new OnlinePlayRunner(OnlinePlayOptions.Parse(rest), output, error).Run();
        }

        if (command == LinkOptions.HOST_COMMAND || command == LinkOptions.JOIN_COMMAND)
        {
            var link = command == LinkOptions.HOST_COMMAND ? LinkOptions.ParseHost(rest) : LinkOptions.ParseJoin(rest);
            return new LinkRunner(link, output, error).Run();
        }

        if (command == VerifyOptions.COMMAND)
        {
            return new VerifyRunner(VerifyOptions.Parse(rest), output, error).Run();
        }

        var progress = new ProgressLine(error, showProgress);
        return command == SimulateOptions.COMMAND
            ? new SimulationRunner(SimulateOptions.Parse(rest), output, error, progress).Run()
            : new Benchmark(BenchOptions.Parse(rest), output, progress).Run();
    }
}
