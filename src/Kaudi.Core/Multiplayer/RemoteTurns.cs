using Kaudi.Core.Game;
using Kaudi.Engine;

namespace Kaudi.Core.Multiplayer;

/// <summary>
/// Other devices' throws, moves and passes in the order they came. Each waits until this device's
/// game has reached the point where its sender made it (the sender's seat is current and waits for
/// that kind of step), then the game controller replays it; one that never fits is dropped after
/// <see cref="MAX_WAIT"/> seconds, so a bad message cannot stop the game.
/// </summary>
public sealed class RemoteTurns(KaudiApp app) : IFrameUpdate
{
    public const double MAX_WAIT = 60.0;
    public const int CAPACITY = 256;

    private readonly Queue<(RemoteTurnEvent Event, double Since)> mEvents = new();

    /// <summary>Waiting events are looked at every frame, so one goes on in the frame after the pause it waited for.</summary>
    public bool NeedsEveryFrame => mEvents.Count > 0;

    public int Count => mEvents.Count;

    public double NextWakeTime => mEvents.Count == 0 ? double.PositiveInfinity : mEvents.Peek().Since + MAX_WAIT;

    public void Enqueue(RemoteTurnEvent remoteEvent)
    {
        if (mEvents.Count >= CAPACITY)
        {
            Services.Error.Report("RemoteTurns", "Enqueue", "remote-turn-queue-full", false);
            return;
        }

        mEvents.Enqueue((remoteEvent, app.Clock.time));
        Update();
    }

    public void Clear() => mEvents.Clear();

    /// <summary>Drops the waiting events of a participant that left.</summary>
    public void RemoveFrom(string originator)
    {
        var kept = mEvents.Where(entry => entry.Event.Originator != originator).ToList();
        mEvents.Clear();
        foreach (var entry in kept)
        {
            mEvents.Enqueue(entry);
        }
    }

    public void Update()
    {
        var game = app.GameController;
        while (mEvents.Count > 0)
        {
            var (next, since) = mEvents.Peek();
            var readiness = game.RemoteEventReadiness(next);
            if (readiness == GameController.RemoteReadiness.Wait)
            {
                if (app.Clock.time - since < MAX_WAIT)
                {
                    return;
                }

                Services.Error.Report("RemoteTurns", "Update", "remote-turn-never-fitted-" + next.Kind, false);
            }

            mEvents.Dequeue();
            if (readiness == GameController.RemoteReadiness.Ready)
            {
                game.ReplayRemoteEvent(next);
            }
        }
    }
}
