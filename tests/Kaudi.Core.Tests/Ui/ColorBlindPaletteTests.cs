/*
 * Checks the colour-blind seat palette in two ways. The first test is pure arithmetic: each
 * palette colour is made linear, passed through a vision matrix, converted to Lab and compared
 * with the others by distance. The second drives the screens and shows that the palette replaces
 * the picked colours in the game without overwriting them in the preferences.
 */
using Kaudi.Core.Game;
using Kaudi.Core.Game.Boards;
using Kaudi.Engine.Scene;
using Kaudi.Engine.Storage;

namespace Kaudi.Core.Tests.Ui;

public class ColorBlindPaletteTests
{
    /// <summary>Simulations of the three common kinds (full severity) on linear RGB.</summary>
    public static TheoryData<string, double[]> Visions => new()
    {
        { "normal", [1, 0, 0, 0, 1, 0, 0, 0, 1] },
        { "protanopia", [0.152286, 1.052583, -0.204868, 0.114503, 0.786281, 0.099216, -0.003882, -0.048116, 1.051998] },
        { "deuteranopia", [0.367322, 0.860646, -0.227968, 0.280085, 0.672501, 0.047413, -0.011820, 0.042940, 0.968881] },
        { "tritanopia", [1.255528, -0.076749, -0.178779, -0.078411, 0.930809, 0.147602, 0.004733, 0.691367, 0.303900] },
    };

    [Theory]
    [MemberData(nameof(Visions))]
    public void AnyTwoSeatColoursOfThePaletteStayApart(string vision, double[] matrix)
    {
        // Seat numbers start at 1 and palette indexes at 0, hence the + 1 in the failure message.
        var palette = SeatColors.ColorBlindSafe;
        for (var a = 0; a < palette.Count; a++)
        {
            // Starting at a + 1 compares each pair once and never a colour with itself; four
            // colours would give six pairs.
            for (var b = a + 1; b < palette.Count; b++)
            {
                var distance = Distance(Lab(Simulate(palette[a], matrix)), Lab(Simulate(palette[b], matrix)));
                Assert.True(distance >= 20, $"{vision}: seats {a + 1} and {b + 1} are {distance:0.0} apart");
            }
        }
    }

    [Fact]
    public void WithThePaletteSetTheSeatsAndTheGameTakeItsColoursAndThePickedOnesComeBackWhenItIsOff()
    {
        // The app is later opened on this same backend, so seats, colour and palette setting must
        // be stored before it starts.
        var prefs = new MemoryPrefsBackend();
        var picked = new Color(0.3f, 0.3f, 0.3f);
        var store = new PrefsStore(prefs);
        store.Save("game_setup_board_variant_3_player1_active", true);
        store.Save("game_setup_board_variant_3_player2_active", true);
        store.Save("game_setup_board_variant_3_player1_color_r", picked.r);
        store.Save("game_setup_board_variant_3_player1_color_g", picked.g);
        store.Save("game_setup_board_variant_3_player1_color_b", picked.b);
        store.Save(GameController.SETTINGS_COLOR_BLIND_PALETTE, true);
        store.SaveToDisk();

        var driver = GameSetupUITests.Open(GameController.GAME_VARIANT_LUDO, prefs);
        driver.Click("GameSetupPanel/PlayButton");
        var game = driver.App.GameController;
        Assert.Equal(SeatColors.ColorBlindSafe[0], game.GetPlayerColor(1));
        Assert.Equal(SeatColors.ColorBlindSafe[1], game.GetPlayerColor(2));
        // The stored colour must survive a game played with the palette, or switching the palette
        // off could not bring it back. The comparison is to 4 decimals.
        Assert.Equal(picked.r, prefs.Read()["game_setup_board_variant_3_player1_color_r"].FloatValue, 4);

        // Leaves the running game through its dialog, switches the palette off in the settings and
        // starts the same variant again within the same app.
        driver.Click("GamePanel/BackButton");
        driver.Click("QuitToMainMenuPanel/Dialog/Buttons/PositiveButton");
        driver.Click("MainMenuPanel/Menu/Settings");
        driver.Click("SettingsPanel/ScrollView/Viewport/Content/ColorBlindPaletteToggle");
        driver.Click("SettingsPanel/BackButton");
        driver.Click("MainMenuPanel/Menu/Singleplayer");
        driver.Click("GameVariantsPanel/Main/Variants/Variant3");
        driver.Click("GameSetupPanel/PlayButton");
        // Seat 1 had a stored colour and gets it back; seat 2 had none stored and falls back to
        // its default.
        Assert.Equal(picked, game.GetPlayerColor(1));
        Assert.Equal(game.GetPlayerDefaultColor(2), game.GetPlayerColor(2));
    }

    /// <summary>
    /// Multiplies the linear colour by a matrix stored row by row, so row i starts at m[3 * i]. The
    /// result is clamped because a row can leave the range: pure green under protanopia gives
    /// 1.052583 for red, which becomes 1, and pure blue gives -0.204868, which becomes 0.
    /// </summary>
    private static double[] Simulate(Color color, double[] m)
    {
        double[] c = [Linear(color.r), Linear(color.g), Linear(color.b)];
        return [.. Enumerable.Range(0, 3).Select(i => Math.Clamp((m[3 * i] * c[0]) + (m[(3 * i) + 1] * c[1]) + (m[(3 * i) + 2] * c[2]), 0, 1))];
    }

    /// <summary>
    /// Undoes the sRGB curve, since the matrices expect linear light: 0.3 becomes about 0.073.
    /// Values up to 0.04045 lie on the straight part of the curve.
    /// </summary>
    private static double Linear(float c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    /// <summary>CIE L*a*b* of linear sRGB (D65).</summary>
    private static double[] Lab(double[] rgb)
    {
        var x = ((0.4124 * rgb[0]) + (0.3576 * rgb[1]) + (0.1805 * rgb[2])) / 0.95047;
        var y = (0.2126 * rgb[0]) + (0.7152 * rgb[1]) + (0.0722 * rgb[2]);
        var z = ((0.0193 * rgb[0]) + (0.1192 * rgb[1]) + (0.9505 * rgb[2])) / 1.08883;
        // The straight branch takes over near black. At 0 it gives 16 / 116, so the lightness 116
        // * F(y) - 16 comes out as 0, while white with y = 1 gives 100.
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : (7.787 * t) + (16.0 / 116);
        return [(116 * F(y)) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z))];
    }

    /// <summary>
    /// Euclidean distance in Lab, the scale on which the limit of 20 is meant.
    /// </summary>
    private static double Distance(double[] a, double[] b) => Math.Sqrt(a.Zip(b, (p, q) => (p - q) * (p - q)).Sum());
}
