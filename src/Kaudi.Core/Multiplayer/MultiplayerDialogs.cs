/*
 * Builds the match's three modal panels once, adds them to the canvas root, and later only fills,
 * shows and hides them. A Show method writes the content first, then pushes the panel on the
 * screen stack and takes the input lock; the matching Hide method pops the panel and releases the
 * lock, so the two belong in pairs. The connection panels leave the match through their one
 * visible button. The version panel serves two cases, and the case chosen when it is shown decides
 * what its positive button does later.
 */
using Kaudi.Core.Ui;
using Kaudi.Engine.Ui;

namespace Kaudi.Core.Multiplayer;

/// <summary>
/// The match's three dialogs: the connection problem, the host's connection check, and a different
/// application version. Each holds the board's input lock while it is shown and stands on the screen
/// stack, where back does nothing; remote names are shown as typed, never as markup.
/// </summary>
public sealed class MultiplayerDialogs
{
    /// <summary>
    /// Shown when the other side has the newer version: the text tells the local player that their
    /// own game is the old one.
    /// </summary>
    public const string NEWER_VERSION_TEXT = "आप गेम केे पुरानेे संस्करण का उपयोग कर रहे हैं, जिससे संवाद में परेशानी हो सकती है। कृपया ध्यान दें कि इसके चलते, ठीक से गेम खेलने में दिक्कत हो सकती है। हमारा परामर्श है कि आप गेम को अपडेट कर लें।";

    private readonly KaudiApp mApp;
    /// <summary>
    /// One hold object per dialog, used for both Take and Release, keeps the dialogs' claims on the
    /// input lock apart when two of them overlap.
    /// </summary>
    private readonly object mConnectionProblemHold = new();
    private readonly object mHostConnectionInfoHold = new();
    private readonly object mDifferentVersionHold = new();
    /// <summary>
    /// Maps a panel to its stack entry. The entry is created once in the constructor, so Push and
    /// Pop get the same object; a panel missing here would make Open and Close throw.
    /// </summary>
    private readonly Dictionary<UiElement, INavigationScreen> mOnStack = [];
    /// <summary>
    /// Set by ShowDifferentAppVersion and read by ConfirmDifferentAppVersion: true when the other
    /// participant has the older version.
    /// </summary>
    private bool mOlderPeer;

    public MultiplayerDialogs(KaudiApp app, Multiplayer match)
    {
        mApp = app;
        connectionProblemPanel = UiFactory.Dialog("ConnectionProblemPanel", "", "खेल छोड़ें", "");
        connectionProblemPanel.Get<UiButton>("Dialog/Buttons/PositiveButton").SetActive(false);
        // The click only calls LeaveMatch; the panel itself closes through HideConnectionProblem.
        connectionProblemPanel.Get<UiButton>("Dialog/Buttons/NegativeButton").Click += match.LeaveMatch;
        hostConnectionInfoPanel = UiFactory.Dialog("HostConnectionInfoPanel", "कनेक्शन की जाँच हो रही है...", "खेल छोड़ें", "");
        hostConnectionInfoPanel.Get<UiButton>("Dialog/Buttons/PositiveButton").SetActive(false);
        hostConnectionInfoPanel.Get<UiButton>("Dialog/Buttons/NegativeButton").Click += match.LeaveMatch;
        // Empty container that ShowHostConnectionInfo fills with one row per participant; its name
        // is part of the path used to find it again.
        var participants = hostConnectionInfoPanel.Get<UiElement>("Dialog").Add(new UiElement("Participants"));
        participants.Layout = new UiVerticalLayout { StretchWidth = false, Spacing = 8 };
        participants.Anchor(0.5f, 0.5f).At(0, 0, 820, 200);
        UiFactory.Narrow(participants, 900);
        differentAppVersionPanel = UiFactory.Dialog("DifferentAppVersionPanel", "", "बंद करें", "ठीक है");
        var toggle = differentAppVersionPanel.Get<UiElement>("Dialog").Add(UiFactory.Toggle("Toggle", "फिर न दिखाएँ", 600));
        toggle.Anchor(0.5f, 0).At(0, 170, 600, 90);
        differentAppVersionPanel.Get<UiButton>("Dialog/Buttons/NegativeButton").Click += HideDifferentAppVersion;
        differentAppVersionPanel.Get<UiButton>("Dialog/Buttons/PositiveButton").Click += ConfirmDifferentAppVersion;
        app.Canvas.Root.Add(connectionProblemPanel);
        app.Canvas.Root.Add(hostConnectionInfoPanel);
        app.Canvas.Root.Add(differentAppVersionPanel);
        foreach (var dialog in new[] { connectionProblemPanel, hostConnectionInfoPanel, differentAppVersionPanel })
        {
            mOnStack[dialog] = new BackIgnored(dialog);
        }
    }

    public UiElement connectionProblemPanel { get; }

    public UiElement hostConnectionInfoPanel { get; }

    public UiElement differentAppVersionPanel { get; }

    public bool ConnectionProblemActive => connectionProblemPanel.ActiveSelf;

    public bool HostConnectionInfoActive => hostConnectionInfoPanel.ActiveSelf;

    public bool DifferentAppVersionActive => differentAppVersionPanel.ActiveSelf;

    /// <summary>Opened by the newer-version dialog's button: the application's page in the store.</summary>
    public event Action? OpenStorePage;

    public void ShowConnectionProblem(string text)
    {
        connectionProblemPanel.Get<UiText>("Dialog/Text").Text = text;
        Open(connectionProblemPanel);
        mApp.GameController.InputLock.Take(mConnectionProblemHold);
    }

