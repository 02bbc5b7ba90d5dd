/*
 * Tests the statistics screen from the menu to the reset. Figures are put straight into the app's
 * statistics, read back from the panel, kept when the reset dialog is cancelled and cleared when
 * it is confirmed. The last checks read the backend itself, so zeros held in memory alone would
 * not pass.
 */
using Kaudi.Core.Game;
using Kaudi.Core.Ui;
using Kaudi.Engine.Input;
using Kaudi.Engine.Storage;
using Kaudi.Engine.Ui;

namespace Kaudi.Core.Tests.Ui;

public class StatisticsUITests
{
    [Fact]
    public void TheMenuOpensTheFiguresAndClearingThemAsksFirstAndEmptiesTheStore()
    {
        var prefs = new MemoryPrefsBackend();
        var driver = new ScreenDriver(prefs: prefs);
        driver.Run(() =>
        {
            var ludo = driver.App.Statistics.Variants[GameController.GAME_VARIANT_LUDO];
            ludo.Started = 3;
            ludo.Won = 2;
            // Index 2 belongs to the cubical dice: that chart appears below and the chart for six
            // cowries, which has no throws, stays hidden.
            driver.App.Statistics.Throws[2].Add(5);
        });

        driver.Click("MainMenuPanel/Menu/Statistics");
        Assert.True(driver.Visible("StatisticsPanel"));
        var content = "StatisticsPanel/ScrollView/Viewport/Content/";
        Assert.StartsWith("शुरू 3 · पूरे 0 · जीते 2", driver.Get<UiText>(content + "Variant3/Summary").Text);
        Assert.True(driver.Visible(content + "Chartcubical/Bar4"));
        Assert.False(driver.Visible(content + "Chartcowries_6"));

        driver.Click("StatisticsPanel/ResetButton");
        // Escape closes the dialog without confirming, so the three started games must still be
        // there.
        driver.Press(Key.Escape);
        Assert.False(driver.Visible("ResetStatisticsPanel"));
        Assert.Equal(3, driver.App.Statistics.Variants[GameController.GAME_VARIANT_LUDO].Started);

        driver.Click("StatisticsPanel/ResetButton");
        driver.Click("ResetStatisticsPanel/Dialog/Buttons/PositiveButton");
        Assert.False(driver.Visible("ResetStatisticsPanel"));
        Assert.Equal(StatisticsUI.NO_THROWS_TEXT, driver.Get<UiText>(content + "NoThrows").Text);
        // The keys stay in the store with a value of 0; if they were removed, this lookup would
        // throw.
        Assert.Equal(0, prefs.Read()["statistics_variant_3_started"].IntValue);
        Assert.Equal(0, prefs.Read()["statistics_dice_cubical_5"].IntValue);

        driver.Press(Key.Escape);
        Assert.True(driver.Visible("MainMenuPanel"));
    }
}
