/*
 * Tests GameManager through an app built on three replaceable services: a screen whose size the
 * test changes, an HTTP client that keeps requests unanswered, and preferences in memory. Create
 * passes the same instances to the app, so a test can alter the screen or answer a request after
 * start-up. Screen changes are noticed only as Advance moves time on, whereas connection results
 * arrive when the test calls the stored callback.
 */
using Kaudi.Core.Services;
using Kaudi.Engine;
using Kaudi.Engine.Platform;
using Kaudi.Engine.Storage;
using EventHandler = Kaudi.Core.Services.EventHandler;

namespace Kaudi.Core.Tests.Services;

public class GameManagerTests
{
    private readonly FixedScreen mScreen = new(1280, 720);
    private readonly PendingHttpClient mHttp = new();
    private readonly MemoryPrefsBackend mPrefs = new();

    [Fact]
    public void StartUpAimsAtSixtyFramesKeepsTheScreenAwakeAndTestsTheHealthAddressSilently()
    {
        var app = Create();

        Assert.Equal(60, app.GameManager.targetFrameRate);
        Assert.True(app.GameManager.keepScreenAwake);
        // Start-up itself sends one request, which is why tests that send another look at the last
        // entry.
        var (address, done) = Assert.Single(mHttp.Requests);
        Assert.Equal("http://127.0.0.1:5080/health", address);
        using var scope = new AppScope(app);
        // Any error text counts as no connection. The answer is given by hand inside the scope,
        // and no toast may follow because the start-up test is silent.
        done(new HttpResult("connection refused", ""));
        Assert.False(app.GameManager.isInternetConnection);
        Assert.False(app.Toast.isShowing);
    }

    [Fact]
    public void TheOfflineClientReportsNoConnectionWithoutAMessageAtStartUp()
    {
        var app = KaudiApp.CreateHeadless();

        Assert.False(app.GameManager.isInternetConnection);
        Assert.False(app.Toast.isShowing);
    }

    /// <summary>
    /// A null error means success. A failure shows the toast only when showInfo is true, yet the
    /// event is raised in all three cases.
    /// </summary>
    [Theory]
    [InlineData(null, true, true, false)]
    [InlineData("timed out", true, false, true)]
    [InlineData("timed out", false, false, false)]
    public void TheInternetTestAnnouncesItsResultAndToldOfAFailureWhenAsked(string? error, bool showInfo, bool connected, bool toast)
    {
        // Written before Create so that the address is already in the store when the app is built.
        mPrefs.Write(new Dictionary<string, PrefValue> { [GameManager.INTERNET_TEST_ADDRESS] = PrefValue.Of("http://127.0.0.1:9/ping") });
        var app = Create();
        using var scope = new AppScope(app);
        var heard = new List<bool>();
        EventHandler.onInternetConnectionStatusChanged += heard.Add;

        app.GameManager.TestInternetConnection(showInfo);
        var (address, done) = mHttp.Requests[^1];
        // Nothing may be announced while the request is still open; the event belongs to the
        // answer.
        Assert.Empty(heard);
        done(new HttpResult(error, ""));

        Assert.Equal("http://127.0.0.1:9/ping", address);
        Assert.Equal([connected], heard);
        Assert.Equal(connected, app.GameManager.isInternetConnection);
        Assert.Equal(toast, app.Toast.isShowing);
        if (toast)
        {
            Assert.Equal("इंटरनेट कनेक्शन नहीं है", app.Toast.text);
        }
    }

    [Fact]
    public void TurningTheWindowRaisesOneOrientationEventWithinAFifthOfASecond()
    {
        var app = Create();
        var heard = new List<ScreenUtil.Orientation>();
        // The scope is needed only to subscribe. The later Advance calls run outside it and the
        // app still reaches these listeners.
        using (new AppScope(app))
        {
            EventHandler.onScreenOrientationChanged += heard.Add;
        }

        app.Advance(0.5f);
        // The orientation found at start-up is not announced, only a change from it.
        Assert.Empty(heard);
        (mScreen.Width, mScreen.Height) = (720, 1280);
        app.Advance(0.2f);
        Assert.Equal([ScreenUtil.Orientation.Portrait], heard);
        app.Advance(1);
        // A further second in the same orientation must not repeat the event.
        Assert.Single(heard);
    }

