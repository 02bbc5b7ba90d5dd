/*
 * Tests the settings screen in both directions: stored values must show on the toggles, and clicks
 * must reach the preferences while the screen is still open. Open fills a memory store, starts the
 * app on it and goes to the settings, so a test begins with the stored state already applied. The
 * fast animations switch also locks the computer's switch on, without touching that switch's
 * stored value.
 */
using Kaudi.Core.Ui;
using Kaudi.Engine.Scene;
using Kaudi.Engine.Storage;
using Kaudi.Engine.Ui;

namespace Kaudi.Core.Tests.Ui;

public class SettingsUITests
{
    private const string OPTIONS = "SettingsPanel/ScrollView/Viewport/Content/";

    [Fact]
    public void FastAnimationsLockTheComputerSwitchOnAndFreeingItShowsTheStoredValue()
    {
        // The computer's switch starts from a stored 0, so that the lock showing it on can be told
        // apart from a change of the stored value.
        var driver = Open(new() { [SettingsUI.FAST_AI_ANIMATIONS] = PrefValue.Of(0) });
        var fastAI = driver.Get<UiToggle>(OPTIONS + "FastAIAnimationsToggle");
        Assert.True(fastAI.Interactable);

        driver.Click(OPTIONS + "FastAnimationsToggle");

        Assert.True(fastAI.IsOn);
        Assert.False(fastAI.Interactable);
        Assert.Equal(UiStyle.LockedCheck, driver.Get<UiImage>(OPTIONS + "FastAIAnimationsToggle/Background/Checkmark").Color);
        // A result other than null means the click was refused, as expected of a locked toggle.
        Assert.NotNull(driver.Run(() => driver.App.Canvas.TryClick(OPTIONS + "FastAIAnimationsToggle")));
        // The lock changes the display alone: the toggle shows on while the store keeps 0. The
        // default of -1 would reveal a missing key.
        Assert.Equal(0, driver.App.Prefs.Load(SettingsUI.FAST_AI_ANIMATIONS, -1));
        Assert.Equal(1, driver.App.Prefs.Load(SettingsUI.FAST_ANIMATIONS, -1));

        driver.Click(OPTIONS + "FastAnimationsToggle");

        // Unlocking brings the toggle back to the stored 0.
        Assert.False(fastAI.IsOn);
        Assert.True(fastAI.Interactable);
        Assert.Equal(Color.Black, driver.Get<UiImage>(OPTIONS + "FastAIAnimationsToggle/Background/Checkmark").Color);
    }

    [Fact]
    public void StoredFastAnimationsShowTheLockAtStart()
    {
        var driver = Open(new() { [SettingsUI.FAST_ANIMATIONS] = PrefValue.Of(1) });

        var fastAI = driver.Get<UiToggle>(OPTIONS + "FastAIAnimationsToggle");
        Assert.True(fastAI.IsOn);
        Assert.False(fastAI.Interactable);
    }

    [Theory]
    [InlineData(2, "3DToggle")]
    [InlineData(1, "2DToggle")]
    [InlineData(3, "2DToggle")]
    [InlineData(0, "2DToggle")]
    public void StoredCameraViewShows3DOnlyForTwo(int stored, string shown)
    {
        // Of the stored values tried, 2 selects 3D; 0, 1 and 3 all fall to 2D, so an unexpected
        // number still leaves one toggle on.
        var driver = Open(new() { [SettingsUI.CAMERA_VIEW] = PrefValue.Of(stored) });

        Assert.True(driver.Get<UiToggle>(OPTIONS + "CameraView/" + shown).IsOn);
    }

    [Theory]
    [InlineData("CameraView/3DToggle", SettingsUI.CAMERA_VIEW, 2)]
    [InlineData("PieceType/PieceType3Toggle", SettingsUI.PIECE_TYPE, 3)]
    [InlineData("FastAIAnimationsToggle", SettingsUI.FAST_AI_ANIMATIONS, 1)]
    [InlineData("AutoThrowToggle", SettingsUI.AUTO_THROW, 1)]
    [InlineData("AutoMoveToggle", SettingsUI.AUTO_MOVE, 1)]
    public void EachSettingStoresItsKeyAtOnce(string control, string key, int value)
    {
        // Starts from an empty store, so the value found after the click must come from that
        // click.
        var driver = Open([]);

        driver.Click(OPTIONS + control);

        // Read without leaving the screen. The default of -1 matches none of the expected values,
        // so a key that was not written fails.
        Assert.Equal(value, driver.App.Prefs.Load(key, -1));
        Assert.True(driver.Get<UiToggle>(OPTIONS + control).IsOn);
    }

    [Fact]
    public void PieceLookShowsTheStoredType()
    {
        var driver = Open(new() { [SettingsUI.PIECE_TYPE] = PrefValue.Of(2) });

        Assert.True(driver.Get<UiToggle>(OPTIONS + "PieceType/PieceType2Toggle").IsOn);
        Assert.False(driver.Get<UiToggle>(OPTIONS + "PieceType/PieceType1Toggle").IsOn);
    }

    /// <summary>
    /// The store must be filled before the driver is created, because the app is built and ticked
    /// in the driver's constructor.
    /// </summary>
    private static ScreenDriver Open(Dictionary<string, PrefValue> stored)
    {
        var prefs = new MemoryPrefsBackend();
        prefs.Write(stored);
        var driver = new ScreenDriver(prefs: prefs);
        driver.Click("MainMenuPanel/Menu/Settings");
        return driver;
    }
}
