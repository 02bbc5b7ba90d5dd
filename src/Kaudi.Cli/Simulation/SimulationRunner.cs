using System.Diagnostics;
using System.Globalization;
using Kaudi.Cli.Options;
using Kaudi.Cli.Tracing;

namespace Kaudi.Cli.Simulation;

/// <summary>
/// Runs <c>simulate</c>: the games of every chosen variant, one output line per game. The summary with
/// the measured speed goes to the error stream, so the output repeats byte for byte for a seed.
/// </summary>
public sealed class SimulationRunner(SimulateOptions options, TextWriter output, TextWriter error, ProgressLine? progress = null)
{
    public int Run()
    {
        CheckPlayers();
        using var traceStream = options.TracePath is null ? null : OpenTrace(options.TracePath);
        using var trace = traceStream is null ? null : new TraceWriter(traceStream);
        var total = (long)options.Variants.Count * options.Games;
        var number = 0;
        var errors = 0;
        var failed = false;
        var stopwatch = Stopwatch.StartNew();
        foreach (var variant in options.Variants)
        {
            for (var i = 0; i < options.Games; i++)
            {
                number++;
                var seed = options.Seed + number - 1;
                var result = PlayGame(number, variant, seed, trace);
                output.WriteLine(options.Hash ? result.LineWithHash : result.Line);
                errors += result.Errors.Count;
                foreach (var report in result.Errors)
                {
                    error.WriteLine($"game {number}: error {report.Script}.{report.Method}: {report.Message}");
                }

                if (!result.Ended)
                {
                    failed = true;
                    error.WriteLine($"game {number}: did not end within {GameRun.MAX_THROWS} throws");
                }

                progress?.Report(number, total);
            }
        }

        progress?.Finish();

        var rate = number / Math.Max(stopwatch.Elapsed.TotalSeconds, 1e-9);
        error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{number} games, {errors} errors, {rate:F0} games/s"));
        return failed || errors > 0 ? 1 : 0;
    }

    private GameResult PlayGame(int number, int variant, int seed, TraceWriter? trace)
    {
        var app = GamePreparation.Prepare(variant, seed, options.Players, options.Custom);
        var run = new GameRun(app, number, variant, seed);
        var gameTrace = trace is null ? null : new GameTrace(app, trace, number);
        var result = run.Play();
        gameTrace?.WriteEnd(result.Ranking);
        return result;
    }

    private void CheckPlayers()
    {
        if (options.Players is not { } players)
        {
            return;
        }

        foreach (var variant in options.Variants)
        {
            var seats = GamePreparation.SeatCount(variant, options.Custom);
            if (players > seats)
            {
                throw new OptionsException($"--players {players}: the board of variant {variant} has {seats} seats");
            }
        }
    }

    private static FileStream OpenTrace(string path)
    {
        try
        {
            return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new OptionsException($"--trace: cannot write '{path}': {e.Message}");
        }
    }
}
