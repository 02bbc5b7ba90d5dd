/*
 * Checks what the server refuses to start with, what it writes to its log, how it reports its
 * state and how it brings an older database up to date. The tests share no fixture, because they
 * need settings, a database file or a connection count of their own. Where the server must refuse,
 * RunInOwnDirectory waits for the process to end and hands back its exit code and output. The
 * other tests start a ServerProcess, talk to it over HTTP or the hub, and dispose it.
 */
using System.Net;
using System.Net.Http.Json;
using Kaudi.Contracts;
using Kaudi.Contracts.Accounts;
using Kaudi.Contracts.Rooms;
using Kaudi.Server.Tests.Support;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Data.Sqlite;

namespace Kaudi.Server.Tests.Hosting;

public sealed class HostingTests
{
    /// <summary>
    /// Attributes take only constants, so the port is left as {0} and filled in at run time. The
    /// plus sign stands for all interfaces; the second address names a host that is not loopback.
    /// </summary>
    [Theory]
    [InlineData("http://+:{0}")]
    [InlineData("http://example.org:{0}")]
    public async Task PlainHttpOffLoopbackStopsTheServerBeforeItListens(string url)
    {
        var (exitCode, output) = await RunInOwnDirectory(
            ["--urls", string.Format(System.Globalization.CultureInfo.InvariantCulture, url, FreePort.Next())],
            new Dictionary<string, string>());
        Assert.NotEqual(0, exitCode);
        Assert.Contains("plain HTTP is served on loopback only", output);
    }

    [Fact]
    public async Task ASigningKeyTooShortToBeSafeStopsTheServer()
    {
        // A loopback address keeps the plain-HTTP rule out of play, so the short key is the only
        // reason left to stop. The double underscore in the setting's name stands for the colon in
        // Auth:SigningKey.
        var (exitCode, output) = await RunInOwnDirectory(
            ["--urls", $"http://127.0.0.1:{FreePort.Next()}"],
            new Dictionary<string, string> { ["Auth__SigningKey"] = "short" });
        Assert.NotEqual(0, exitCode);
        Assert.Contains("Auth:SigningKey must be at least", output);
    }

    [Fact]
    public async Task PasswordsAndTokensNeverReachTheLogEvenAtItsMostDetailedLevel()
    {
        // The two framework categories are set as well, because a level given for a more specific
        // category wins over the default.
        await using var server = await ServerProcess.Start(new Dictionary<string, string>
        {
            ["Logging__LogLevel__Default"] = "Trace",
            ["Logging__LogLevel__Microsoft.AspNetCore"] = "Trace",
            ["Logging__LogLevel__Microsoft.EntityFrameworkCore"] = "Trace",
        });
        var name = TestAccounts.NewName();
        var registered = await TestAccounts.Register(server, name);
        using var http = server.Http();
        var signIn = await http.PostAsJsonAsync(ServicePaths.SIGN_IN, new Credentials(name, TestAccounts.PASSWORD));
        var signedIn = (await signIn.Content.ReadFromJsonAsync<TokenPair>())!;
        var refreshed = await http.PostAsJsonAsync(ServicePaths.REFRESH, new RefreshRequest(signedIn.RefreshToken));
        var latest = (await refreshed.Content.ReadFromJsonAsync<TokenPair>())!;
        // The empty block connects to the hub and leaves again, so that the newest access token
        // has been used there too before the log is read.
        await using (await RoomProbe.Connect(server, latest))
        {
        }

        await Task.Delay(300);
        // Not finding a secret proves nothing on an empty log, so the log must first show the
        // refresh request.
        var log = await server.OutputOnceItContains("/account/refresh");
        Assert.Contains("/account/refresh", log);
        // The tokens cover the three ways of getting them: registration, sign-in and refresh.
        foreach (var secret in new[] { TestAccounts.PASSWORD, registered.AccessToken, registered.RefreshToken, signedIn.AccessToken, signedIn.RefreshToken, latest.AccessToken, latest.RefreshToken })
        {
            Assert.DoesNotContain(secret, log);
        }

        Assert.DoesNotContain(ServerProcess.SIGNING_KEY, log);
    }

    [Fact]
    public async Task TheHealthEndpointAnswersAndTheStatusCountsHubConnections()
    {
        await using var server = await ServerProcess.Start();
        using var http = server.Http();
        Assert.Equal("ok", await http.GetStringAsync(ServicePaths.HEALTH));
        await using var probe = await RoomProbe.SignIn(server);
        var status = (await http.GetFromJsonAsync<ServerStatus>(ServicePaths.STATUS))!;
        // The server may count the connection a little after the client sees it open, so the
        // status is polled up to 600 times, 100 ms apart, for about a minute. Any count but zero
        // ends the loop, and only then is exactly 1 required.
        for (var attempt = 0; attempt < 600 && status.Connections == 0; attempt++)
        {
            await Task.Delay(100);
            status = (await http.GetFromJsonAsync<ServerStatus>(ServicePaths.STATUS))!;
        }

        Assert.Equal(1, status.Connections);
        Assert.True(status.WorkingSetBytes > 0);
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(ServicePaths.HOUSE_ADS)).StatusCode);
    }

    [Fact]
    public async Task ADatabaseFromBeforeTheQuickMatchLanesGetsThemAtStartAndPlayersMeetInOneRoom()
    {
        var directory = ServerProcess.NewDirectory();
        var database = Path.Combine(directory, "old.db");
        try
        {
            // This first start creates the database and its tables. The process is stopped again
            // before the table is dropped, so that nothing else uses the file meanwhile.
            await (await ServerProcess.Start(databaseFile: database)).DisposeAsync();
            // Without pooling, closing the connection releases the file at once; a pooled one
            // could stay open and get in the way of deleting the folder.
            using (var connection = new SqliteConnection("Data Source=" + database + ";Pooling=False"))
            {
                connection.Open();
                using var drop = connection.CreateCommand();
                drop.CommandText = "DROP TABLE \"QuickMatchLanes\"";
                drop.ExecuteNonQuery();
            }

            await using var server = await ServerProcess.Start(databaseFile: database);
            await using var first = await RoomProbe.SignIn(server);
            await using var second = await RoomProbe.SignIn(server);
            // Both players ask for the same variant, one after the other, so the second must find
            // the room that the first opened.
            var a = await first.Connection.InvokeAsync<RoomJoin>(nameof(IRoomHub.QuickGame), 2);
            var b = await second.Connection.InvokeAsync<RoomJoin>(nameof(IRoomHub.QuickGame), 2);

            Assert.Equal(a.RoomId, b.RoomId);
        }
        finally
        {
            // Leaving the try block has already disposed the probes and then the server, so the
            // database file is no longer in use.
            Directory.Delete(directory, recursive: true);
        }
    }

    /// <summary>Runs the server with a database file in a folder of its own, removed afterwards.</summary>
    private static async Task<(int ExitCode, string Output)> RunInOwnDirectory(IReadOnlyList<string> args, Dictionary<string, string> settings)
    {
        var directory = ServerProcess.NewDirectory();
        try
        {
            settings["Storage__ConnectionString"] = "Data Source=" + Path.Combine(directory, "k.db");
            // Awaiting inside the try keeps the folder in place until the process has ended;
            // returning the bare task would delete it under the running server.
            return await ServerProcess.RunToEnd(args, settings);
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }
}
