/*
 * Checks that the board ignores input as long as one holder keeps its hold, from the bare
 * InputLock up to a running game. The first test plays with TapPlayer until an automatic move is
 * pending and opens the leave dialog over it. The others release two holders in both orders, try
 * the lock's own bookkeeping, and resume a saved game whose lock flag was set.
 */
using Kaudi.Core.Game;
using Kaudi.Engine.Input;
using Kaudi.Engine.Storage;

namespace Kaudi.Core.Tests.Ui;

/// <summary>The board's input lock with several holders: dialogs, the move-choice panel, automatic moves.</summary>
public class InputLockTests
{
    [Fact]
    public void TheLeaveDialogOpenedWhileAnAutomaticMoveWaitsHoldsTheMoveAndTheKeysUntilItCloses()
    {
        var prefs = new MemoryPrefsBackend();
        var settings = new PrefsStore(prefs);
        // Saved to the backend before the app is opened on it, so the game starts with automatic
        // moves on.
        settings.Save(GameController.SETTINGS_AUTO_MOVE, true);
        settings.SaveToDisk();
        var driver = GameSetupUITests.Open(GameController.GAME_VARIANT_LUDO, prefs, seed: 1);
        driver.Click("GameSetupPanel/PlayButton");
        var app = driver.App;
        var game = app.GameController;
        var human = game.GetActiveHumanPlayer()!.id;
        var humanMoves = 0;
        var humanThrows = 0;
        // Both counters take in the human's seat alone, so events of other players do not disturb
        // the comparisons below.
        game.MoveMade += (piece, _, _) => humanMoves += piece.playerId == human ? 1 : 0;
        game.Thrown += () => humanThrows += game.CurrentPlayerId == human ? 1 : 0;
        // Input is ignored during a local move although no choice panel is open, which leaves the
        // waiting automatic move as the holder. Without the panel check an ordinary move choice
        // would match too.
        bool AutomaticMoveWaits() => game.IsLocalTurn && game.MoveEnabled && game.IgnoreInput && !app.MovePossibilities.isVisible;
        var taps = new TapPlayer(app);
        // Time advances only when there is nothing to tap; 20,000 steps of 0.05 s bound the search
        // at 1,000 s of game time.
        for (var step = 0; step < 20_000 && !AutomaticMoveWaits(); step++)
        {
            if (!taps.Act())
            {
                app.Advance(0.05f);
            }
        }

        Assert.True(AutomaticMoveWaits(), $"{game.gameState} local {game.IsLocalTurn} move {game.MoveEnabled} ignore {game.IgnoreInput} panel {app.MovePossibilities.isVisible} throws {humanThrows} moves {humanMoves}");
        var moves = humanMoves;
        driver.Click("GamePanel/BackButton");
        // Five seconds pass with the dialog open, and the pending move must still not be made.
        app.Advance(5);

        Assert.Equal(moves, humanMoves);
        Assert.True(game.IgnoreInput);
        var throws = humanThrows;
        driver.Press(Key.Space);
        app.Advance(1);
        Assert.Equal(throws, humanThrows);
        Assert.True(driver.Visible("QuitToMainMenuPanel"));
        Assert.Empty(app.Errors);

        driver.Click("QuitToMainMenuPanel/Dialog/Buttons/NegativeButton");
        app.Advance(2);

        // Exactly one more move: the held one was put off, neither dropped nor made twice.
        Assert.Equal(moves + 1, humanMoves);
        Assert.Empty(app.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheBoardStaysLockedUntilTheLastOfTwoHoldersLetsGo(bool panelFirst)
    {
        var app = GameSetup.Start(GameController.GAME_VARIANT_CHAUPAR, seats: [1, 2], computers: false);
        using var scope = app.Enter();
        var game = app.GameController;
        var piece = game.CurrentPlayer.Pieces.First();

        app.MovePossibilities.Show(piece, [], []);
        app.QuitToMainMenuUI.Show();
        // Both orders are tried because the last release has to free the board, whichever holder
        // it comes from.
        Action first = panelFirst ? app.MovePossibilities.Hide : app.QuitToMainMenuUI.Hide;
        Action second = panelFirst ? app.QuitToMainMenuUI.Hide : app.MovePossibilities.Hide;

        first();
        Assert.True(game.IgnoreInput);
        second();
        Assert.False(game.IgnoreInput);
    }

    [Fact]
    public void HoldersLetGoOnlyOfTheirOwnHold()
    {
        var inputLock = new InputLock();
        var dialog = new object();
        var panel = new object();

        inputLock.Take(dialog);
        // Taking twice counts as one hold: the single release of the dialog at the end empties the
        // lock.
        inputLock.Take(dialog);
        inputLock.Take(panel);
        inputLock.Release(panel);
        // The second release finds no hold of the panel and must not take away the dialog's.
        inputLock.Release(panel);

        Assert.True(inputLock.IsHeldBy(dialog));
        Assert.False(inputLock.IsHeldByOtherThan(dialog));
        Assert.True(inputLock.IsHeldByOtherThan(panel));
        inputLock.Release(dialog);
        Assert.False(inputLock.IsHeld);
    }

    [Fact]
    public void AGameSavedWithTheLockFlagSetResumesWithTheBoardTakingInput()
    {
        var prefs = new MemoryPrefsBackend();
        var app = GameSetup.Start(GameController.GAME_VARIANT_CHAUPAR, seed: 4, seats: [1, 2], computers: false, prefs: prefs);
        // Waits at most 200 × 0.1 = 20 s for a state in which the local player can throw, so the
        // resumed game can be tapped at once.
        for (var step = 0; step < 200 && !(app.GameController.IsLocalTurn && app.GameController.ThrowEnabled && app.DiceController.ready); step++)
        {
            app.Advance(0.1f);
        }

        using (app.Enter())
        {
            app.GameController.SaveGame();
            // Written after SaveGame, so the flag is set whatever the save itself stored.
            app.Prefs.Save("saved_game_ignore_input", true);
            app.Prefs.SaveToDisk();
        }

        var resumed = KaudiApp.CreateHeadless(4, prefs);
        using var scope = resumed.Enter();
        resumed.GameController.LoadGame();
        resumed.Advance(1);

        Assert.False(resumed.GameController.IgnoreInput);
        var thrown = 0;
        resumed.GameController.Thrown += () => thrown++;
        // One tap must give one throw, which shows that input really reaches the board.
        Assert.True(new TapPlayer(resumed).Act());
        Assert.Equal(1, thrown);
    }
}
