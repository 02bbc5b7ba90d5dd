namespace Kaudi.Engine.Platform;

/// <summary>HTTP requests whose completion is reported on the frame loop.</summary>
public interface IHttpClient
{
    void Get(string address, Action<HttpResult> done);

    void PostForm(string address, IReadOnlyList<KeyValuePair<string, string>> fields, Action<HttpResult> done);
}
