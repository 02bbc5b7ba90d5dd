/*
 * Offers a retry while the connection is down. RetryConnection starts a test, turns the spinner on
 * and locks the button; the answer comes back through the static onInternetConnectionStatusChanged
 * event, where OnTested undoes both and closes the dialog on success. Any raise of that event
 * lands there, whoever started the test.
 */
using Kaudi.Engine.Ui;
using EventHandler = Kaudi.Core.Services.EventHandler;

namespace Kaudi.Core.Ui;

/// <summary>The dialog that says the internet cannot be reached and offers to try again.</summary>
public sealed class NoInternetConnectionUI
{
    private readonly KaudiApp mApp;
    private readonly UiButton mRetryButton;
    private readonly UiImage mBusyImage;

    public NoInternetConnectionUI(KaudiApp app)
    {
        mApp = app;
        panel = UiFactory.Dialog("NoInternetConnectionPanel", "इंटरनेट कनेक्शन नहीं है", "बंद करें", "फिर कोशिश करें", "RetryButton");
        panel.Get<UiButton>("Dialog/Buttons/NegativeButton").Click += Hide;
        mRetryButton = panel.Get<UiButton>("Dialog/Buttons/RetryButton");
        mRetryButton.Click += RetryConnection;
        mBusyImage = mRetryButton.Add(new UiImage("Image", "spinner") { Color = UiStyle.TextDark });
        mBusyImage.Anchor(1, 0.5f).At(-16, 0, 48, 48);
        mBusyImage.SetActive(false);
        EventHandler.onInternetConnectionStatusChanged += OnTested;
        app.Canvas.Root.Add(panel);
    }

    public static NoInternetConnectionUI Instance => KaudiApp.Current.NoInternetConnectionUI;

    public UiElement panel { get; }

    public void Show() => panel.SetActive(true);

    public void Hide()
    {
        panel.SetActive(false);
        // The spinner goes off here too, so a dialog closed in the middle of a test does not
        // reopen with it turning; the retry button stays locked until OnTested runs.
        mBusyImage.SetActive(false);
    }

    /// <summary>Tests the connection again without a toast; the answer comes as the connection event.</summary>
    public void RetryConnection()
    {
        mApp.GameManager.TestInternetConnection(false);
        mBusyImage.SetActive(true);
        // Locked so that a second click cannot start another test before the answer to this one.
        mRetryButton.Interactable = false;
    }

    private void OnTested(bool connected)
    {
        mBusyImage.SetActive(false);
        mRetryButton.Interactable = true;
        if (connected)
        {
            Hide();
        }
    }
}
