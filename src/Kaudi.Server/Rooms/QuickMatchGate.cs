using Kaudi.Contracts.Rooms;

namespace Kaudi.Server.Rooms;

/// <summary>
/// Lets one quick-match join per variant run at a time in this process, so joins of one process never
/// race each other for the same seat; races with other processes are settled by the room's version and the variant's lane.
/// </summary>
public sealed class QuickMatchGate
{
    private readonly SemaphoreSlim[] mGates =
        Enumerable.Range(0, RoomRules.MAX_QUICK_GAME_VARIANT + 1).Select(_ => new SemaphoreSlim(1, 1)).ToArray();

    public async Task<IDisposable> Enter(int variant)
    {
        var gate = mGates[variant];
        await gate.WaitAsync();
        return new Release(gate);
    }

    private sealed class Release(SemaphoreSlim gate) : IDisposable
    {
        private int mReleased;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref mReleased, 1) == 0)
            {
                gate.Release();
            }
        }
    }
}