    public void HideConnectionProblem()
    {
        Close(connectionProblemPanel);
        mApp.GameController.InputLock.Release(mConnectionProblemHold);
    }

    public void ShowHostConnectionInfo(IReadOnlyList<MultiplayerParticipant> participants)
    {
        var list = hostConnectionInfoPanel.Get<UiElement>("Dialog/Participants");
        // Rows of an earlier check must go first, or names would appear twice and old ticks would
        // remain.
        list.ClearChildren();
        foreach (var participant in participants)
        {
            var line = list.Add(new UiElement("Participant"));
            line.At(0, 0, 820, 60);
            line.Add(UiFactory.Text("Text", RichTextEscape.Escape(participant.name), UiStyle.BODY_SIZE)).At(0, 0, 700, 60);
            // Spinner and tick share the same place at the right edge; the tick starts hidden and
            // the two are swapped once the participant has answered.
            line.Add(UiFactory.Text("Spinner", "…", UiStyle.BODY_SIZE)).Anchor(1, 0.5f).At(-30, 0, 60, 60);
            var tick = line.Add(UiFactory.Text("Image", "✓", UiStyle.BODY_SIZE));
            tick.Anchor(1, 0.5f).At(-30, 0, 60, 60);
            tick.SetActive(false);
        }

        Open(hostConnectionInfoPanel);
        mApp.GameController.InputLock.Take(mHostConnectionInfoHold);
    }

    /// <summary>
    /// Finds the row by its displayed text, so the name must be escaped exactly as
    /// ShowHostConnectionInfo did; a raw name with markup characters could miss its row. Without a
    /// matching row nothing changes.
    /// </summary>
    public void SetHostConnectionInfoConnected(MultiplayerParticipant participant)
    {
        var name = RichTextEscape.Escape(participant.name);
        foreach (var line in hostConnectionInfoPanel.Get<UiElement>("Dialog/Participants").Children)
        {
            if (line.Find("Text") is UiText text && text.Text == name)
            {
                line.Find("Spinner")?.SetActive(false);
                line.Find("Image")?.SetActive(true);
                return;
            }
        }
    }

    public void HideHostConnectionInfo()
    {
        Close(hostConnectionInfoPanel);
        mApp.GameController.InputLock.Release(mHostConnectionInfoHold);
    }

    /// <summary>
    /// With isNewerVersion true the player sees the update text, an update button and a close
    /// button, without the toggle. With false, the named participant is the older one: mOlderPeer
    /// becomes true, only the OK button stays, and the toggle for not showing the dialog again
    /// appears.
    /// </summary>
    public void ShowDifferentAppVersion(string name, bool isNewerVersion)
    {
        mOlderPeer = !isNewerVersion;
        differentAppVersionPanel.Get<UiText>("Dialog/Text").Text = isNewerVersion
            ? NEWER_VERSION_TEXT
            : "खिलाड़ी <b>" + RichTextEscape.Escape(name) + "</b> गेम केे पुरानेे संस्करण का उपयोग कर रहे हैं, जिससे संवाद में परेशानी हो सकती है। कृपया ध्यान दें कि इसके चलते, ठीक से गेम खेलने में दिक्कत हो सकती है।";
        var positive = differentAppVersionPanel.Get<UiButton>("Dialog/Buttons/PositiveButton");
        // The caption is expected as the button's first child; otherwise the button keeps the
        // label it has.
        if (positive.Children.Count > 0 && positive.Children[0] is UiText label)
        {
            label.Text = isNewerVersion ? "अपडेट करें" : "ठीक है";
        }

        differentAppVersionPanel.Get<UiButton>("Dialog/Buttons/NegativeButton").SetActive(isNewerVersion);
        differentAppVersionPanel.Get<UiToggle>("Dialog/Toggle").SetActive(!isNewerVersion);
        Open(differentAppVersionPanel);
        mApp.GameController.InputLock.Take(mDifferentVersionHold);
    }

    public void HideDifferentAppVersion()
    {
        Close(differentAppVersionPanel);
        mApp.GameController.InputLock.Release(mDifferentVersionHold);
    }

    /// <summary>
    /// Covers the two connection dialogs, whether or not they are shown; the version dialog stays
    /// until one of its own buttons closes it.
    /// </summary>
    public void HideAll()
    {
        HideConnectionProblem();
        HideHostConnectionInfo();
    }

    /// <summary>
    /// Closes the dialog in both cases, then acts on the stored one. For an older peer the
    /// preference is written only if the toggle is on, so a plain OK leaves it untouched. Otherwise
    /// the store event is raised, which does nothing without a subscriber.
    /// </summary>
    private void ConfirmDifferentAppVersion()
    {
        HideDifferentAppVersion();
        if (mOlderPeer)
        {
            if (differentAppVersionPanel.Get<UiToggle>("Dialog/Toggle").IsOn)
            {
                mApp.Prefs.Save(Multiplayer.APP_VERSION_IGNORE_DIALOG, true);
            }
        }
        else
        {
            OpenStorePage?.Invoke();
        }
    }

    private void Open(UiElement dialog) => mApp.UIController.screens.Push(mOnStack[dialog]);

    private void Close(UiElement dialog) => mApp.UIController.screens.Pop(mOnStack[dialog]);

    /// <summary>A dialog of the match on the screen stack: back leaves it open (only its buttons close it).</summary>
    private sealed class BackIgnored(UiElement dialog) : INavigationScreen
    {
        public UiElement panel { get; } = dialog;

        public void OnBack()
        {
        }
    }
}
