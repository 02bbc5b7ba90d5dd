/*
 * Tests two settings by their visible effect: numbers on the pieces and the size of the interface.
 * The first test writes the setting through the configure callback and inspects the scene nodes;
 * the second clicks the switches and reads both the store and the canvas.
 */
using Kaudi.Core.Game;
using Kaudi.Core.Services;
using Kaudi.Engine.Scene;

namespace Kaudi.Core.Tests.Ui;

public class SeatMarksAndScaleTests
{
    [Theory]
    [InlineData(GameController.GAME_VARIANT_LUDO, false)]
    [InlineData(GameController.GAME_VARIANT_LUDO, true)]
    [InlineData(GameController.GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED_6_PLAYERS, true)]
    public void TheSeatMarksSettingPutsEachSeatsNumberOnItsPieces(int variant, bool marks)
    {
        var app = GameSetup.Start(variant, configure: a => SettingsKeys.SeatMarks.Write(a.Prefs, marks));

        foreach (var player in app.GameController.Players.Where(p => p.isPlaying))
        {
            for (var id = 1; id <= 4; id++)
            {
                // With marks off the node must be absent altogether, not just blank or hidden.
                var mark = player.GetPiece(id).node.FindChild(PieceModels.SEAT_MARK);
                if (marks)
                {
                    Assert.NotNull(mark);
                    Assert.Equal(VisualKind.Label, mark.Visual!.Kind);
                    // The mark shows the seat's id, so the four pieces of one seat carry the same
                    // number.
                    Assert.Equal(player.id.ToString(System.Globalization.CultureInfo.InvariantCulture), mark.Visual.Text);
                }
                else
                {
                    Assert.Null(mark);
                }
            }
        }
    }

    [Theory]
    [InlineData(75)]
    [InlineData(150)]
    public void TheSettingsSwitchesStoreSeatMarksAndResizeTheInterfaceAtOnce(int percent)
    {
        var driver = new ScreenDriver();
        var normal = driver.App.Canvas.Size;
        driver.Click("MainMenuPanel/Menu/Settings");

        driver.Click("SettingsPanel/ScrollView/Viewport/Content/SeatMarksToggle");
        driver.Click("SettingsPanel/ScrollView/Viewport/Content/InterfaceScale/Scale" + percent + "Toggle");

        Assert.True(SettingsKeys.SeatMarks.Read(driver.App.Prefs));
        Assert.Equal(percent, SettingsKeys.InterfaceScale.Read(driver.App.Prefs));
        // A larger interface means fewer canvas units on the same screen. A width of 1920 units
        // becomes 2560 at 75 percent and 1280 at 150 percent, within one unit.
        Assert.Equal(normal.X * 100 / percent, driver.App.Canvas.Size.X, 1f);
        Assert.Equal(normal.Y * 100 / percent, driver.App.Canvas.Size.Y, 1f);

        driver.Click("SettingsPanel/ScrollView/Viewport/Content/InterfaceScale/Scale100Toggle");
        Assert.Equal(normal.X, driver.App.Canvas.Size.X, 1f);
    }
}
