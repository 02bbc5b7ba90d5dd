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
        Assert.Equal(0, driver.App.Prefs.Load(GameController.PREF_SOUND, -1));
        Assert.Equal(MainMenuUI.SOUND_OFF_SPRITE, icon.Sprite);
    }

    [Fact]
    public void SoundOffAtStartShowsTheOffIcon()
    {
        var prefs = new Engine.Storage.MemoryPrefsBackend();
        prefs.Write(new Dictionary<string, Engine.Storage.PrefValue> { [GameController.PREF_SOUND] = Engine.Storage.PrefValue.Of(0) });

        var driver = new ScreenDriver(prefs: prefs);

        Assert.Equal(MainMenuUI.SOUND_OFF_SPRITE, driver.Get<UiImage>("MainMenuPanel/Top/SoundButton/Image").Sprite);
    }

    [Theory]
    [InlineData("Menu/Multiplayer/OnlineGameButton")]
    [InlineData("Top/AchievementsButton")]
    [InlineData("Top/LeaderboardButton")]
    public void ButtonsOfLaterFeaturesAreInPlaceButDisabled(string path)
    {
        var driver = new ScreenDriver();

        var button = driver.Get<UiButton>("MainMenuPanel/" + path);

        Assert.True(button.ActiveInHierarchy);
        Assert.False(button.Interactable);
    }
}
