using System.Numerics;
using Kaudi.Core.Ui;
using Kaudi.Engine.Platform;
using Kaudi.Engine.Sequencing;

namespace Kaudi.Core.Services;

/// <summary>
/// The application-wide manager: frame rate and screen wake for the host, the screen check with its
/// orientation and resolution events, the internet test, the camera's start values and the log hook.
/// </summary>
public sealed class GameManager
{
    public const int TARGET_FRAME_RATE = 60;
    public const float SCREEN_CHECK_INTERVAL = 0.2f;
    public const string INTERNET_TEST_ADDRESS = "internet_test_address";
    public const string DEFAULT_INTERNET_TEST_ADDRESS = "http://127.0.0.1:5080/health";
    public const string NO_INTERNET_CONNECTION_TEXT = "इंटरनेट कनेक्शन नहीं है";
    public const string SERVICE_ADDRESS = "service_address";
    public const string DEFAULT_SERVICE_ADDRESS = "http://127.0.0.1:5080";
    public const string FEEDBACK_SENT_TEXT = "आपकी प्रतिक्रिया हेतु आपको धन्यवाद";
    public const string FEEDBACK_FAILED_TEXT = "प्रतिक्रिया भेजी नहीं जा सकी, इंटरनेट कनेक्शन देख लें";

    /// <summary>How often one kind of report (script, method, the message's first line) is sent in a run.</summary>
    public const int SENDS_PER_KIND = 5;

    /// <summary>How many kinds of report are counted; reports of further kinds are no longer sent.</summary>
    public const int MAX_KINDS = 1024;

    private readonly KaudiApp mApp;
    private bool mCheckScreenOrientationChange;
    private ScreenUtil.Orientation mPrevScreenOrientation;
    private bool mCheckScreenResolutionChange;
    private int mScreenWidth;
    private int mScreenHeight;
    private bool mIsInternetConnection;
    private string mLastException = "";
    private readonly ErrorSender mErrorSender;
    private readonly Dictionary<string, int> mSentKinds = [];
    private Sequence? mScreenCheck;

    public GameManager(KaudiApp app)
    {
        mApp = app;
        mErrorSender = new ErrorSender(app);
    }

    public static GameManager Instance => KaudiApp.Current.GameManager;

    /// <summary>Frames per second the host aims at.</summary>
    public int targetFrameRate { get; private set; }

    /// <summary>Whether the host keeps the screen from dimming and sleeping.</summary>
    public bool keepScreenAwake { get; private set; }

    public float cameraStartFieldOfView { get; set; }

    /// <summary>Orthographic size at which the whole board is seen, set by each camera set-up.</summary>
    public float cameraStartOrthographicSize { get; private set; }

    /// <summary>The camera's board-plane position at the start size.</summary>
    public Vector2 cameraOffset { get; private set; }

    /// <summary>Whether the board camera follows the player's zoom and pan.</summary>
    public bool cameraControllerEnabled { get; set; }

    public bool isInternetConnection => mIsInternetConnection;

    /// <summary>Whether the screen check also reports size changes; off from start-up.</summary>
    public bool checkScreenResolutionChange
    {
        get => mCheckScreenResolutionChange;
        set
        {
            if (value && !mCheckScreenResolutionChange)
            {
                mScreenWidth = ScreenUtil.width;
                mScreenHeight = ScreenUtil.height;
            }

            mCheckScreenResolutionChange = value;
            StartScreenCheck();
        }
    }

    /// <summary>The address the internet test asks; a stored setting.</summary>
    public string internetTestAddress
    {
        get => SettingsKeys.InternetTestAddress.Read(mApp.Prefs);
        set => SettingsKeys.InternetTestAddress.Write(mApp.Prefs, value);
    }

    /// <summary>The maker's web service that error reports and feedback are posted to; a stored setting.</summary>
    public string serviceAddress
    {
        get => SettingsKeys.ServiceAddress.Read(mApp.Prefs).TrimEnd('/');
        set => SettingsKeys.ServiceAddress.Write(mApp.Prefs, value);
    }

    /// <summary>The error reports waiting to be sent again.</summary>
    public UnsentErrorStore unsentErrors => mErrorSender.Store;

    /// <summary>Raised after each camera set-up, so the camera controller takes the new values as targets.</summary>
    public event Action? CameraStartChanged;

    public void SetCameraStart(float orthographicSize, Vector2 offset)
    {
        cameraStartOrthographicSize = orthographicSize;
        cameraOffset = offset;
        CameraStartChanged?.Invoke();
    }

    /// <summary>When the scene has started: frame rate, screen wake, the screen check and a silent internet test.</summary>
    public void Start()
    {
        targetFrameRate = TARGET_FRAME_RATE;
        keepScreenAwake = true;
        mScreenWidth = ScreenUtil.width;
        mScreenHeight = ScreenUtil.height;
        mPrevScreenOrientation = ScreenUtil.screenOrientation;
        mCheckScreenOrientationChange = true;
        mCheckScreenResolutionChange = false;
        StartScreenCheck();
        TestInternetConnection(false);
    }

    /// <summary>When the application quits: the screen checks stop.</summary>
    public void OnApplicationQuit()
    {
        mCheckScreenOrientationChange = false;
        mCheckScreenResolutionChange = false;
        mApp.Sequencer.StopAll(this);
    }

