/*
 * Tests that a store file survives the death of the process writing it. The test starts
 * PrefsWriterProgram as a child process 300 times, kills it after a short random delay, and reads
 * the store back with a backend of its own. The child prints a generation number after its write
 * has returned, so the test knows which generation must at least be on disk. KillWhileWriting does
 * one such run and returns an Outcome; the checks on the outcomes come after the parallel part.
 */
using System.Diagnostics;
using Kaudi.Engine.Storage;
using Xunit.Abstractions;

namespace Kaudi.Engine.Tests.Storage;

public class JsonFilePrefsBackendTests(ITestOutputHelper output)
{
    private const int WORKERS = 10;
    private const int KILLS_PER_WORKER = 30;
    private static readonly TimeSpan START_TIME_OUT = TimeSpan.FromSeconds(60);

    [Fact]
    public void AWriterKilledAtAnyMomentLeavesEitherTheOldOrTheNewStore()
    {
        var folder = Directory.CreateTempSubdirectory("kaudi-kill-");
        try
        {
            var outcomes = new Outcome[WORKERS * KILLS_PER_WORKER];
            Parallel.For(0, WORKERS, worker =>
            {
                // Random must not be shared between threads, so each worker has its own. The fixed
                // seed repeats the delays, though not the exact moment at which a kill lands.
                var random = new Random(worker);
                for (var k = 0; k < KILLS_PER_WORKER; k++)
                {
                    // Gives each run its own folder and array slot, so the workers need no lock:
                    // worker 2 with k = 5 gets run 65.
                    var run = worker * KILLS_PER_WORKER + k;
                    var path = Path.Combine(folder.FullName, "run" + run, "prefs.json");
                    outcomes[run] = KillWhileWriting(path, random.Next(0, 25));
                }
            });

            foreach (var outcome in outcomes)
            {
                Assert.Null(outcome.Problem);
                // The writer can die after the new file is in place but before its number is
                // printed. If 7 was the last number printed, the store may hold 7 or 8; 6 would be
                // a lost write.
                Assert.InRange(outcome.Stored, outcome.LastReported, outcome.LastReported + 1);
                Assert.True(outcome.Complete, "generation " + outcome.Stored + " read back with values of another generation");
            }

            var midWrite = outcomes.Count(o => o.TemporaryLeft);
            output.WriteLine($"{outcomes.Length} kills, {midWrite} inside a write, {outcomes.Count(o => o.Stored > o.LastReported)} after the rename");
            // If no kill left a temporary file behind, the run has not tested an interrupted write
            // and must not pass.
            Assert.True(midWrite > 0, "no kill landed inside a write");
        }
        finally
        {
            folder.Delete(true);
        }
    }

    private static Outcome KillWhileWriting(string path, int delayMilliseconds)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        // The child runs this same test assembly, whose Main takes the writer argument and the
        // path.
        start.ArgumentList.Add(typeof(PrefsWriterProgram).Assembly.Location);
        start.ArgumentList.Add(PrefsWriterProgram.WRITER_ARGUMENT);
        start.ArgumentList.Add(path);
        using var writer = new Process { StartInfo = start };
        var lastReported = 0;
        using var firstWrite = new ManualResetEventSlim();
        writer.OutputDataReceived += (_, line) =>
        {
            // The last event carries null when the output ends, which fails to parse and is
            // ignored. The handler runs on another thread, hence the volatile write.
            if (int.TryParse(line.Data, out var generation))
            {
                Volatile.Write(ref lastReported, generation);
                firstWrite.Set();
            }
        };
        writer.Start();
        writer.BeginOutputReadLine();
        try
        {
            // The delay counts from the first finished write, so slow process starts do not matter
            // and a store exists at the kill.
            Assert.True(firstWrite.Wait(START_TIME_OUT), "the writer did not start");
            Thread.Sleep(delayMilliseconds);
        }
        finally
        {
            writer.Kill();
            // Without a time limit this also waits until the redirected output has been handled,
            // so lastReported is final afterwards.
            writer.WaitForExit();
        }

        // Looked up before the read, because Read removes the temporary file.
        var temporaryLeft = File.Exists(path + ".tmp");
        var backend = new JsonFilePrefsBackend(path);
        var stored = backend.Read();
        Assert.False(File.Exists(path + ".tmp"), "the read left the stray temporary file");
        var generation = stored.TryGetValue(PrefsWriterProgram.GENERATION, out var value) ? value.IntValue : 0;
        // StoreOf builds the same values here as in the child, so one value from another
        // generation, a missing key or an extra key makes the store incomplete.
        var complete = stored.Count > 0 && PrefsWriterProgram.StoreOf(generation).All(entry => stored.TryGetValue(entry.Key, out var v) && v == entry.Value)
            && stored.Count == PrefsWriterProgram.StoreOf(generation).Count;
        return new Outcome(backend.ReadProblem, Volatile.Read(ref lastReported), generation, complete, temporaryLeft);
    }

    private readonly record struct Outcome(string? Problem, int LastReported, int Stored, bool Complete, bool TemporaryLeft);
}
