/*
 * Wraps a single HttpClient so that its asynchronous answers reach callers as HttpResult
 * callbacks. The public request methods only describe a request as a factory and hand it to Send,
 * which notes the current app and starts Complete without waiting for it. Complete builds and
 * sends the request, turns the answer or a caught failure into a result, and posts the callback to
 * the noted app. Requests share the client, its time-out and its size limit.
 */
using System.Net.Http.Headers;
using System.Text;
using Kaudi.Engine;
using Kaudi.Engine.Platform;

namespace Kaudi.Desktop.Net;

/// <summary>
/// HTTP over <see cref="HttpClient"/>. A request is made on an app's frame loop and its result is
/// posted back to that app, so it arrives in a later frame on the loop's thread. Only a 2xx answer
/// succeeds; any other status, a time-out or a network failure is an error.
/// </summary>
internal sealed class NetHttpClient : IHttpClient, IDisposable
{
    public static readonly TimeSpan DEFAULT_TIMEOUT = TimeSpan.FromSeconds(15);

    /// <summary>
    /// 1 &lt;&lt; 20 is 1,048,576 bytes. HttpClient throws HttpRequestException for a longer body,
    /// which Complete reports as an error result.
    /// </summary>
    private const int MAX_RESPONSE_BYTES = 1 << 20;

    private readonly HttpClient mClient;

    public NetHttpClient(TimeSpan timeout)
    {
        mClient = new HttpClient { Timeout = timeout, MaxResponseContentBufferSize = MAX_RESPONSE_BYTES };
    }

    public void Get(string address, Action<HttpResult> done) => Send(() => new HttpRequestMessage(HttpMethod.Get, address), done);

    public void PostForm(string address, IReadOnlyList<KeyValuePair<string, string>> fields, Action<HttpResult> done) =>
        Send(() => new HttpRequestMessage(HttpMethod.Post, address) { Content = new FormUrlEncodedContent(fields) }, done);

    public void PostJson(string address, string json, string? bearerToken, Action<HttpResult> done) =>
        Send(
            () =>
            {
                var request = new HttpRequestMessage(HttpMethod.Post, address) { Content = new StringContent(json, Encoding.UTF8, "application/json") };
                if (bearerToken is not null)
                {
                    request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearerToken);
                }

                return request;
            },
            done);

    public void Dispose() => mClient.Dispose();

    /// <summary>
    /// The body is passed on for a failed status too: 204 gives a null error, 404 gives "HTTP 404"
    /// with whatever text the server sent.
    /// </summary>
    private static async Task<HttpResult> Answer(HttpResponseMessage response)
    {
        var body = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
        var status = (int)response.StatusCode;
        return status is >= 200 and < 300 ? new HttpResult(null, body) : new HttpResult("HTTP " + status, body);
    }

    private void Send(Func<HttpRequestMessage> build, Action<HttpResult> done)
    {
        // Read before anything is awaited, because the code after an await may run on a pool
        // thread. Without an app there is nowhere to post the result, so the caller gets the
        // exception directly.
        var app = EngineApp.CurrentEngine ?? throw new InvalidOperationException("HTTP requests are made on an app's frame loop");
        _ = Complete(app, build, done);
    }

    private async Task Complete(EngineApp app, Func<HttpRequestMessage> build, Action<HttpResult> done)
    {
        HttpResult result;
        try
        {
            // Built inside the try, so a malformed address ends as an error result instead of an
            // exception lost in the discarded task.
            using var request = build();
            using var response = await mClient.SendAsync(request).ConfigureAwait(false);
            result = await Answer(response).ConfigureAwait(false);
        }
        catch (TaskCanceledException)
        {
            // HttpClient signals its own time-out with this exception type, and no cancellation
            // token is passed in.
            result = new HttpResult("timed out", "");
        }
        catch (Exception e) when (e is HttpRequestException or InvalidOperationException or UriFormatException or IOException)
        {
            result = new HttpResult(e.Message, "");
        }

        app.Post(() => done(result));
    }
}
