namespace Kaudi.Contracts.Rooms;

/// <summary>A room member's status; the numbers are those the game counts by.</summary>
public enum ParticipantStatus
{
    Invited = 1,
    Joined = 2,
    Declined = 3,
    Left = 4,
}
