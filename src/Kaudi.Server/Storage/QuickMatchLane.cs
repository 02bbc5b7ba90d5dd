namespace Kaudi.Server.Storage;

/// <summary>
/// One row for each quick-match variant. A process that opens a new quick-match room saves against
/// the lane's <see cref="Version"/> it read before it looked for open rooms, so two processes that
/// both found none cannot both open one: the later save fails, and its join looks again.
/// </summary>
public sealed class QuickMatchLane
{
    public int Variant { get; set; }

    public int Version { get; set; }
}
