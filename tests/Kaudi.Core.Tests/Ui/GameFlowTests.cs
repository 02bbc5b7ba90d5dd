/*
 * Plays complete games through the user interface: by computers alone, and by a person using only
 * the keyboard. Each test opens a variant with GameSetupUITests.Open, starts it with the play
 * button and advances simulated time in a bounded loop. NextKey decides what the keyboard player
 * presses and HasChoice tells it whether the move panel has a choice highlighted. The remaining
 * tests check how a game is left and how Tab and Enter select a piece.
 */
using Kaudi.Core.Game;
using Kaudi.Core.Ui;
using Kaudi.Engine.Input;
using Kaudi.Engine.Ui;

namespace Kaudi.Core.Tests.Ui;

/// <summary>Whole games started, played and left through the screens.</summary>
public class GameFlowTests
{
    [Theory]
    [InlineData(GameController.GAME_VARIANT_CHAUPAR)]
    [InlineData(GameController.GAME_VARIANT_PACHISI)]
    [InlineData(GameController.GAME_VARIANT_LUDO)]
    [InlineData(GameController.GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED)]
    [InlineData(GameController.GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED_6_PLAYERS)]
    [InlineData(GameController.GAME_VARIANT_CUSTOM_GAME)]
    public void ComputerPlayersPlayToTheResultAndTheRematchCanBeLeftThroughTheDialog(int variant)
    {
        var driver = GameSetupUITests.Open(variant);
        var seats = variant == GameController.GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED_6_PLAYERS ? "Players6Panel" : "Players4Panel";
        // A first use seats a human and a computer. These two clicks add a third seat and hand the
        // first to the computer, so that nobody has to click during the game.
        driver.Click("GameSetupPanel/" + seats + "/Player3/PlayToggle");
        driver.Click("GameSetupPanel/" + seats + "/Player1/AIToggle");

        driver.Click("GameSetupPanel/PlayButton");
        Assert.Equal(GameController.GameState.Running, driver.App.GameController.gameState);
        // The bound turns a game that never ends into a failed assertion below and not into a
        // hanging test.
        for (var step = 0; step < 20_000 && !driver.Visible("GamePanel/ResultPanel"); step++)
        {
            driver.App.Advance(1);
        }

        // Errors are turned into text first, so that a failure prints the method and message of
        // each one.
        Assert.Empty(driver.App.Errors.Select(e => e.Method + ":" + e.Message));
        Assert.Equal(GameController.GameState.Ended, driver.App.GameController.gameState);
        Assert.True(driver.Visible("GamePanel/ResultPanel"));
        // The zero-width joiner is written as an escape because it cannot be seen in the source,
        // yet the comparison depends on it.
        Assert.Equal("खेल समाप्\u200dत", driver.Get<UiText>("GamePanel/ResultPanel/GameResult").Text);

        driver.Click("GamePanel/ResultPanel/RematchButton");
        Assert.False(driver.Visible("GamePanel/ResultPanel"));
        Assert.Equal(GameController.GameState.Running, driver.App.GameController.gameState);

        // The rematch is still running, so the back button asks for confirmation before the menu
        // appears.
        driver.Click("GamePanel/BackButton");
        driver.Click("QuitToMainMenuPanel/Dialog/Buttons/PositiveButton");
        Assert.True(driver.Visible("MainMenuPanel"));
        Assert.Equal(GameController.GameState.Menu, driver.App.GameController.gameState);
        Assert.False(driver.App.Board.boardActive);
        Assert.False(driver.App.GameController.IgnoreInput);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ToastsOfTheGameDoNotFollowThePlayerToTheMainMenu(bool ended)
    {
        var driver = GameSetupUITests.Open(GameController.GAME_VARIANT_LUDO);
        driver.Click("GameSetupPanel/PlayButton");
        // Two toasts are needed: the first is showing and the second waits in the queue, and
        // leaving must remove both.
        driver.App.Toast.Show("चाल 1", Toast.DURATION_LONG);
        driver.App.Toast.Show("चाल 2", Toast.DURATION_LONG);
        driver.App.Advance(0.1f);
        Assert.True(driver.App.Toast.isShowing);

        if (ended)
        {
            // The state is set by hand to avoid playing a full game. Once a game has ended, the
            // back button leads to the menu without a dialog.
            driver.App.GameController.gameState = GameController.GameState.Ended;
            driver.Click("GamePanel/BackButton");
        }
        else
        {
            driver.Click("GamePanel/BackButton");
            driver.Click("QuitToMainMenuPanel/Dialog/Buttons/PositiveButton");
        }

        driver.App.Advance(0.1f);

        Assert.True(driver.Visible("MainMenuPanel"));
        Assert.False(driver.App.Toast.isShowing);
        Assert.Equal(0, driver.App.Toast.queuedCount);
    }

    [Theory]
    [InlineData(GameController.GAME_VARIANT_LUDO)]
    [InlineData(GameController.GAME_VARIANT_CHAUPAR)]
    [InlineData(GameController.GAME_VARIANT_PACHISI)]
    public void AHumanPlaysAWholeGameWithTheKeyboardOnly(int variant)
    {
        var driver = GameSetupUITests.Open(variant);
        driver.Click("GameSetupPanel/PlayButton");
        var game = driver.App.GameController;
        var keys = 0;
        // Seat 2 is a computer, so many steps only let time pass; the bound stops a game that gets
        // stuck.
        for (var step = 0; step < 200_000 && game.gameState == GameController.GameState.Running; step++)
        {
            var key = NextKey(driver);
            if (key is { } pressed)
            {
                driver.Press(pressed);
                // Waits longer after a key than the 0.05 of an idle step, so the game can react
                // before the next key is chosen.
                driver.App.Advance(0.3f);
                keys++;
            }
            else
            {
                driver.App.Advance(0.05f);
            }
        }

        // Gives the result panel time to appear after the state has changed to Ended.
        driver.App.Advance(5);
        Assert.Empty(driver.App.Errors.Select(e => e.Method + ":" + e.Message));
        Assert.Equal(GameController.GameState.Ended, game.gameState);
        Assert.True(driver.Visible("GamePanel/ResultPanel"));
        // Makes sure the game was really played by keys and did not simply run through without the
        // human.
        Assert.True(keys > 10);
    }

    [Fact]
    public void TabRingsTheMovablePiecesInTurnAndEnterMovesTheRingedOne()
    {
        var driver = GameSetupUITests.Open(GameController.GAME_VARIANT_CHAUPAR);
        driver.Click("GameSetupPanel/PlayButton");
        var game = driver.App.GameController;
        // Plays on until the human has a throw that allows a move; throws without one, and the
        // computer's turns, are passed over.
        for (var step = 0; step < 1000 && !(game.IsLocalTurn && game.MoveEnabled); step++)
        {
            if (game.IsLocalTurn && game.ThrowEnabled && driver.App.DiceController.ready)
            {
                driver.Press(Key.Space);
            }
            else
            {
                driver.App.Advance(0.05f);
            }
        }

        var marked = game.CurrentPlayer.Pieces.Where(p => p.marked).ToList();
        Assert.NotEmpty(marked);
        driver.Press(Key.Tab);
        Assert.True(driver.Visible("GamePanel/PieceHighlight"));
        // A second Tab moves the ring to the second marked piece. With just one there is nothing
        // to move on to, so it is left out.
        if (marked.Count > 1)
        {
            driver.Press(Key.Tab);
        }

        driver.Press(Key.Enter);

        Assert.False(driver.Visible("GamePanel/PieceHighlight"));
        Assert.True(driver.App.MovePossibilities.isVisible);
        // The expected index is 1 with two or more marked pieces and 0 with one, matching the
        // number of Tabs pressed above.
        Assert.Same(marked[Math.Min(1, marked.Count - 1)], driver.App.MovePossibilities.piece);
    }

    /// <summary>What a keyboard player presses now, at a person's pace: Space to throw, Tab then Enter to move or choose.</summary>
    private static Key? NextKey(ScreenDriver driver)
    {
        var app = driver.App;
        var game = app.GameController;
        if (app.MovePossibilities.isVisible)
        {
            // Tab goes on until a real choice is highlighted; Enter before that would confirm
            // nothing useful.
            return HasChoice(app.MovePossibilities.panel) ? Key.Enter : Key.Tab;
        }

        // Waits while any piece of any player is still moving, in addition to the times when it is
        // not this player's turn.
        if (game.IgnoreInput || !game.IsLocalTurn || game.Players.Any(p => p.Pieces.Any(piece => piece.isAnimating)))
        {
            return null;
        }

        if (game.ThrowEnabled && app.DiceController.ready)
        {
            return Key.Space;
        }

        if (game.MoveEnabled && game.CurrentPlayer.Pieces.Any(p => p.marked))
        {
            // The ring being visible means Tab was already pressed, so the next key is Enter.
            return driver.Visible("GamePanel/PieceHighlight") ? Key.Enter : Key.Tab;
        }

        return null;
    }

    /// <summary>
    /// Searches the active part of the tree for a highlighted button. PieceMove and GroupMove do
    /// not count even when highlighted, and a hidden parent excludes its children.
    /// </summary>
    private static bool HasChoice(UiElement element) =>
        element.ActiveSelf && ((element is UiButton { Highlighted: true, Name: not ("PieceMove" or "GroupMove") }) || element.Children.Any(HasChoice));
}
