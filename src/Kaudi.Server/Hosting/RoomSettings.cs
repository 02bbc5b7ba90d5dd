namespace Kaudi.Server.Hosting;

/// <summary>Section "Rooms": how long rooms wait for players.</summary>
public sealed class RoomSettings
{
    public const string SECTION = "Rooms";

    /// <summary>A quick-match room that is not full starts after this wait once it has two players.</summary>
    public double QuickMatchWaitSeconds { get; set; } = 15;

    /// <summary>A quick-match room still alone after this wait fails.</summary>
    public double QuickMatchGiveUpSeconds { get; set; } = 300;

    /// <summary>An invitation not answered within this time counts as declined.</summary>
    public double InvitationSeconds { get; set; } = 120;

    public double SweepIntervalSeconds { get; set; } = 0.5;
}
