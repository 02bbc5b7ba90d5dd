using System.Diagnostics;
using System.Globalization;
using Kaudi.Cli.Options;
using Kaudi.Core.Replays;

namespace Kaudi.Cli.Simulation;

/// <summary>
/// Runs <c>simulate</c>: the games of every chosen variant, one output line per game, played on
/// <see cref="SimulateOptions.Jobs"/> threads and written in game order. The summary with the measured
/// speed goes to the error stream, so the output and the trace repeat byte for byte for a seed,
/// whatever the number of threads.
/// </summary>
public sealed class SimulationRunner(SimulateOptions options, TextWriter output, TextWriter error, ProgressLine? progress = null)
{
    /// <summary>
    /// Until it returns true, one thread plays alone and the others wait; by default until the JIT has
    /// settled (<see cref="JitSettling"/>).
    /// </summary>
    public Func<bool> JoinThreadsWhen { get; init; } = new JitSettling().IsSettled;

    public int Run()
    {
        if (options.Devices is not null)
        {
            return new DeviceSimulationRunner(options, output, error, progress).Run();
        }

        CheckPlayers();
        using var traceStream = options.TracePath is null ? null : OpenTrace(options.TracePath);
        using var trace = traceStream is null ? null : new TraceWriter(traceStream);
        var games = options.Variants
            .SelectMany((variant, v) => Enumerable.Range(0, options.Games).Select(i => (Number: (v * options.Games) + i + 1, Variant: variant)))
            .ToList();
        var errors = 0;
        var failed = false;
        var stopwatch = Stopwatch.StartNew();
        using var tables = new ThreadLocal<GameTable>(() => new GameTable());
        foreach (var (result, traceLines) in OrderedParallel.Run(games, options.Jobs, game => PlayGame(tables.Value!, game.Number, game.Variant, trace is not null), JoinThreadsWhen))
        {
            var number = result.Number;
            output.WriteLine(options.Hash ? result.LineWithHash : result.Line);
            trace?.Append(traceLines);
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

            progress?.Report(number, games.Count);
        }

        progress?.Finish();
        output.Flush();

        var rate = games.Count / Math.Max(stopwatch.Elapsed.TotalSeconds, 1e-9);
        error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{games.Count} games, {errors} errors, {rate:F0} games/s"));
        return failed || errors > 0 ? 1 : 0;
    }

    /// <summary>Plays one game on this thread's app; its trace lines are returned, to be written in game order.</summary>
    private (GameResult Result, byte[] Trace) PlayGame(GameTable table, int number, int variant, bool traced)
    {
        var seed = options.Seed + number - 1;
        var app = table.Prepare(variant, seed, options.Players, options.Custom);
        var run = new GameRun(app, number, variant, seed);
        if (!traced)
        {
            return (run.Play(), []);
        }

        using var lines = new MemoryStream();
        GameResult result;
        using (var writer = new TraceWriter(lines))
        {
            using var gameTrace = new GameTrace(app, writer, number);
            result = run.Play();
            gameTrace.WriteEnd(result.Ranking);
        }

        return (result, lines.ToArray());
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
