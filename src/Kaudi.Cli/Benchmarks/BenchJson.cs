/*
 * Writes the finished figures of a bench run as one indented JSON object: the machine and the
 * options that shaped the run come first, then a variants array with one object per row, in the
 * order given. Benchmark calls it after the table is printed, and only when a JSON path was set.
 */
using System.Text.Json;
using Kaudi.Cli.Options;

namespace Kaudi.Cli.Benchmarks;

/// <summary>Writes every figure of a <c>bench</c> run as one JSON object, so runs can be compared.</summary>
public static class BenchJson
{
    public static void Write(string path, BenchMachine machine, BenchOptions options, IReadOnlyList<BenchFigures> rows)
    {
        // An existing file at the path is replaced. The writer is declared after the stream, so it
        // is disposed first and flushes while the stream is still open.
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        json.WriteNumber("cores", machine.Cores);
        // The key is written either way, so a reader can tell an unknown load (null) from a load
        // of 0.
        if (machine.LoadAverage is { } load)
        {
            json.WriteNumber("loadAverage", load);
        }
        else
        {
            json.WriteNull("loadAverage");
        }

        json.WriteNumber("jobs", options.Jobs);
        json.WriteNumber("games", options.Games);
        json.WriteNumber("warmUpGames", options.WarmUpGames);
        json.WriteNumber("seed", options.Seed);
        json.WriteStartArray("variants");
        foreach (var row in rows)
        {
            json.WriteStartObject();
            json.WriteNumber("variant", row.Variant);
            json.WriteNumber("seats", row.Seats);
            // Rounding keeps NaN and infinity, which WriteNumber rejects with an exception, so the
            // figures must be finite.
            json.WriteNumber("gamesPerSecond", Math.Round(row.GamesPerSecond, 1));
            json.WriteNumber("gamesPerSecondPerJob", Math.Round(row.GamesPerSecondPerJob, 1));
            json.WriteNumber("playGamesPerSecond", Math.Round(row.PlayGamesPerSecond, 1));
            json.WriteNumber("movesPerGame", Math.Round(row.MovesPerGame, 2));
            json.WriteNumber("decisionP50Microseconds", Math.Round(row.DecisionP50, 3));
            json.WriteNumber("decisionP99Microseconds", Math.Round(row.DecisionP99, 3));
            json.WriteNumber("bytesPerDecision", Math.Round(row.BytesPerDecision, 1));
            json.WriteEndObject();
        }

        json.WriteEndArray();
        json.WriteEndObject();
    }
}
