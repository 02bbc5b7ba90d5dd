using System.Net.Http.Headers;
using System.Net.Http.Json;

namespace Kaudi.Links.Online;

/// <summary>
/// Calls on the online service as the signed-in player: the request runs on a pool thread with the
/// current access token, and its answer (null when there was none, a refusal or no token) is handed
/// to the frame loop through <c>post</c>.
/// </summary>
internal sealed class ServiceHttp(HttpClient http, Func<Task<string?>> accessToken, Action<Action> post)
{
    public void Post<TAnswer>(string path, object? body, Action<TAnswer?> done) where TAnswer : class =>
        Send(HttpMethod.Post, path, body, done);

    public void Get<TAnswer>(string path, Action<TAnswer?> done) where TAnswer : class =>
        Send(HttpMethod.Get, path, null, done);

    private void Send<TAnswer>(HttpMethod method, string path, object? body, Action<TAnswer?> done) where TAnswer : class
    {
        _ = Task.Run(async () =>
        {
            var answer = await Quietly<TAnswer>(method, path, body);
            post(() => done(answer));
        });
    }

    private async Task<TAnswer?> Quietly<TAnswer>(HttpMethod method, string path, object? body) where TAnswer : class
    {
        try
        {
            if (await accessToken() is not { } token)
            {
                return null;
            }

            using var request = new HttpRequestMessage(method, path);
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            if (body != null)
            {
                request.Content = JsonContent.Create(body);
            }

            using var response = await http.SendAsync(request);
            return response.IsSuccessStatusCode ? await response.Content.ReadFromJsonAsync<TAnswer>() : null;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException or InvalidOperationException)
        {
            return null;
        }
    }
}
