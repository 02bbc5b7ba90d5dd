using System.Globalization;
using System.Text;
using Kaudi.Core.Game;

namespace Kaudi.Core.Replays;

/// <summary>
/// Keeps the log of every game on this device that is played to its end, in the trace format: the
/// latest in memory for the result panel's replay, and each as a file in the <c>logs</c> folder next
/// to the settings (<c>game-&lt;number&gt;-&lt;commitment&gt;.jsonl</c>, the newest <see cref="KEPT_FILES"/>). The log of a
/// saved game waits in <see cref="CURRENT_FILE"/> and goes on when the game is resumed. Games of several
/// devices and replays are not logged.
/// </summary>
public sealed class GameLogKeeper
{
    public const int KEPT_FILES = 20;
    public const string FOLDER = "logs";
    public const string CURRENT_FILE = "current.jsonl";

    private readonly KaudiApp mApp;
    private MemoryStream? mStream;
    private TraceWriter? mWriter;
    private GameTrace? mTrace;

    public GameLogKeeper(KaudiApp app)
    {
        mApp = app;
        app.GameController.GameStarted += Begin;
        app.GameController.GameEnded += End;
        app.GameController.Saving += KeepCurrent;
        app.GameController.GameResumed += Resume;
    }

    /// <summary>Whether games are logged; runs that nobody replays (simulate, bench: they write their own trace when asked) turn it off.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The log of the last game played to its end here; null before the first.</summary>
    public string? lastLog { get; private set; }

    /// <summary>Where <see cref="lastLog"/> was written; null without a data folder or when it could not be written.</summary>
    public string? lastLogPath { get; private set; }

    private void Begin()
    {
        Drop();
        var game = mApp.GameController;
        if (!Enabled || game.isReplay || game.gameType != GameController.GameType.Singleplayer)
        {
            return;
        }

        mStream = new MemoryStream();
        mWriter = new TraceWriter(mStream);
        mTrace = new GameTrace(mApp, mWriter, 1);
    }

    private void End()
    {
        if (mTrace is null || mWriter is null || mStream is null)
        {
            return;
        }

        mTrace.WriteEnd(Ranking(mApp.GameController.Players));
        mTrace.Dispose();
        mWriter.Dispose();
        lastLog = Encoding.UTF8.GetString(mStream.ToArray());
        lastLogPath = Write(lastLog);
        DeleteCurrent();
        mTrace = null;
        mWriter = null;
        mStream = null;
    }

    /// <summary>The log so far goes to <see cref="CURRENT_FILE"/> with the saved game.</summary>
    private void KeepCurrent()
    {
        if (mWriter is null || mStream is null || CurrentPath() is not { } path)
        {
            return;
        }

        mWriter.Flush();
        Guarded(() =>
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, mStream.ToArray());
        });
    }

    /// <summary>A resumed game goes on with the log saved with it, when that log is of this game's dice stream.</summary>
    private void Resume()
    {
        Drop();
        if (CurrentPath() is not { } path || !File.Exists(path))
        {
            return;
        }

        string text = "";
        Guarded(() => text = File.ReadAllText(path));
        GameLog log;
        try
        {
            log = GameLogReader.Read(new StringReader(text))[0];
        }
        catch (GameLogException e)
        {
            mApp.Log.Info("the saved game's log is not used: " + e.Message);
            return;
        }

        if (log.Ranking is not null || log.Start.Commitment != mApp.DiceController.Stream.Commitment)
        {
            return;
        }

        mStream = new MemoryStream();
        mStream.Write(Encoding.UTF8.GetBytes(text));
        mWriter = new TraceWriter(mStream);
        mTrace = new GameTrace(mApp, mWriter, log.Start.Game, writeStart: false);
    }

    private void DeleteCurrent()
    {
        if (CurrentPath() is { } path)
        {
            Guarded(() => File.Delete(path));
        }
    }

    private string? CurrentPath() =>
        mApp.Services.DataDirectory is { } data ? Path.Combine(data, FOLDER, CURRENT_FILE) : null;

    private void Guarded(Action file)
    {
        try
        {
            file();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            mApp.Log.Info("a game's log could not be read or written: " + e.Message);
        }
    }

    private void Drop()
    {
        mTrace?.Dispose();
        mWriter?.Dispose();
        mTrace = null;
        mWriter = null;
        mStream = null;
    }

    private string? Write(string log)
    {
        if (mApp.Services.DataDirectory is not { } data)
        {
            return null;
        }

        try
        {
            var folder = Path.Combine(data, FOLDER);
            Directory.CreateDirectory(folder);
            var kept = Directory.GetFiles(folder, "game-*.jsonl").Order(StringComparer.Ordinal).ToList();
            var number = kept.Count == 0 ? 1 : NumberOf(kept[^1]) + 1;
            var path = Path.Combine(folder, "game-" + number.ToString("D6", CultureInfo.InvariantCulture) + "-" + mApp.DiceController.Stream.ShortCommitment + ".jsonl");
            File.WriteAllText(path, log);
            kept.Add(path);
            foreach (var old in kept.SkipLast(KEPT_FILES))
            {
                File.Delete(old);
            }

            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            mApp.Log.Info("the game's log could not be written: " + e.Message);
            return null;
        }
    }

    /// <summary>The number in a log's file name, <c>game-000012-....jsonl</c>; 0 for a name of another form.</summary>
    private static int NumberOf(string path)
    {
        var parts = Path.GetFileName(path).Split('-');
        return parts.Length > 1 && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var number) ? number : 0;
    }

    /// <summary>Players taking part: the finished ones by place, then the others by seat.</summary>
    private static int[] Ranking(IReadOnlyList<Rules.Player> players)
    {
        var finished = players.Where(p => p.isPlaying && p.hasFinished).OrderBy(p => p.finishedAs);
        var unfinished = players.Where(p => p.isPlaying && !p.hasFinished);
        return [.. finished.Concat(unfinished).Select(p => p.id)];
    }
}
