/*
 * Collects a user name and password and passes them to the caller's callback, without contacting
 * the service itself. Ask stores the two callbacks and opens the dialog; Submit or OnBack then
 * closes it and runs the matching one. Close clears both callbacks and the password, so whoever
 * calls it must first copy what is still needed.
 */
using Kaudi.Engine.Ui;

namespace Kaudi.Core.Ui;

/// <summary>The sign-in dialog of the online service: a user name and a password (drawn as dots); a name no account has is registered.</summary>
public sealed class OnlineSignInUI : INavigationScreen
{
    public const int NAME_LIMIT = 32;
    public const int PASSWORD_LIMIT = 128;

    private readonly KaudiApp mApp;
    private readonly UiInputField mName;
    private readonly UiInputField mPassword;
    private Action<string, string>? mSignIn;
    private Action? mCancel;

    public OnlineSignInUI(KaudiApp app)
    {
        mApp = app;
        (panel, var card) = DialogFields.TitledCard("OnlineSignInPanel", 640, "साइन-इन", "नया नाम हो तो खाता बन जाएगा");
        mName = card.Add(DialogFields.Field("NameInputField", "उपयोगकर्ता नाम", NAME_LIMIT));
        mName.Anchor(0.5f, 1).At(0, -200, 820, 100);
        mPassword = card.Add(DialogFields.Field("PasswordInputField", "पासवर्ड (कम से कम 8 अक्षर)", PASSWORD_LIMIT));
        mPassword.Masked = true;
        mPassword.Anchor(0.5f, 1).At(0, -320, 820, 100);
        var buttons = DialogFields.Buttons(card, "रद्द करें", "साइन-इन");
        buttons.Get<UiButton>("NegativeButton").Click += OnBack;
        buttons.Get<UiButton>("PositiveButton").Click += Submit;
        UiFactory.FitToCanvasWidth(card);
        app.Canvas.Root.Add(panel);
    }

    public UiElement panel { get; }

    /// <summary>Opens the dialog; <paramref name="signIn"/> gets the name and password, <paramref name="cancel"/> runs when the player gives up.</summary>
    public void Ask(Action<string, string> signIn, Action cancel)
    {
        mSignIn = signIn;
        mCancel = cancel;
        // Only the password is emptied; the name typed last time stays in its field.
        mPassword.Text = "";
        mApp.UIController.screens.Push(this);
        panel.SetAsLastSibling();
        mApp.Canvas.Focus(mName);
    }

    public void OnBack()
    {
        // Copied first because Close sets the field to null.
        var cancel = mCancel;
        Close();
        cancel?.Invoke();
    }

    private void Submit()
    {
        // Spaces around the name are dropped, while the password is passed on exactly as typed. If
        // either is empty, the dialog stays open with its callbacks intact.
        var name = mName.Text.Trim();
        if (name.Length == 0 || mPassword.Text.Length == 0)
        {
            mApp.Toast.Show("नाम और पासवर्ड लिखें", Toast.DURATION_SHORT);
            return;
        }

        var signIn = mSignIn;
        var password = mPassword.Text;
        Close();
        signIn?.Invoke(name, password);
    }

    private void Close()
    {
        mSignIn = null;
        mCancel = null;
        // Keeps the password from staying in the field after the dialog closes, whichever way it
        // was closed.
        mPassword.Text = "";
        mApp.UIController.screens.Pop(this);
    }
}
