using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Kaudi.Cli.Benchmarks;
using Kaudi.Cli.Options;

namespace Kaudi.Cli.Tests.Benchmarks;

public class BenchmarkTests
{
    [Fact]
    public void BenchWritesEveryFigureOfItsTableAsJson()
    {
        var (status, table, json) = Bench(["--games", "2", "--jobs", "2"], slice: null);
        Assert.Equal(0, status);
        var root = json.RootElement;
        Assert.Equal(Environment.ProcessorCount, root.GetProperty("cores").GetInt32());
        Assert.Equal(2, root.GetProperty("jobs").GetInt32());
        var rows = root.GetProperty("variants").EnumerateArray().ToList();
        Assert.Equal([0, 1, 2, 3, 4, 5], rows.Select(r => r.GetProperty("variant").GetInt32()));
        Assert.All(rows, row => Assert.True(row.GetProperty("gamesPerSecond").GetDouble() > 0 && row.GetProperty("movesPerGame").GetDouble() > 0));
        Assert.EndsWith("games/s per job", table[0], StringComparison.Ordinal);
        Assert.Equal(7, table.Length);
    }

    /// <summary>
    /// With fewer games than jobs only some workers play: the play time is shared by those that
    /// played, not by every job (which made the play rate up to the jobs' count too high).
    /// </summary>
    [Fact]
    public void PlayTimeIsSharedOnlyByTheWorkersThatPlayed()
    {
        var first = new Benchmark.Totals { PlayTicks = Stopwatch.Frequency };
        var second = new Benchmark.Totals { PlayTicks = 3 * Stopwatch.Frequency };
        var idle = Enumerable.Range(0, 6).Select(_ => new Benchmark.Totals());

        var merged = Benchmark.Totals.Merge([first, .. idle, second]);

        Assert.Equal(2, merged.Workers);
        Assert.Equal(2.0, merged.PlaySecondsPerWorker, 9);
    }

    /// <summary>A run with fewer games than jobs still reports every variant's figures.</summary>
    [Fact]
    public void ARunWithFewerGamesThanJobsReportsEveryVariant()
    {
        var (status, _, json) = Bench(["--games", "1", "--jobs", "8"], slice: null);
        Assert.Equal(0, status);
        Assert.All(json.RootElement.GetProperty("variants").EnumerateArray(), row =>
            Assert.True(row.GetProperty("playGamesPerSecond").GetDouble() >= row.GetProperty("gamesPerSecond").GetDouble() * 0.99));
    }

    /// <summary>
    /// Played round by round in slices, on one thread or several, the measured games of every variant
    /// are exactly the games of the measured seeds: their moves add up to those of the same games simulated.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(3, 2)]
    [InlineData(2, 5)]
    public void EveryVariantMeasuresExactlyTheGamesOfItsSeedsWhateverTheSlicesAndJobs(int jobs, int slice)
    {
        const int GAMES = 5;
        const int SEED = 11;
        var (status, _, json) = Bench(["--games", GAMES.ToString(CultureInfo.InvariantCulture), "--seed", SEED.ToString(CultureInfo.InvariantCulture), "--jobs", jobs.ToString(CultureInfo.InvariantCulture)], slice);
        Assert.Equal(0, status);

        var simulated = SimulateOptions.AllVariants.ToDictionary(variant => variant, variant =>
        {
            var lines = CliRun.Of("simulate", "--variant", variant.ToString(CultureInfo.InvariantCulture), "--games", GAMES.ToString(CultureInfo.InvariantCulture), "--seed", SEED.ToString(CultureInfo.InvariantCulture), "--jobs", "1")
                .Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            return Math.Round(lines.Sum(line => int.Parse(line.Split(' ')[9], CultureInfo.InvariantCulture)) / (double)GAMES, 2);
        });
        var measured = json.RootElement.GetProperty("variants").EnumerateArray()
            .ToDictionary(row => row.GetProperty("variant").GetInt32(), row => row.GetProperty("movesPerGame").GetDouble());
        Assert.Equal(simulated, measured);
    }

    private static (int Status, string[] Table, JsonDocument Json) Bench(string[] args, int? slice)
    {
        var path = Path.GetTempFileName();
        try
        {
            var output = new StringWriter();
            var options = BenchOptions.Parse([.. args, "--json", path]);
            var bench = slice is { } games
                ? new Benchmark(options, output) { WarmedUpWhen = () => true, SliceGames = games }
                : new Benchmark(options, output) { WarmedUpWhen = () => true };
            var status = bench.Run();
            return (status, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), JsonDocument.Parse(File.ReadAllText(path)));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
