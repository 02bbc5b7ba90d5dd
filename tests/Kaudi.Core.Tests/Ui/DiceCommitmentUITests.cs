/*
 * Checks that the dice commitment shown when a game starts can be verified once the game is over.
 * The first test reads the short text, copies the full commitment from the log, plays to the end
 * and recomputes both from the revealed seed and salt. The second checks that a rematch begins a
 * new stream at position 0.
 */
using Kaudi.Core.Game;
using Kaudi.Core.Rules;
using Kaudi.Core.Ui;
using Kaudi.Engine.Ui;

namespace Kaudi.Core.Tests.Ui;

public class DiceCommitmentUITests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void TheCommitmentShownAtTheStartIsTheOneOfTheSeedAndSaltTheResultReveals(int width, int height)
    {
        var driver = GameSetupUITests.Open(GameController.GAME_VARIANT_CHAUPAR, width: width, height: height, seed: 4);
        // Seat 1 is human at first; as a computer it lets the game run to its end without clicks.
        driver.Click("GameSetupPanel/Players4Panel/Player1/AIToggle");
        driver.Click("GameSetupPanel/PlayButton");
        var shown = driver.Get<UiText>("GamePanel/ThrowText").Text;

        driver.Click("GamePanel/LogButton");
        Assert.Equal(shown, driver.App.GameUI.log.lines[0]);
        driver.Click("GamePanel/LogPanel/CopyCommitmentButton");
        var copied = driver.Shell.Clipboard!;
        Assert.True(GameSetup.RunToEnd(driver.App));
        driver.App.Tick(1f / 60);

        var revealed = driver.App.GameUI.revealText.Split('\n');
        // The revealed text holds the seed on its first line and the salt on its second, each
        // behind a label that is cut off.
        var seed = revealed[0][GameUI.SEED_LABEL.Length..];
        var salt = revealed[1][GameUI.SALT_LABEL.Length..];
        var recomputed = DiceStream.CommitmentOf(seed, salt);
        // The screen shows a label and the leading digits, whereas the clipboard holds the full
        // commitment.
        Assert.Equal(DiceCommitmentUI.LABEL + recomputed[..DiceStream.SHORT_COMMITMENT_DIGITS], shown);
        Assert.Equal(recomputed, copied);
    }

    [Fact]
    public void ARematchShowsTheCommitmentOfAFreshSeed()
    {
        var app = GameSetup.Start(GameController.GAME_VARIANT_CHAUPAR, seed: 6);
        var first = app.DiceController.Stream.Commitment;
        Assert.True(GameSetup.RunToEnd(app));

        // Rematch is called directly and not through a click, so the app's scope is entered by
        // hand.
        using (new AppScope(app))
        {
            app.GameUI.Rematch();
        }

        Assert.NotEqual(first, app.DiceController.Stream.Commitment);
        Assert.Equal(0, app.DiceController.Stream.Position);
        Assert.EndsWith(app.DiceController.Stream.ShortCommitment, app.GameUI.commitment.text, StringComparison.Ordinal);
    }
}
