using System.Globalization;

namespace Kaudi.Cli.Benchmarks;

/// <summary>The machine a run was measured on: its cores and how busy it was when the run began.</summary>
public sealed record BenchMachine(int Cores, double? LoadAverage)
{
    private const string LOAD_AVERAGE_FILE = "/proc/loadavg";

    public static BenchMachine Now() => new(Environment.ProcessorCount, ReadLoadAverage());

    /// <summary>The one-minute load average, or null where the system does not tell it.</summary>
    private static double? ReadLoadAverage()
    {
        try
        {
            var first = File.ReadAllText(LOAD_AVERAGE_FILE).Split(' ')[0];
            return double.TryParse(first, NumberStyles.Float, CultureInfo.InvariantCulture, out var load) ? load : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
