namespace Kaudi.Core.Multiplayer;

/// <summary>Where the match is: none, started (set-up screen or game), lobby, or being left.</summary>
public enum MatchState
{
    StandBy,
    Connected,
    MatchSetup,
    LeavingMatch,
}
