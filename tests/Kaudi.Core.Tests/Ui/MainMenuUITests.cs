/*
 * Checks the main menu from the player's side: each test builds its own ScreenDriver, clicks
 * buttons by their scene path and reads the effect back from the shell, the toast, the stored
 * preferences or the icon sprites. Anything that must differ from the defaults is put in place
 * before the click or handed to the driver's constructor. Sign-in runs against a fake room service
 * whose completion callback the test calls itself, so the state between request and answer can be
 * examined.
 */
using Kaudi.Core.Game;
using Kaudi.Core.Ui;
using Kaudi.Engine.Ui;

namespace Kaudi.Core.Tests.Ui;

public class MainMenuUITests
{
    [Fact]
    public void ShareCopiesTheNameAndPageAndSaysSo()
    {
        var driver = new ScreenDriver();

        driver.Click("MainMenuPanel/Bottom/Right/AndroidShare");

        Assert.Equal("कौड़ी - https://kaudi.example.org/", driver.Shell.Clipboard);
        Assert.Equal(MainMenuUI.SHARED_TEXT, driver.App.Toast.text);
    }

    [Fact]
    public void RateAndMoreGamesOpenTheConfiguredPages()
    {
        var driver = new ScreenDriver();
        // Two different addresses are needed: the list comparison below then fails if the buttons
        // are swapped, open the same page or open one twice.
        driver.App.MainMenuUI.links = new AppLinks { appPageAddress = "https://a.example/", publisherPageAddress = "https://b.example/" };

        driver.Click("MainMenuPanel/Bottom/Right/Rate");
        driver.Click("MainMenuPanel/Bottom/Right/MoreGames");

        Assert.Equal(["https://a.example/", "https://b.example/"], driver.Shell.OpenedAddresses);
    }

    [Fact]
    public void SoundSwitchStoresTheSettingAndShowsItsIcon()
    {
        var driver = new ScreenDriver();
        var icon = driver.Get<UiImage>("MainMenuPanel/Top/SoundButton/Image");
        Assert.Equal(MainMenuUI.SOUND_ON_SPRITE, icon.Sprite);

        driver.Click("MainMenuPanel/Top/SoundButton");

        Assert.False(driver.App.GameController.Sound);
        // The fallback of -1 differs from the expected 0, so a setting that was never written
        // fails here instead of passing as switched off.
        Assert.Equal(0, driver.App.Prefs.Load(GameController.PREF_SOUND, -1));
        Assert.Equal(MainMenuUI.SOUND_OFF_SPRITE, icon.Sprite);
    }

    [Fact]
    public void SoundOffAtStartShowsTheOffIcon()
    {
        var prefs = new Engine.Storage.MemoryPrefsBackend();
        // The stored value has to exist before the driver is built, because the icon is checked
        // without any click that could refresh it.
        prefs.Write(new Dictionary<string, Engine.Storage.PrefValue> { [GameController.PREF_SOUND] = Engine.Storage.PrefValue.Of(0) });

        var driver = new ScreenDriver(prefs: prefs);

        Assert.Equal(MainMenuUI.SOUND_OFF_SPRITE, driver.Get<UiImage>("MainMenuPanel/Top/SoundButton/Image").Sprite);
    }

    [Fact]
    public void TheOnlineButtonOpensTheOnlineScreenWithOnlySignInWhileSignedOut()
    {
        var driver = new ScreenDriver();

        driver.Click("MainMenuPanel/Menu/Multiplayer/OnlineGameButton");

        Assert.True(driver.Visible("OnlineGamePanel/MenuPanel/SignInButton"));
        Assert.False(driver.Visible("OnlineGamePanel/MenuPanel/MiddlePanel"));
    }

    [Theory]
    [InlineData("Top/AchievementsButton")]
    [InlineData("Top/LeaderboardButton")]
    public void RecordsAskedForWithoutSignInBringTheSignInButtonBackWithAToast(string path)
    {
        var driver = new ScreenDriver();
        // Hidden first, so that finding it visible after the click proves the click brought it
        // back.
        driver.Find("MainMenuPanel/Top/SignInButton").SetActive(false);

        driver.Click("MainMenuPanel/" + path);

        Assert.True(driver.Visible("MainMenuPanel/Top/SignInButton"));
        Assert.Equal(OnlineGameUI.NOT_SIGNED_IN_TEXT, driver.App.Toast.text);
        Assert.False(driver.App.OnlineRecordsUI.panel.ActiveSelf);
    }

    [Fact]
    public void TheSignInButtonIsBusyWhileSigningInAndGoesAwayOnceSignedIn()
    {
        var driver = new ScreenDriver();
        var rooms = new Multiplayer.Links.FakeRoomService();
        driver.Run(() =>
        {
            driver.App.OnlineGame.Install(rooms);
            return 0;
        });

        driver.Click("MainMenuPanel/Top/SignInButton");
        Assert.True(driver.Visible("MainMenuPanel/Top/SignInButton/SigningImage"));
        Assert.False(driver.Get<UiButton>("MainMenuPanel/Top/SignInButton").Interactable);
        // Comparing the whole list also rules out a second request or any other call to the
        // service.
        Assert.Equal(["Authenticate"], rooms.Calls);

        driver.Run(() =>
        {
            // The answer arrives only now, after the busy state was checked; the callback must
            // already have been set by the click above.
            rooms.SignInCompleted!(true);
            return 0;
        });

        Assert.False(driver.Visible("MainMenuPanel/Top/SignInButton"));
        Assert.Equal(MainMenuUI.SIGNED_IN_TEXT, driver.App.Toast.text);
    }
}
