using Kaudi.Cli.Benchmarks;
using Kaudi.Cli.LoadTest;
using Kaudi.Cli.Options;
using Kaudi.Cli.Simulation;

namespace Kaudi.Cli;

public static class Program
{
    private const string USAGE =
        "usage: Kaudi.Cli simulate [--variant 0..5|all] [--games N] [--seed S] [--players K] [--custom FILE] [--trace FILE] [--hash]\n" +
        "       Kaudi.Cli bench [--games N] [--seed S]\n" +
        "       Kaudi.Cli loadtest [--connections N] [--seconds S] [--url U]";

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Runs a command; 0 when all went well, 1 when a game failed, 2 for a wrong command line.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        try
        {
            var rest = args.Skip(1).ToArray();
            switch (args.Count > 0 ? args[0] : "")
            {
                case "simulate":
                    return new SimulationRunner(SimulateOptions.Parse(rest), output, error).Run();
                case "bench":
                    return new Benchmark(BenchOptions.Parse(rest), output).Run();
                case "loadtest":
                    return new LoadTestRunner(LoadTestOptions.Parse(rest), output).Run();
                default:
                    error.WriteLine(USAGE);
                    return 2;
            }
        }
        catch (OptionsException e)
        {
            error.WriteLine("error: " + e.Message);
            error.WriteLine(USAGE);
            return 2;
        }
    }
}
