namespace Kaudi.Engine.Platform;

/// <summary>HTTP requests whose completion is reported on the frame loop; only a 2xx answer succeeds.</summary>
public interface IHttpClient
{
    void Get(string address, Action<HttpResult> done);

    void PostForm(string address, IReadOnlyList<KeyValuePair<string, string>> fields, Action<HttpResult> done);

    /// <summary>Posts a JSON body, with the bearer token when one is given.</summary>
    void PostJson(string address, string json, string? bearerToken, Action<HttpResult> done);
}
