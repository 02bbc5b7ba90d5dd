/*
 * Answers each request by calling done with one shared failed result before the method returns, so
 * callers must be ready for the callback during their own call.
 */
namespace Kaudi.Engine.Platform;

/// <summary>No network: every request fails at once.</summary>
public sealed class OfflineHttpClient : IHttpClient
{
    private static readonly HttpResult OFFLINE = new("offline", "");

    public void Get(string address, Action<HttpResult> done) => done(OFFLINE);

    public void PostForm(string address, IReadOnlyList<KeyValuePair<string, string>> fields, Action<HttpResult> done) => done(OFFLINE);

    public void PostJson(string address, string json, string? bearerToken, Action<HttpResult> done) => done(OFFLINE);
}
