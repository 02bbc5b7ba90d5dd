namespace Kaudi.Cli.LoadTest;

/// <summary>Delivery times in 0.1 ms buckets up to a minute, filled from many threads at once.</summary>
public sealed class LatencyHistogram
{
    private const double BUCKET_MS = 0.1;
    private const int BUCKETS = 600_000;

    private readonly long[] mCounts = new long[BUCKETS + 1];
    private long mTotal;

    public long Count => Interlocked.Read(ref mTotal);

    public void Add(double milliseconds)
    {
        var bucket = (int)Math.Clamp(milliseconds / BUCKET_MS, 0, BUCKETS);
        Interlocked.Increment(ref mCounts[bucket]);
        Interlocked.Increment(ref mTotal);
    }

    /// <summary>The time below which the given share (0 to 1) of deliveries fell; 0 without any.</summary>
    public double Percentile(double share)
    {
        var total = Count;
        if (total == 0)
        {
            return 0;
        }

        var wanted = (long)Math.Ceiling(share * total);
        long seen = 0;
        for (var bucket = 0; bucket <= BUCKETS; bucket++)
        {
            seen += Interlocked.Read(ref mCounts[bucket]);
            if (seen >= wanted)
            {
                return (bucket + 1) * BUCKET_MS;
            }
        }

        return BUCKETS * BUCKET_MS;
    }
}
