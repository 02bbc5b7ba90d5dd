using Kaudi.Core.Game;
using Kaudi.Core.Replays;
using Kaudi.Core.Tests.Ui;
using Kaudi.Engine.Input;

namespace Kaudi.Core.Tests.Replays;

public sealed class ReplayFlowTests : IDisposable
{
    private readonly string mData = Directory.CreateTempSubdirectory("kaudi-logs-").FullName;

    public void Dispose() => Directory.Delete(mData, true);

    [Fact]
    public void AGamePlayedToItsEndKeepsALogThatVerifiesAndIsWrittenToTheLogsFolder()
    {
        var driver = Finished(GameController.GAME_VARIANT_CHAUPAR);

        var text = driver.App.GameLogs.lastLog!;
        var log = Assert.Single(GameLogReader.Read(new StringReader(text)));
        var stream = driver.App.DiceController.Stream;
        Assert.Equal(stream.Commitment, log.Start.Commitment);
        Assert.True(ThrowVerification.Verify(log, stream.SeedText, stream.Salt).Matches);
        Assert.NotNull(log.Ranking);
        var file = Assert.Single(Directory.GetFiles(Path.Combine(mData, GameLogKeeper.FOLDER)));
        Assert.Equal(text, File.ReadAllText(file));
        Assert.Equal(file, driver.App.GameLogs.lastLogPath);
    }

    [Fact]
    public void TheResultsReplayButtonPlaysTheGameAgainWithoutCountingOrSavingIt()
    {
        var driver = Finished(GameController.GAME_VARIANT_LUDO);
        var hash = driver.App.StateHash;
        var started = driver.App.Statistics.Variants[GameController.GAME_VARIANT_LUDO].Started;
        var logs = Directory.GetFiles(Path.Combine(mData, GameLogKeeper.FOLDER)).Length;

        driver.Click("GamePanel/ResultPanel/ReplayButton");
        Assert.True(driver.Visible("ReplayPanel/Bar"));
        Assert.True(driver.App.GameController.isReplay);
        driver.Click("ReplayPanel/Bar/SpeedButton");
        driver.Click("ReplayPanel/Bar/SpeedButton");
        driver.Click("ReplayPanel/Bar/SpeedButton");
        Assert.Equal(8, driver.App.Replay.speed);
        for (var second = 0; second < 3000 && !driver.App.GameUI.resultVisible; second++)
        {
            driver.App.Advance(1);
        }

        Assert.True(driver.App.GameUI.resultVisible);
        Assert.Equal(hash, driver.App.StateHash);
        Assert.Equal(started, driver.App.Statistics.Variants[GameController.GAME_VARIANT_LUDO].Started);
        Assert.Equal(logs, Directory.GetFiles(Path.Combine(mData, GameLogKeeper.FOLDER)).Length);
        Assert.False(driver.App.GameController.CanLoadGame);
        Assert.False(driver.Visible("GamePanel/ResultPanel/RematchButton"));

        driver.Click("GamePanel/BackButton");
        Assert.True(driver.Visible("MainMenuPanel"));
        Assert.False(driver.App.Replay.isActive);
    }

    [Fact]
    public void KeysAndButtonsPauseAndStepTheReplayForwardAndBack()
    {
        var driver = Finished(GameController.GAME_VARIANT_LUDO);
        driver.Click("GamePanel/ResultPanel/ReplayButton");
        var replay = driver.App.Replay;
        driver.App.Advance(20);
        Assert.True(replay.player!.Step > 3);

        driver.Press(Key.Space);
        Assert.True(replay.isPaused);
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

    /// <summary>A computer-only game of <paramref name="variant"/> started on the set-up screen and played to its result.</summary>
    private ScreenDriver Finished(int variant)
    {
        var driver = new ScreenDriver(seed: 3, dataDirectory: mData);
        driver.Click("MainMenuPanel/Menu/Singleplayer");
        driver.Click("GameVariantsPanel/Main/Variants/Variant" + variant);
        driver.Click("GameSetupPanel/Players4Panel/Player1/AIToggle");
        driver.Click("GameSetupPanel/PlayButton");
        for (var second = 0; second < 20000 && !driver.App.GameUI.resultVisible; second++)
        {
            driver.App.Advance(1);
        }

        Assert.True(driver.App.GameUI.resultVisible);
        return driver;
    }
}
