namespace Kaudi.Server.Rooms;

/// <summary>Hub connections open on this process.</summary>
public sealed class ConnectionCounter
{
    private int mOpen;

    public int Open => Volatile.Read(ref mOpen);

    public void Opened() => Interlocked.Increment(ref mOpen);

    public void Closed() => Interlocked.Decrement(ref mOpen);
}
