/*
 * Covers the feedback dialog from the address rule to the handling of the server's reply. The
 * address tests call EmailAddress directly, with short, overlong and greatest-length input. The
 * dialog tests go through Open, which starts an app on the fake HTTP client and fills in both
 * fields; they then press send and answer the captured post themselves. This lets them look at the
 * dialog both while the request is pending and after it has succeeded or failed.
 */
using Kaudi.Core.Ui;
using Kaudi.Engine.Input;
using Kaudi.Engine.Platform;
using Kaudi.Engine.Ui;

namespace Kaudi.Core.Tests.Ui;

public class FeedbackUITests
{
    /// <summary>
    /// Prefix of the dialog's element paths; it ends in a slash so that names can be appended
    /// directly.
    /// </summary>
    private const string PANEL = "FeedbackPanel/Dialog/";

    /// <summary>
    /// Shared by Open and the assertions. xUnit creates a new instance of the class for each test
    /// case, so posts do not carry over.
    /// </summary>
    private readonly FakeHttpClient mHttp = new();

    [Theory]
    [InlineData("", true)]
    [InlineData("asha@example.com", true)]
    [InlineData("Asha.Rao+kaudi@Mail.Example.IN", true)]
    [InlineData("\"asha rao\"@example.com", true)]
    [InlineData("asha@[127.0.0.1]", true)]
    [InlineData("asha..rao@example.com", false)]
    [InlineData("asha@example.c", false)]
    [InlineData(".asha@example.com", false)]
    [InlineData("asha@", false)]
    [InlineData("asha", false)]
    [InlineData("asha@example", false)]
    public void AnAddressIsAcceptedWhenEmptyOrWellFormed(string address, bool accepted)
    {
        Assert.Equal(accepted, EmailAddress.IsAcceptable(address));
    }

    [Theory]
    [InlineData("a@", "a", "")]
    [InlineData("a@", "a-", "!")]
    [InlineData("", "a", "@")]
    [InlineData("\"", "a", "")]
    public void ACraftedAddressOfTenThousandCharactersIsRejected(string head, string repeated, string tail)
    {
        // The middle part is repeated as often as it fits. For "a@", "a-" and "!" that is 9997 / 2
        // = 4998 times, which makes 9999 characters, since the division rounds down.
        var text = head + string.Concat(Enumerable.Repeat(repeated, (10_000 - head.Length - tail.Length) / repeated.Length)) + tail;

        Assert.False(EmailAddress.IsAcceptable(text));
    }

    [Theory]
    [InlineData("a", "!", false)]
    [InlineData("a-a.", "!", false)]
    [InlineData("a.", "-", false)]
    [InlineData("ab.", "in", true)]
    public void AnAddressOfTheGreatestLengthIsCheckedByItsForm(string repeated, string tail, bool accepted)
    {
        // Fills the text up to the length limit, so that the form and not the length has to
        // decide; the last row shows that a well-formed address of this size is still accepted.
        var text = "a@" + string.Concat(Enumerable.Repeat(repeated, (EmailAddress.MAX_LENGTH - 2 - tail.Length) / repeated.Length)) + tail;

        // Whole repeats may fall short of the limit by up to one character less than the repeated
        // part, so a range is checked and not an exact length.
        Assert.InRange(text.Length, EmailAddress.MAX_LENGTH - repeated.Length, EmailAddress.MAX_LENGTH);
        Assert.Equal(accepted, EmailAddress.IsAcceptable(text));
    }

    [Fact]
    public void TheMainMenuButtonOpensTheDialogAndCancelOrBackCloseIt()
    {
        var driver = new ScreenDriver();
        driver.Click("MainMenuPanel/Top/FeedbackButton");
        Assert.True(driver.Visible("FeedbackPanel"));
        driver.Click(PANEL + "Buttons/NegativeButton");
        Assert.False(driver.Visible("FeedbackPanel"));
        driver.Click("MainMenuPanel/Top/FeedbackButton");
        // Escape must close only the dialog; the main menu behind it has to stay visible.
        driver.Press(Key.Escape);
        Assert.False(driver.Visible("FeedbackPanel"));
        Assert.True(driver.Visible("MainMenuPanel"));
    }

