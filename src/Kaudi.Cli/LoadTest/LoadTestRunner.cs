/*
 * Drives the load test through phases that must run in this order: sign in, connect and
 * quick-match, wait for the rooms to start, send, drain, report, dispose. Each phase passes on
 * only what succeeded, so a failed sign-in gets no connection and a connection without a started
 * room sends nothing. Failures the phases catch add to a shared error count instead of ending the
 * run. The connections fill one shared histogram as messages arrive, and the counters change
 * through Interlocked because the work runs on many threads.
 */
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using Kaudi.Cli.Options;
using Kaudi.Contracts;
using Kaudi.Contracts.Accounts;

namespace Kaudi.Cli.LoadTest;

/// <summary>
/// <c>loadtest</c>: signs in N accounts (registering those that are missing), opens one hub connection
/// each, quick-matches them into rooms of four and has every connection send a 2 KB message to its
/// room once a second; prints the delivery times, the errors and the server's memory per connection.
/// A run in which no connection got into a room measured nothing: it says so and ends with status 1.
/// </summary>
[UnconditionalSuppressMessage("Trimming", "IL2026", Justification = OnlineCommands.UNTRIMMED)]
[RequiresDynamicCode(OnlineCommands.WHY)]
public sealed class LoadTestRunner(LoadTestOptions options, TextWriter output, TextWriter error)
{
    /// <summary>
    /// Must be at least 8, since LoadConnection.Send writes the send time over the first eight
    /// bytes.
    /// </summary>
    public const int MESSAGE_BYTES = 2048;
    private const int PARALLEL_SIGN_INS = 32;
    private const int PARALLEL_CONNECTS = 64;
    /// <summary>
    /// Spent twice: once on all the joins together, then afresh on all the rooms starting, so the
    /// two waits can take about 240 s.
    /// </summary>
    private static readonly TimeSpan MATCH_TIME_OUT = TimeSpan.FromSeconds(120);
    private static readonly TimeSpan DRAIN_TIME = TimeSpan.FromSeconds(3);

    private readonly LatencyHistogram mLatencies = new();
    private long mErrors;
    private long mSent;
    /// <summary>
    /// Deliveries the sends should cause: a message to a room of four adds 3, as the sender is left
    /// out.
    /// </summary>
    private long mExpected;

    public int Run() => RunAsync().GetAwaiter().GetResult();

    private async Task<int> RunAsync()
    {
        // The pool adds threads only slowly above its minimum, and a receive callback waiting for
        // a thread would count as delivery time. Four cores give 64 threads, sixteen give 128.
        ThreadPool.SetMinThreads(Math.Max(64, Environment.ProcessorCount * 8), Math.Max(64, Environment.ProcessorCount * 8));
        using var http = new HttpClient { BaseAddress = options.Url, Timeout = TimeSpan.FromSeconds(120) };
        // Read before the first sign-in, so that the later reading minus this one shows what the
        // connections added.
        var before = await Status(http);
        output.WriteLine(Line($"loadtest {options.Connections} connections, {options.Seconds} s, {options.Url}"));

        var clock = Stopwatch.StartNew();
        var tokens = await SignInAll(http);
        var signInSeconds = clock.Elapsed.TotalSeconds;
        clock.Restart();
        var connections = await ConnectAll(tokens);
        var sizes = await RoomSizes(connections);
        output.WriteLine(Line($"signed in {tokens.Count(t => t != null)} in {signInSeconds:F1} s, connected and matched {sizes.Count} in {clock.Elapsed.TotalSeconds:F1} s"));
        // Connections may be open although no room started, so they are disposed before the early
        // return.
        if (sizes.Count == 0)
        {
            error.WriteLine(Line($"error: no connection got into a room ({Interlocked.Read(ref mErrors)} errors); is the room service running at {options.Url}?"));
            await DisposeAll(connections);
            return 1;
        }

        // Taken once the rooms have started but before any load message is sent, which keeps the
        // sending out of the memory figure.
        var after = await Status(http);

        await SendPhase(sizes);
        // Messages still on their way get this long to arrive; later ones are missing from the
        // delivered count and the percentiles.
        await Task.Delay(DRAIN_TIME);

        output.WriteLine(Line($"sent {Interlocked.Read(ref mSent)}, delivered {mLatencies.Count} of {Interlocked.Read(ref mExpected)}"));
        output.WriteLine(Line($"p50 {mLatencies.Percentile(0.50):F1} ms"));
        output.WriteLine(Line($"p99 {mLatencies.Percentile(0.99):F1} ms"));
        output.WriteLine(Line($"errors {Interlocked.Read(ref mErrors)}"));
        // The growth is divided by the connection count the server reports, not by the number
        // asked for: 50 MB more over 1000 connections prints 51.2 KB.
        output.WriteLine(before == null || after == null || after.Connections == 0
            ? "server memory per connection unknown (the status page answers loopback clients only)"
            : Line($"server memory per connection {(after.WorkingSetBytes - before.WorkingSetBytes) / 1024.0 / after.Connections:F1} KB (working set {after.WorkingSetBytes / 1048576.0:F0} MB with {after.Connections} connections, {before.WorkingSetBytes / 1048576.0:F0} MB before)"));

        await DisposeAll(connections);
        return 0;
    }

    private static async Task DisposeAll(List<LoadConnection> connections) =>
        await Parallel.ForEachAsync(connections, new ParallelOptions { MaxDegreeOfParallelism = PARALLEL_CONNECTS }, async (c, _) => await c.DisposeAsync());

