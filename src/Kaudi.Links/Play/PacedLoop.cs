using System.Diagnostics;

namespace Kaudi.Links.Play;

/// <summary>
/// Steps devices in frames of 1/60 s, no faster than <c>speed</c> times real time: the network is
/// real, so the game's time-outs must not outrun what the sockets can deliver. Every device is
/// stepped until all are done (a finished one still confirms what the others send), or until
/// <c>until</c> says so, or until the real time-out.
/// </summary>
public static class PacedLoop
{
    public const float FRAME = 1f / 60;

    /// <summary>True when every device finished before the time-out.</summary>
    public static bool Run(IReadOnlyList<IPacedDevice> players, float speed, TimeSpan timeout, Func<bool>? until = null)
    {
        var clock = Stopwatch.StartNew();
        var virtualTime = 0.0;
        while (clock.Elapsed < timeout)
        {
            if (players.All(p => p.Done) || (until?.Invoke() ?? false))
            {
                return true;
            }

            if (virtualTime > clock.Elapsed.TotalSeconds * speed)
            {
                Thread.Sleep(1);
                continue;
            }

            foreach (var player in players)
            {
                player.Step(FRAME);
            }

            virtualTime += FRAME;
        }

        return false;
    }
}
