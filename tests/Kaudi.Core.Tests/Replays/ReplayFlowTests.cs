/*
 * Plays whole games through the screens and checks the log they leave and the replay made from it.
 * Finished brings a computer-only game to its result; the tests then verify the log against the
 * dice stream or open the replay from the result panel. StateHash serves as the measure of
 * sameness: a replay must end, and a repeated step must land, on the hash seen before. Time passes
 * only when a test calls Advance.
 */
using Kaudi.Core.Game;
using Kaudi.Core.Replays;
using Kaudi.Core.Tests.Ui;
using Kaudi.Engine.Input;

namespace Kaudi.Core.Tests.Replays;

public sealed class ReplayFlowTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each has its own folder, and
    /// Dispose removes it with its contents.
    /// </summary>
    private readonly string mData = Directory.CreateTempSubdirectory("kaudi-logs-").FullName;

    public void Dispose() => Directory.Delete(mData, true);

    [Fact]
    public void AGamePlayedToItsEndKeepsALogThatVerifiesAndIsWrittenToTheLogsFolder()
    {
        var driver = Finished(GameController.GAME_VARIANT_CHAUPAR);

        var text = driver.App.GameLogs.lastLog!;
        var log = Assert.Single(GameLogReader.Read(new StringReader(text)));
        var stream = driver.App.DiceController.Stream;
        // The log holds the commitment, while the seed text and salt for the check come from the
        // live stream.
        Assert.Equal(stream.Commitment, log.Start.Commitment);
        Assert.True(ThrowVerification.Verify(log, stream.SeedText, stream.Salt).Matches);
        Assert.NotNull(log.Ranking);
        // Exactly one file may be left, so the log of the game in progress must be gone by now.
        var file = Assert.Single(Directory.GetFiles(Path.Combine(mData, GameLogKeeper.FOLDER)));
        Assert.Equal(text, File.ReadAllText(file));
        Assert.Equal(file, driver.App.GameLogs.lastLogPath);
    }

    [Fact]
    public void TheResultsReplayButtonPlaysTheGameAgainWithoutCountingOrSavingIt()
    {
        var driver = Finished(GameController.GAME_VARIANT_LUDO);
        // Hash, started count and number of log files are taken before the replay, as it must
        // leave all three as they are.
        var hash = driver.App.StateHash;
        var started = driver.App.Statistics.Variants[GameController.GAME_VARIANT_LUDO].Started;
        var logs = Directory.GetFiles(Path.Combine(mData, GameLogKeeper.FOLDER)).Length;

        driver.Click("GamePanel/ResultPanel/ReplayButton");
        Assert.True(driver.Visible("ReplayPanel/Bar"));
        Assert.True(driver.App.GameController.isReplay);
        driver.Click("ReplayPanel/Bar/SpeedButton");
        driver.Click("ReplayPanel/Bar/SpeedButton");
        driver.Click("ReplayPanel/Bar/SpeedButton");
        // Three clicks on the speed button bring the replay to 8, which shortens the wait below.
        Assert.Equal(8, driver.App.Replay.speed);
        // The limit keeps a replay that never reaches its result from hanging the test; the check
        // after the loop then fails.
        for (var second = 0; second < 3000 && !driver.App.GameUI.resultVisible; second++)
        {
            driver.App.Advance(1);
        }

        Assert.True(driver.App.GameUI.resultVisible);
        Assert.Equal(hash, driver.App.StateHash);
        Assert.Equal(started, driver.App.Statistics.Variants[GameController.GAME_VARIANT_LUDO].Started);
        Assert.Equal(logs, Directory.GetFiles(Path.Combine(mData, GameLogKeeper.FOLDER)).Length);
        // A replay must not leave a game behind that could be loaded.
        Assert.False(driver.App.GameController.CanLoadGame);
        Assert.False(driver.Visible("GamePanel/ResultPanel/RematchButton"));

        driver.Click("GamePanel/BackButton");
        Assert.True(driver.Visible("MainMenuPanel"));
        Assert.False(driver.App.Replay.isActive);
    }

    [Fact]
    public void LeavingAReplayTakesItsShownAndWaitingToastsWithIt()
    {
        var driver = Finished(GameController.GAME_VARIANT_LUDO);
        driver.Click("GamePanel/ResultPanel/ReplayButton");
        // Two toasts are requested together, so one is showing and the other is waiting when the
        // replay is left.
        driver.Run(() =>
        {
            driver.App.Toast.Show("P1 की कोई चाल नहीं", Core.Ui.Toast.DURATION_SHORT);
            driver.App.Toast.Show("P2 की कोई चाल नहीं", Core.Ui.Toast.DURATION_SHORT);
        });

        driver.Click("GamePanel/BackButton");
        // Gives a toast that was still waiting the time to appear.
        driver.App.Advance(3);

        Assert.True(driver.Visible("MainMenuPanel"));
        Assert.False(driver.App.Toast.isShowing);
        Assert.Equal(0, driver.App.Toast.queuedCount);
    }

    [Fact]
    public void KeysAndButtonsPauseAndStepTheReplayForwardAndBack()
    {
        var driver = Finished(GameController.GAME_VARIANT_LUDO);
        driver.Click("GamePanel/ResultPanel/ReplayButton");
        var replay = driver.App.Replay;
        driver.App.Advance(20);
        // The replay must be some steps in, so that the steps forward and back below have room.
        Assert.True(replay.player!.Step > 3);

        driver.Press(Key.Space);
        Assert.True(replay.isPaused);
        // A step already under way may finish after the pause, so the step number is read only
        // after this wait and must then stand still.
        driver.App.Advance(5);
        var paused = replay.player.Step;
        driver.App.Advance(20);
        Assert.Equal(paused, replay.player.Step);

        driver.Press(Key.Right);
        driver.App.Advance(10);
        Assert.Equal(paused + 1, replay.player.Step);
        driver.Click("ReplayPanel/Bar/StepForwardButton");
        driver.App.Advance(10);
        Assert.Equal(paused + 2, replay.player.Step);
        // Remembers the position at paused + 2. Stepping back and forward again must rebuild the
        // same hash, not just the same step number.
        var ahead = driver.App.StateHash;

        driver.Press(Key.Left);
        driver.App.Advance(30);
        Assert.Equal(paused + 1, replay.player.Step);
        driver.Click("ReplayPanel/Bar/StepForwardButton");
        driver.App.Advance(10);
        Assert.Equal(paused + 2, replay.player.Step);
        Assert.Equal(ahead, driver.App.StateHash);
        Assert.Contains("चाल " + (paused + 2), driver.App.ReplayUI.stepText, StringComparison.Ordinal);

        driver.Click("ReplayPanel/Bar/PauseButton");
        Assert.False(replay.isPaused);
    }

    [Fact]
    public void AGameLeftAndResumedInAnotherSessionKeepsOneLogThatVerifiesAndReplaysToTheSamePosition()
    {
        // The settings store and the data folder are shared by both drivers, which is how the
        // second session finds the game of the first.
        var prefs = new Engine.Storage.MemoryPrefsBackend();
        var first = new ScreenDriver(prefs, seed: 3, dataDirectory: mData);
        first.Click("MainMenuPanel/Menu/Singleplayer");
        first.Click("GameVariantsPanel/Main/Variants/Variant" + GameController.GAME_VARIANT_LUDO);
        first.Click("GameSetupPanel/Players4Panel/Player1/AIToggle");
        first.Click("GameSetupPanel/PlayButton");
        // Long enough to make some throws and short enough to leave the game unfinished.
        first.App.Advance(60);
        first.Click("GamePanel/BackButton");
        first.Click("QuitToMainMenuPanel/Dialog/Buttons/PositiveButton");
        // While a game is unfinished its log stays in the current file, which must be gone once
        // the result is reached.
        Assert.True(File.Exists(Path.Combine(mData, GameLogKeeper.FOLDER, GameLogKeeper.CURRENT_FILE)));

        // The seed differs from the first session's, so the log can only verify if the resumed
        // game carries on with the stored dice stream.
        var second = new ScreenDriver(prefs, seed: 9, dataDirectory: mData);
        second.Click("MainMenuPanel/Menu/Singleplayer");
        second.Click("GameVariantsPanel/LoadGameButton");
        for (var s = 0; s < 20000 && !second.App.GameUI.resultVisible; s++)
        {
            second.App.Advance(1);
        }

        Assert.True(second.App.GameUI.resultVisible);
        Assert.False(File.Exists(Path.Combine(mData, GameLogKeeper.FOLDER, GameLogKeeper.CURRENT_FILE)));
        var log = Assert.Single(GameLogReader.Read(new StringReader(second.App.GameLogs.lastLog!)));
        var stream = second.App.DiceController.Stream;
        var verified = ThrowVerification.Verify(log, stream.SeedText, stream.Salt);
        Assert.True(verified.Matches, verified.Difference);
        // The number of throws checked must equal the stream's position, so a throw missing from
        // the log at the change of session would be noticed.
        Assert.Equal(stream.Position, verified.ThrowsChecked);

        var hash = second.App.StateHash;
        second.Click("GamePanel/ResultPanel/ReplayButton");
        second.Click("ReplayPanel/Bar/SpeedButton");
        second.Click("ReplayPanel/Bar/SpeedButton");
        second.Click("ReplayPanel/Bar/SpeedButton");
        for (var s = 0; s < 3000 && !second.App.GameUI.resultVisible; s++)
        {
            second.App.Advance(1);
        }

        Assert.Equal(hash, second.App.StateHash);
    }

    /// <summary>A computer-only game of <paramref name="variant"/> started on the set-up screen and played to its result.</summary>
    private ScreenDriver Finished(int variant)
    {
        // The fixed seed makes the game the same in each run, and the data folder is the one the
        // tests look into.
        var driver = new ScreenDriver(seed: 3, dataDirectory: mData);
        driver.Click("MainMenuPanel/Menu/Singleplayer");
        driver.Click("GameVariantsPanel/Main/Variants/Variant" + variant);
        // Switches the first seat over to the computer, so that the game needs no input and can be
        // played by advancing time.
        driver.Click("GameSetupPanel/Players4Panel/Player1/AIToggle");
        driver.Click("GameSetupPanel/PlayButton");
        for (var second = 0; second < 20000 && !driver.App.GameUI.resultVisible; second++)
        {
            driver.App.Advance(1);
        }

        // Stops the calling test here if the game has not ended within the limit.
        Assert.True(driver.App.GameUI.resultVisible);
        return driver;
    }
}
