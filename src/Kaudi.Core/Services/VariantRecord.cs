namespace Kaudi.Core.Services;

/// <summary>The games of one variant on this device: started, finished, won, the places the local players took, captures.</summary>
public sealed class VariantRecord(int variant)
{
    public int Variant { get; } = variant;

    public int Started { get; set; }

    public int Finished { get; set; }

    public int Won { get; set; }

    /// <summary>Entry p − 1 counts the times a local player finished in place p.</summary>
    public int[] Places { get; } = new int[Game.Board.MAX_SEATS];

    public int CapturesMade { get; set; }

    public int CapturesSuffered { get; set; }

    public void Clear()
    {
        Started = Finished = Won = CapturesMade = CapturesSuffered = 0;
        Array.Clear(Places);
    }
}
