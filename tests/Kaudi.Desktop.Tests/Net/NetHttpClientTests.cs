/*
 * Tests NetHttpClient against a real HTTP server on the loopback address, hosted by the test class
 * itself. The constructor starts the listener and the Serve loop, which hands each request to
 * Answer, where the path picks the reply. On the client side, Request sends from inside the
 * headless app's context and ticks the app until the callback has run. It also checks that the
 * callback came on the ticking thread with that app current. Dispose lets go of a held answer and
 * closes the server before the clients.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Kaudi.Core;
using Kaudi.Desktop.Net;
using Kaudi.Engine;
using Kaudi.Engine.Platform;

namespace Kaudi.Desktop.Tests.Net;

public sealed class NetHttpClientTests : IDisposable
{
    // Bounds only a hang: on a busy machine a first answer can take seconds.
    private static readonly TimeSpan LIMIT = TimeSpan.FromSeconds(120);

    private readonly HttpListener mListener = new();
    private readonly string mBase;
    private readonly KaudiApp mApp = KaudiApp.CreateHeadless();
    /// <summary>
    /// Shorter than LIMIT, so a stuck request comes back as the client's own time-out error before
    /// the test gives up.
    /// </summary>
    private readonly NetHttpClient mClient = new(TimeSpan.FromSeconds(60));
    private readonly NetHttpClient mImpatientClient = new(TimeSpan.FromMilliseconds(500));
    /// <summary>
    /// Holds back the answer to "silent" until Dispose. Continuations run asynchronously so that
    /// completing it does not run the rest of Answer inside Dispose.
    /// </summary>
    private readonly TaskCompletionSource mReleaseSilent = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly List<string> mSeen = [];

    public NetHttpClientTests()
    {
        mBase = "http://127.0.0.1:" + FreePort() + "/";
        mListener.Prefixes.Add(mBase);
        mListener.Start();
        // The listener must already be started: Serve tests IsListening right away and would
        // otherwise return at once. The task is not awaited and ends when the listener closes.
        _ = Serve();
    }

    [Theory]
    [InlineData("status/200", null)]
    [InlineData("status/204", null)]
    [InlineData("status/404", "HTTP 404")]
    [InlineData("status/500", "HTTP 500")]
    public void OnlyATwoHundredAnswerSucceedsAndTheResultArrivesOnTheFrameLoop(string path, string? error)
    {
        var result = Request(done => mClient.Get(mBase + path, done));

        // A null error means success, and 204 counts as such even though it has no body.
        Assert.Equal(error, result.Error);
    }

    [Fact]
    public void AnAnswerThatNeverComesTimesOutOnTheFrameLoop()
    {
        var result = Request(done => mImpatientClient.Get(mBase + "silent", done));

        Assert.Equal("timed out", result.Error);
    }

    [Fact]
    public void ARefusedConnectionIsAnError()
    {
        // The port was free a moment ago and no listener is started on it, so connecting is
        // refused instead of timing out.
        var closed = "http://127.0.0.1:" + FreePort() + "/";

        Assert.NotNull(Request(done => mClient.Get(closed, done)).Error);
    }

    [Fact]
    public void FormsAreSentUrlEncodedAndJsonWithItsBearerToken()
    {
        var form = Request(done => mClient.PostForm(mBase + "echo", [new("a", "Kaudi"), new("ms", "x y|z§")], done));
        var json = Request(done => mClient.PostJson(mBase + "echo", "{\"n\":1}", "token-1", done));

        // The echo is content type, body and Authorization header, joined by spaces. A space is
        // encoded as +, | as %7C and § as its two UTF-8 bytes %C2%A7. The trailing space is there
        // because a form carries no Authorization header.
        Assert.Equal("application/x-www-form-urlencoded a=Kaudi&ms=x+y%7Cz%C2%A7 ", form.Body);
        Assert.Equal("application/json; charset=utf-8 {\"n\":1} Bearer token-1", json.Body);
    }

    public void Dispose()
    {
        // Released first so that a waiting Answer can run to its end; its write to a closed
        // response is caught there.
        mReleaseSilent.TrySetResult();
        mListener.Close();
        mClient.Dispose();
        mImpatientClient.Dispose();
    }

    private static int FreePort()
    {
        // Port 0 makes the system choose a free port. The number is read before the socket is
        // disposed, which frees the port for the caller.
        using var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        return ((IPEndPoint)socket.LocalEndpoint).Port;
    }

    /// <summary>Makes a request on the app's loop and ticks until its result comes; checks where it came.</summary>
    private HttpResult Request(Action<Action<HttpResult>> send)
    {
        HttpResult? result = null;
        EngineApp? deliveredIn = null;
        var thread = Environment.CurrentManagedThreadId;
        var deliveredOn = 0;
        // The request has to start with the app entered, since the result is expected back in the
        // app that was current at the send.
        using (mApp.Enter())
        {
            send(r =>
            {
                (result, deliveredIn, deliveredOn) = (r, EngineApp.CurrentEngine, Environment.CurrentManagedThreadId);
            });
        }

        var clock = Stopwatch.StartNew();
        while (result is null && clock.Elapsed < LIMIT)
        {
            // Real time must pass for the network, while the app is told of steady frames of a
            // sixtieth of a second.
            Thread.Sleep(5);
            mApp.Tick(1f / 60);
        }

        // Null here means that LIMIT ran out without a callback.
        Assert.NotNull(result);
        Assert.Same(mApp, deliveredIn);
        // Tick is called on this thread, so an equal id shows that the result waited for the frame
        // loop and was not delivered from a pool thread.
        Assert.Equal(thread, deliveredOn);
        return result.Value;
    }

    private async Task Serve()
    {
        while (mListener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await mListener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
            {
                // Closing the listener makes the pending wait throw, which is the normal end of
                // the loop.
                return;
            }

            // Not awaited, so a request held at "silent" does not keep the next one from being
            // accepted.
            _ = Answer(context);
        }
    }

    private async Task Answer(HttpListenerContext context)
    {
        var path = context.Request.Url!.AbsolutePath.Trim('/');
        var response = context.Response;
        var body = "ok";
        if (path.StartsWith("status/", StringComparison.Ordinal))
        {
            // For "/status/404" the trimmed path is "status/404" and the slice leaves "404".
            response.StatusCode = int.Parse(path["status/".Length..], System.Globalization.CultureInfo.InvariantCulture);
        }
        else if (path == "silent")
        {
            await mReleaseSilent.Task;
        }
        else if (path == "echo")
        {
            using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
            body = context.Request.ContentType + " " + await reader.ReadToEndAsync() + " " + context.Request.Headers["Authorization"];
        }

        // The client may have timed out and gone, or Dispose may have closed the listener, before
        // the answer is written. Neither should surface as an error from this unobserved task.
        try
        {
            // A 204 answer must not carry a body, so writing is skipped.
            if (response.StatusCode != 204)
            {
                var bytes = Encoding.UTF8.GetBytes(body);
                await response.OutputStream.WriteAsync(bytes);
            }

            response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
        {
        }
    }
}
