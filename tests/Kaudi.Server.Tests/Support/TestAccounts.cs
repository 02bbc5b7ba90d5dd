/*
 * Creates accounts through the server's own registration endpoint and builds HTTP clients that
 * carry their tokens. Names join a counter with eight random hex digits, as in t1_3fa85c07, so
 * they differ within a run and between runs on a kept database.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Kaudi.Contracts;
using Kaudi.Contracts.Accounts;

namespace Kaudi.Server.Tests.Support;

public static class TestAccounts
{
    public const string PASSWORD = "a-long-test-password";
    /// <summary>
    /// Raised with Interlocked because tests may run in parallel.
    /// </summary>
    private static int mCount;

    /// <summary>A user name no other test uses.</summary>
    public static string NewName() => $"t{Interlocked.Increment(ref mCount)}_{Guid.NewGuid().ToString("N")[..8]}";

    public static async Task<TokenPair> Register(ServerProcess server, string? name = null)
    {
        using var http = server.Http();
        var response = await http.PostAsJsonAsync(ServicePaths.REGISTER, new Credentials(name ?? NewName(), PASSWORD));
        // A refused registration, such as a taken name, throws here.
        response.EnsureSuccessStatusCode();
        return (await response.Content.ReadFromJsonAsync<TokenPair>())!;
    }

    public static HttpClient SignedIn(ServerProcess server, string accessToken)
    {
        var http = server.Http();
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", accessToken);
        return http;
    }
}