    /// <summary>
    /// Each worker writes only the slot of its own index, so the array needs no lock; a slot stays
    /// null where the sign-in failed.
    /// </summary>
    private async Task<string?[]> SignInAll(HttpClient http)
    {
        var tokens = new string?[options.Connections];
        await Parallel.ForEachAsync(Enumerable.Range(0, options.Connections), new ParallelOptions { MaxDegreeOfParallelism = PARALLEL_SIGN_INS }, async (k, cancel) =>
        {
            try
            {
                // Index 7 gives load-000007. The names are the same in every run, so a later run
                // can sign in to accounts an earlier one registered.
                var credentials = new Credentials("load-" + k.ToString("D6", CultureInfo.InvariantCulture), options.Password);
                var response = await http.PostAsJsonAsync(ServicePaths.SIGN_IN, credentials, cancel);
                // A 401 is taken as a missing account. The answer to the registration then
                // replaces the first one, and a failure status there counts as a single error.
                if (response.StatusCode == HttpStatusCode.Unauthorized)
                {
                    response = await http.PostAsJsonAsync(ServicePaths.REGISTER, credentials, cancel);
                }

                response.EnsureSuccessStatusCode();
                tokens[k] = (await response.Content.ReadFromJsonAsync<TokenPair>(cancel))!.AccessToken;
            }
            catch (HttpRequestException)
            {
                Interlocked.Increment(ref mErrors);
            }
        });
        return tokens;
    }

    private async Task<List<LoadConnection>> ConnectAll(string?[] tokens)
    {
        var connections = new List<LoadConnection>();
        using var timeOut = new CancellationTokenSource(MATCH_TIME_OUT);
        await Parallel.ForEachAsync(tokens.Where(t => t != null), new ParallelOptions { MaxDegreeOfParallelism = PARALLEL_CONNECTS }, async (token, _) =>
        {
            var connection = new LoadConnection(options.Url, token!, mLatencies, () => Interlocked.Increment(ref mErrors));
            try
            {
                await connection.Join(timeOut.Token);
                // Joins finish on several threads and List is not thread-safe; the list ends up in
                // order of completion, not of the tokens.
                lock (connections)
                {
                    connections.Add(connection);
                }
            }
            catch (Exception e) when (e is HttpRequestException or OperationCanceledException or Microsoft.AspNetCore.SignalR.HubException or System.Net.WebSockets.WebSocketException)
            {
                Interlocked.Increment(ref mErrors);
                // A connection that failed to join never enters the list, so DisposeAll would not
                // reach it.
                await connection.DisposeAsync();
            }
        });
        return connections;
    }

    /// <summary>The connections whose room started, with the room's size.</summary>
    private async Task<List<(LoadConnection Connection, int Size)>> RoomSizes(List<LoadConnection> connections)
    {
        var started = new List<(LoadConnection, int)>();
        var deadline = Task.Delay(MATCH_TIME_OUT);
        foreach (var connection in connections)
        {
            // One deadline serves all connections. WhenAny prefers its first argument when both
            // are complete, so a room that has started still counts after the deadline has passed.
            if (await Task.WhenAny(connection.RoomSize, deadline) == connection.RoomSize)
            {
                started.Add((connection, connection.RoomSize.Result));
            }
            else
            {
                Interlocked.Increment(ref mErrors);
            }
        }

        return started;
    }

    private async Task SendPhase(List<(LoadConnection Connection, int Size)> connections)
    {
        // One array serves all senders, because Send clones it before writing the time into it.
        var payload = new byte[MESSAGE_BYTES];
        Random.Shared.NextBytes(payload);
        var end = Stopwatch.GetTimestamp() + (long)(options.Seconds * Stopwatch.Frequency);
        await Task.WhenAll(connections.Select(async c =>
        {
            // Spreads the first sends over a second, so the connections do not all send at the
            // same instant.
            await Task.Delay(Random.Shared.Next(1000));
            using var timer = new PeriodicTimer(TimeSpan.FromSeconds(1));
            // Sends at least once, and checks the end before waiting for the tick. With 10 s and a
            // start at 0.4 s, the check at 9.4 s still passes, so an eleventh message goes out at
            // 10.4 s.
            do
            {
                try
                {
                    // Counted before the send, so a message that fails to go out still shows up as
                    // undelivered.
                    Interlocked.Increment(ref mSent);
                    Interlocked.Add(ref mExpected, c.Size - 1);
                    await c.Connection.Send(payload);
                }
                catch (Exception e) when (e is InvalidOperationException or Microsoft.AspNetCore.SignalR.HubException or IOException)
                {
                    Interlocked.Increment(ref mErrors);
                }
            }
            while (Stopwatch.GetTimestamp() < end && await timer.WaitForNextTickAsync());
        }));
    }

    private static async Task<ServerStatus?> Status(HttpClient http)
    {
        try
        {
            var response = await http.GetAsync(ServicePaths.STATUS);
            return response.IsSuccessStatusCode ? await response.Content.ReadFromJsonAsync<ServerStatus>() : null;
        }
        catch (HttpRequestException)
        {
            return null;
        }
    }

    /// <summary>
    /// Taking a FormattableString leaves the formatting to this method, so numbers get a decimal
    /// point whatever the system's culture.
    /// </summary>
    private static string Line(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
