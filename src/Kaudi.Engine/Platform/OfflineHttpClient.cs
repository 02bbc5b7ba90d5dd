namespace Kaudi.Engine.Platform;

/// <summary>No network: every request fails at once.</summary>
public sealed class OfflineHttpClient : IHttpClient
{
    public void Get(string address, Action<HttpResult> done) => done(new HttpResult("offline", ""));

    public void PostForm(string address, IReadOnlyList<KeyValuePair<string, string>> fields, Action<HttpResult> done) =>
        done(new HttpResult("offline", ""));
}
