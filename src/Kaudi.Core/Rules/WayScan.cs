namespace Kaudi.Core.Rules;

/// <summary>
/// How far the way ahead of one moving piece (or group) was read for opponents that block it, so that
/// several distances of the same piece read each field once. Start a fresh one per piece and group.
/// </summary>
internal struct WayScan
{
    public WayScan(int moved)
    {
        Started = true;
        ReadTo = moved;
        FirstBlocked = int.MaxValue;
    }

    public bool Started { get; }

    /// <summary>The last step (as a piece's moved count) read.</summary>
    public int ReadTo { get; set; }

    /// <summary>The first step read that is blocked; <see cref="int.MaxValue"/> while none is.</summary>
    public int FirstBlocked { get; set; }
}
