namespace Kaudi.Links.Tests.Plugins;

/// <summary>Callback lines from socket threads; a test waits, within a time-out, for a line that starts with a prefix.</summary>
public sealed class CallbackLog
{
    private static readonly TimeSpan TIMEOUT = TimeSpan.FromSeconds(60);

    private readonly List<string> mLines = [];
    private int mConsumed;

    public void Add(string line)
    {
        lock (mLines)
        {
            mLines.Add(line);
            Monitor.PulseAll(mLines);
        }
    }

    /// <summary>Waits for the next line (after those already waited for) that starts with the prefix.</summary>
    public string WaitFor(string prefix)
    {
        var deadline = Environment.TickCount64 + (long)TIMEOUT.TotalMilliseconds;
        lock (mLines)
        {
            while (true)
            {
                for (var i = mConsumed; i < mLines.Count; i++)
                {
                    if (mLines[i].StartsWith(prefix, StringComparison.Ordinal))
                    {
                        mConsumed = i + 1;
                        return mLines[i];
                    }
                }

                var left = deadline - Environment.TickCount64;
                if (left <= 0)
                {
                    throw new TimeoutException($"no \"{prefix}\" within {TIMEOUT.TotalSeconds} s; got: {string.Join(" | ", mLines)}");
                }

                Monitor.Wait(mLines, TimeSpan.FromMilliseconds(left));
            }
        }
    }

    public bool Contains(string prefix)
    {
        lock (mLines)
        {
            return mLines.Exists(l => l.StartsWith(prefix, StringComparison.Ordinal));
        }
    }
}