    /// <summary>One request to the test address; the result is kept, announced and, when asked, a failure told.</summary>
    public void TestInternetConnection(bool showInfoIfNoConnection)
    {
        mApp.Services.Http.Get(internetTestAddress, result =>
        {
            mIsInternetConnection = result.Succeeded;
            EventHandler.InternetConnectionStatusChanged(result.Succeeded);
            if (result.Succeeded)
            {
                CheckForUnsentErrors();
            }
            else if (showInfoIfNoConnection)
            {
                mApp.Toast.Show(NO_INTERNET_CONNECTION_TEXT, Toast.DURATION_SHORT, true);
            }
        });
    }

    /// <summary>Posts an error report at once; one that cannot be sent is kept and sent again later.</summary>
    public void SendError(string script, string method, string message, string? stackTrace, string? gameInformation, string? multiplayerInformation) =>
        mErrorSender.Send(ErrorRecord.Create(mApp.Services.Device.Version, script, method, message, stackTrace, gameInformation, multiplayerInformation));

    /// <summary>Sends the kept error reports of this version again.</summary>
    public void CheckForUnsentErrors() => mErrorSender.SendUnsent();

    /// <summary>Posts the feedback; thanks and closes the feedback screen, or says it failed and lets it be sent again.</summary>
    public void SendFeedback(string email, string message)
    {
        var form = ServiceForms.Feedback(mApp.Services.Device, email, message);
        mApp.Services.Http.PostForm(serviceAddress + ServiceForms.FEEDBACK_PATH, form, result =>
        {
            var feedback = mApp.FeedbackUI;
            if (result.Succeeded)
            {
                mApp.Toast.Show(FEEDBACK_SENT_TEXT, Toast.DURATION_LONG);
                feedback.ClearFeedback();
                feedback.Hide();
            }
            else
            {
                mApp.Toast.Show(FEEDBACK_FAILED_TEXT, Toast.DURATION_LONG);
                feedback.EnableSend();
            }
        });
    }

    /// <summary>
    /// Reports a fault with the snapshots of the game and of the match; a snapshot that cannot be built
    /// is left out. Every report is recorded and logged, but one kind is sent only
    /// <see cref="SENDS_PER_KIND"/> times a run, so a flood (a peer sending garbage) neither floods the
    /// service nor costs two snapshots per text.
    /// </summary>
    public void ReportError(string script, string method, string message, string? stackTrace, bool showToast)
    {
        mApp.AddError(new ErrorReport(script, method, message, showToast));
        if (script.Length > 0)
        {
            mApp.Log.Info("error " + script + "." + method + ": " + message);
        }

        if (MaySend(script, method, message))
        {
            SendError(script, method, message, stackTrace, Snapshot(mApp.GameController.GetGameInformation), Snapshot(mApp.MultiplayerInformation));
        }
    }

    private bool MaySend(string script, string method, string message)
    {
        var lineEnd = message.IndexOfAny(['\r', '\n']);
        var kind = script + "." + method + ":" + (lineEnd < 0 ? message : message[..lineEnd]);
        if (mSentKinds.TryGetValue(kind, out var sent))
        {
            mSentKinds[kind] = Math.Min(sent + 1, SENDS_PER_KIND);
            return sent < SENDS_PER_KIND;
        }

        if (mSentKinds.Count >= MAX_KINDS)
        {
            return false;
        }

        mSentKinds[kind] = 1;
        return true;
    }

    /// <summary>
    /// Every message of the log: exceptions and errors (except the platform's internal ones) are
    /// reported, a repeat of the last reported message only once.
    /// </summary>
    public void HandleLog(string logString, string stackTrace, LogType type)
    {
        var error = type == LogType.Error && !logString.Contains("Internal error", StringComparison.Ordinal);
        if (type != LogType.Exception && !error)
        {
            return;
        }

        if (logString.Length > 0 && logString == mLastException)
        {
            return;
        }

        mLastException = logString;
        ReportError("", "", error ? "[LogType-Error]\r\n" + logString : logString, stackTrace, false);
    }

    private static string? Snapshot(Func<string?> build)
    {
        try
        {
            return build();
        }
        catch (Exception)
        {
            return null;
        }
    }

    private void StartScreenCheck()
    {
        if (mScreenCheck is { IsRunning: true })
        {
            return;
        }

        mScreenCheck = mApp.Sequencer.Start(ScreenCheck(), this);
    }

    private IEnumerator<Wait> ScreenCheck()
    {
        while (mCheckScreenOrientationChange || mCheckScreenResolutionChange)
        {
            if (mCheckScreenOrientationChange)
            {
                CheckOrientation();
            }

            if (mCheckScreenResolutionChange)
            {
                CheckResolution();
            }

            yield return Wait.Seconds(SCREEN_CHECK_INTERVAL);
        }
    }

    private void CheckOrientation()
    {
        var orientation = ScreenUtil.screenOrientation;
        if (orientation == mPrevScreenOrientation)
        {
            return;
        }

        mPrevScreenOrientation = orientation;
        if (mApp.Ads.bannerVisible || mApp.Ads.IsBannerLoading)
        {
            mApp.Ads.ReloadBanner();
        }

        EventHandler.ScreenOrientationChanged(orientation);
    }

    private void CheckResolution()
    {
        var width = ScreenUtil.width;
        var height = ScreenUtil.height;
        var changed = width != mScreenWidth || height != mScreenHeight;
        var turned = width == mScreenHeight && height == mScreenWidth;
        if (!changed || turned)
        {
            return;
        }

        mScreenWidth = width;
        mScreenHeight = height;
        EventHandler.ScreenResolutionChanged(width, height);
    }
}