    [Theory]
    [InlineData("asha..rao@example.com", "message", FeedbackUI.EMAIL_INVALID_TEXT, true)]
    [InlineData("", "", FeedbackUI.FEEDBACK_EMPTY_TEXT, false)]
    [InlineData("asha@example.com", "", FeedbackUI.FEEDBACK_EMPTY_TEXT, false)]
    public void AWrongAddressOrAnEmptyMessageIsToldAndNothingIsSent(string email, string message, string toast, bool red)
    {
        var driver = Open(email, message);

        driver.Click(PANEL + "Buttons/PositiveButton");

        Assert.Empty(mHttp.Posts("/app/feedback"));
        Assert.Equal(toast, driver.App.Toast.text);
        // A wrong address is marked by a text colour other than the normal dark one. An empty
        // message leaves the colour of the address alone.
        Assert.Equal(red, driver.Get<UiInputField>(PANEL + "EmailInputField").TextColor != UiStyle.TextDark);
        // Nothing is under way after a refused attempt, so sending must stay possible for the
        // corrected text.
        Assert.True(driver.App.FeedbackUI.isSendEnabled);
    }

    [Fact]
    public void SentFeedbackIsThankedClearedAndClosed()
    {
        var driver = Open("", "बहुत अच्छा खेल");
        driver.Click(PANEL + "Buttons/PositiveButton");

        var post = Assert.Single(mHttp.Posts("/app/feedback"));
        Assert.Equal("http://127.0.0.1:5080/app/feedback", post.Address);
        // Compares names and order of the form fields, so adding or moving one in the app breaks
        // this test.
        Assert.Equal(["a", "av", "e", "m", "dm", "dt", "os"], post.Fields!.Select(f => f.Key));
        Assert.Equal(["", "बहुत अच्छा खेल"], [post.Field("e"), post.Field("m")]);
        // Sending stays off while the reply is pending, which keeps a second click from posting
        // the same message again.
        Assert.False(driver.App.FeedbackUI.isSendEnabled);
        // The reply runs the app's own handler, which updates toast and dialog, so it is delivered
        // inside the app's scope.
        using (driver.App.Enter())
        {
            post.Answer(FakeHttpClient.OK);
        }

        Assert.Equal("आपकी प्रतिक्रिया हेतु आपको धन्यवाद", driver.App.Toast.text);
        Assert.False(driver.Visible("FeedbackPanel"));
        Assert.Equal("", driver.Get<UiInputField>(PANEL + "FeedbackInputField").Text);
    }

    [Fact]
    public void FeedbackThatCouldNotBeSentStaysAndCanBeSentAgain()
    {
        var driver = Open("asha@example.com", "message");
        driver.Click(PANEL + "Buttons/PositiveButton");
        using (driver.App.Enter())
        {
            // The first argument is the error; with it set, the dialog must keep its text and
            // allow another attempt.
            Assert.Single(mHttp.Posts("/app/feedback")).Answer(new HttpResult("HTTP 500", ""));
        }

        Assert.Equal("प्रतिक्रिया भेजी नहीं जा सकी, इंटरनेट कनेक्शन देख लें", driver.App.Toast.text);
        Assert.True(driver.Visible("FeedbackPanel"));
        Assert.True(driver.App.FeedbackUI.isSendEnabled);
        Assert.Equal("message", driver.Get<UiInputField>(PANEL + "FeedbackInputField").Text);
    }

    private ScreenDriver Open(string email, string message)
    {
        var driver = new ScreenDriver(http: mHttp);
        using (driver.App.Enter())
        {
            // Answers whatever was requested during the start, so that the dialog tests deal with
            // their own post only.
            mHttp.AnswerAll(FakeHttpClient.OK);
        }

        driver.Click("MainMenuPanel/Top/FeedbackButton");
        // The texts are set on the fields directly and not typed, so no keyboard input is involved
        // here.
        driver.Get<UiInputField>(PANEL + "EmailInputField").Text = email;
        driver.Get<UiInputField>(PANEL + "FeedbackInputField").Text = message;
        return driver;
    }
}
