using Kaudi.Core.Game;
using Kaudi.Engine;
using Kaudi.Engine.Input;

namespace Kaudi.Core.Replays;

/// <summary>
/// Plays a log back on the board: a step as soon as the game waits for it and a short pause has
/// passed, paused or not, a step forward or back, and a speed. Going to another step sets the game
/// up again and seeks there: the host lets game time run fast while <see cref="IsSeeking"/>. Keys:
/// space pauses, left and right step, up and down change the speed.
/// </summary>
public sealed class ReplayController(KaudiApp app) : FrameUpdate(idleAtStart: true)
{
    /// <summary>Game seconds between two steps at speed 1, after the game is ready for the next.</summary>
    public const float STEP_PAUSE = 0.6f;

    public static readonly float[] SPEEDS = [1, 2, 4, 8];

    private ReplayPlayer? mPlayer;
    private int? mTarget;
    private double mReadySince = double.NaN;
    private int mSpeedIndex;

    public ReplayPlayer? player => mPlayer;

    public bool isActive => mPlayer is not null;

    public bool isPaused { get; private set; }

    public float speed => SPEEDS[mSpeedIndex];

    /// <summary>Game seconds per real second the host runs: the speed, or fast while seeking.</summary>
    public float timeScale => isActive ? speed : 1;

    /// <summary>A step back or forward is under way: the host may run many frames at once.</summary>
    public bool IsSeeking => mPlayer is { } replay && mTarget is { } target && replay.Step < target && replay.Failure is null;

    public override double NextWakeTime => double.IsNaN(mReadySince) ? double.PositiveInfinity : mReadySince + (STEP_PAUSE / speed);

    /// <summary>Raised when the step, the pause or the speed changed.</summary>
    public event Action? Changed;

    /// <summary>Sets the log's game up and starts playing it from its first step.</summary>
    public void Start(GameLog log)
    {
        mPlayer = new ReplayPlayer(app, log);
        RunsInSkippedFrames = true;
        mSpeedIndex = 0;
        isPaused = false;
        GoTo(0);
    }

    /// <summary>Ends the replay; the board is left to whoever shows the next screen.</summary>
    public void Stop()
    {
        mPlayer = null;
        RunsInSkippedFrames = false;
        mTarget = null;
        mReadySince = double.NaN;
    }

    public void TogglePause()
    {
        isPaused = !isPaused;
        Changed?.Invoke();
    }

    public void StepForward()
    {
        if (mPlayer is { } replay && !replay.AtEnd)
        {
            isPaused = true;
            mTarget = replay.Step + 1;
            Changed?.Invoke();
        }
    }

    public void StepBack()
    {
        if (mPlayer is { Step: > 0 } replay)
        {
            isPaused = true;
            GoTo(replay.Step - 1);
        }
    }

    public void Faster() => SetSpeed(Math.Min(mSpeedIndex + 1, SPEEDS.Length - 1));

    public void Slower() => SetSpeed(Math.Max(mSpeedIndex - 1, 0));

    public override void Update()
    {
        if (mPlayer is not { } replay)
        {
            return;
        }

        if (!app.GameController.isReplay)
        {
            // Another game was set up over the replay.
            Stop();
            return;
        }

        ReadKeys();
        if (IsSeeking)
        {
            if (replay.TryStep())
            {
                Changed?.Invoke();
            }

            return;
        }

        if (mTarget is not null)
        {
            // The notes of the steps passed while seeking are not this step's.
            mTarget = null;
            app.Toast.Clear();
        }

        if (isPaused || !replay.NextIsReady)
        {
            mReadySince = double.NaN;
            return;
        }

        if (double.IsNaN(mReadySince))
        {
            mReadySince = app.Clock.time;
        }

        if (app.Clock.time >= NextWakeTime && replay.TryStep())
        {
            mReadySince = double.NaN;
            Changed?.Invoke();
        }
    }

    /// <summary>Sets the game up afresh and seeks to <paramref name="step"/>.</summary>
    private void GoTo(int step)
    {
        mPlayer!.Restart();
        mTarget = step;
        mReadySince = double.NaN;
        Changed?.Invoke();
    }

    private void SetSpeed(int index)
    {
        mSpeedIndex = index;
        Changed?.Invoke();
    }

    private void ReadKeys()
    {
        var input = app.Input;
        if (app.GameController.gameState == GameController.GameState.Menu || app.Canvas.FocusedField is not null)
        {
            return;
        }

        if (input.IsPressed(Key.Space))
        {
            TogglePause();
        }
        else if (input.IsPressed(Key.Right))
        {
            StepForward();
        }
        else if (input.IsPressed(Key.Left))
        {
            StepBack();
        }
        else if (input.IsPressed(Key.Up))
        {
            Faster();
        }
        else if (input.IsPressed(Key.Down))
        {
            Slower();
        }
    }
}