    [Fact]
    public void TheResolutionEventComesForANewSizeButNotForWidthAndHeightSwapped()
    {
        var app = Create();
        var heard = new List<(float, float)>();
        using (new AppScope(app))
        {
            EventHandler.onScreenResolutionChanged += (w, h) => heard.Add((w, h));
            // The check is off by default, so without this line the new size would go unnoticed.
            app.GameManager.checkScreenResolutionChange = true;
        }

        (mScreen.Width, mScreen.Height) = (720, 1280);
        app.Advance(0.5f);
        // 1280x720 turned into 720x1280 is the same resolution rotated, so only an orientation
        // event would be due. The later 1600x900 differs in its sides and is announced.
        Assert.Empty(heard);
        (mScreen.Width, mScreen.Height) = (1600, 900);
        app.Advance(0.2f);
        Assert.Equal([(1600f, 900f)], heard);
    }

    [Fact]
    public void TheResolutionCheckIsOffFromStartUp()
    {
        var app = Create();
        var heard = 0;
        using (new AppScope(app))
        {
            EventHandler.onScreenResolutionChanged += (_, _) => heard++;
        }

        (mScreen.Width, mScreen.Height) = (1600, 900);
        app.Advance(1);
        Assert.Equal(0, heard);
    }

    [Fact]
    public void AfterQuittingTheScreenIsNoLongerWatched()
    {
        var app = Create();
        var heard = 0;
        using (new AppScope(app))
        {
            EventHandler.onScreenOrientationChanged += _ => heard++;
        }

        app.OnApplicationQuit();
        (mScreen.Width, mScreen.Height) = (720, 1280);
        app.Advance(1);
        Assert.Equal(0, heard);
        // Quitting must also empty the sequencer, so no repeating check remains to run on later
        // frames.
        Assert.Equal(0, app.Sequencer.Count);
    }

    [Fact]
    public void TheLogReportsExceptionsOnceUntilAnotherComesAndErrorsWithAPrefix()
    {
        var app = Create();
        using var scope = new AppScope(app);

        app.Log.Write("NullReferenceException: a", "at A", LogType.Exception);
        // An exact repeat directly after the first is dropped. The same exception at the end is
        // reported again, since other entries were logged in between.
        app.Log.Write("NullReferenceException: a", "at A", LogType.Exception);
        app.Log.Write("Internal error in the renderer", "", LogType.Error);
        app.Log.Write("just a message", "", LogType.Log);
        app.Log.Write("warned", "", LogType.Warning);
        app.Log.Write("texture missing", "at B", LogType.Error);
        app.Log.Write("NullReferenceException: a", "at A", LogType.Exception);

        Assert.Equal(
            ["NullReferenceException: a", "[LogType-Error]\r\ntexture missing", "NullReferenceException: a"],
            app.Errors.Select(e => e.Message));
        Assert.All(app.Errors, e => Assert.False(e.ShowToast));
    }

    private KaudiApp Create() => KaudiApp.Create(new EngineServices { Screen = mScreen, Http = mHttp, Prefs = mPrefs });

    /// <summary>
    /// Stores each callback without calling it, which lets a test look at the state before the
    /// answer and choose the result itself. POST requests go into the same list, but their bodies
    /// are not kept.
    /// </summary>
    private sealed class PendingHttpClient : IHttpClient
    {
        public List<(string Address, Action<HttpResult> Done)> Requests { get; } = [];

        public void Get(string address, Action<HttpResult> done) => Requests.Add((address, done));

        public void PostForm(string address, IReadOnlyList<KeyValuePair<string, string>> fields, Action<HttpResult> done) =>
            Requests.Add((address, done));

        public void PostJson(string address, string json, string? bearerToken, Action<HttpResult> done) => Requests.Add((address, done));
    }
}
