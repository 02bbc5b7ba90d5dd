using Kaudi.Core.Game;
using Kaudi.Core.Game.Turns;
using Kaudi.Engine;

namespace Kaudi.Core.Multiplayer;

/// <summary>
/// Other devices' throws, moves and passes in the order they came. Each waits until this device's
/// game has reached the point where its sender made it (the sender's seat is current and waits for
/// that kind of step), then the game controller replays it; one that never fits is dropped after
/// <see cref="MAX_WAIT"/> seconds, so a bad message cannot stop the game.
/// A seat whose participant left keeps its place until its turn has come to the point where it waits
/// for that participant (the seat is current, its earlier steps are replayed, no pause runs, a throw
/// or move is awaited), and is taken out there. Every device reaches that point in the same state
/// wherever the news of the drop came in, and no other seat can act before it.
/// </summary>
public sealed class RemoteTurns(KaudiApp app) : FrameUpdate(idleAtStart: true)
{
    public const double MAX_WAIT = 60.0;
    public const int CAPACITY = 256;

    private readonly Queue<(RemoteTurnEvent Event, double Since)> mEvents = new();
    private readonly List<RemoteTurnEvent> mLeaves = [];

    /// <summary>
    /// Waiting events, and the leave of the seat whose turn it is, are looked at every frame, so each
    /// goes on in the frame after the pause it waited for.
    /// </summary>
    public override bool NeedsEveryFrame => mEvents.Count > 0 || (mLeaves.Count > 0 && mLeaves.Exists(leave => leave.PlayerId == app.GameController.CurrentPlayerId));

    public int Count => mEvents.Count + mLeaves.Count;

    public override double NextWakeTime => mEvents.Count == 0 ? double.PositiveInfinity : mEvents.Peek().Since + MAX_WAIT;

    public void Enqueue(RemoteTurnEvent remoteEvent)
    {
        if (mEvents.Count >= CAPACITY)
        {
            Services.Error.Report("RemoteTurns", "Enqueue", "remote-turn-queue-full", false);
            return;
        }

        if (remoteEvent.Kind == RemoteTurnEvent.EventKind.Leave)
        {
            mLeaves.Add(remoteEvent);
        }
        else
        {
            mEvents.Enqueue((remoteEvent, app.Clock.time));
        }

        Update();
    }

    public void Clear()
    {
        mEvents.Clear();
        mLeaves.Clear();
        RunsInSkippedFrames = false;
    }

    /// <summary>Drops the waiting events of a participant that left.</summary>
    public void RemoveFrom(string originator)
    {
        mLeaves.RemoveAll(leave => leave.Originator == originator);
        var kept = mEvents.Where(entry => entry.Event.Originator != originator).ToList();
        mEvents.Clear();
        foreach (var entry in kept)
        {
            mEvents.Enqueue(entry);
        }

        RunsInSkippedFrames = Count > 0;
    }

    public override void Update()
    {
        var game = app.GameController;
        while (ReplayNext(game) || TakeOutLeftSeat(game))
        {
        }

        RunsInSkippedFrames = Count > 0;
    }

    /// <summary>Replays or drops the first waiting event; false when it must wait on.</summary>
    private bool ReplayNext(GameController game)
    {
        if (mEvents.Count == 0)
        {
            return false;
        }

        var (next, since) = mEvents.Peek();
        var readiness = game.RemoteEventReadiness(next);
        if (readiness == GameController.RemoteReadiness.Wait)
        {
            if (app.Clock.time - since < MAX_WAIT)
            {
                return false;
            }

            Services.Error.Report("RemoteTurns", "Update", "remote-turn-never-fitted-" + next.Kind, false);
        }

        mEvents.Dequeue();
        if (readiness == GameController.RemoteReadiness.Ready)
        {
            game.ReplayRemoteEvent(next);
        }

        return true;
    }

    /// <summary>Takes out the current seat when its participant left and the turn now waits for it.</summary>
    private bool TakeOutLeftSeat(GameController game)
    {
        if (mLeaves.Count == 0)
        {
            return false;
        }

        if (game.gameState != GameController.GameState.Running)
        {
            mLeaves.Clear();
            return false;
        }

        var index = mLeaves.FindIndex(leave => leave.PlayerId == game.CurrentPlayerId);
        if (index < 0 || app.Sequencer.HasRunning(game) || game.Turn.Phase is not (TurnPhase.AwaitingThrow or TurnPhase.AwaitingMove))
        {
            return false;
        }

        var leave = mLeaves[index];
        if (mEvents.Any(entry => entry.Event.Originator == leave.Originator))
        {
            return false;
        }

        mLeaves.RemoveAt(index);
        if (game.RemoteEventReadiness(leave) == GameController.RemoteReadiness.Ready)
        {
            game.ReplayRemoteEvent(leave);
        }

        return true;
    }
}
