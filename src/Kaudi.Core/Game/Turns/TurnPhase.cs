namespace Kaudi.Core.Game.Turns;

/// <summary>Where the turn cycle stands; the order of the values is part of the state hash.</summary>
public enum TurnPhase
{
    /// <summary>No turn: before the first player is chosen, or after the game was left.</summary>
    None,

    /// <summary>The current seat is to throw.</summary>
    AwaitingThrow,

    /// <summary>The dice have fallen and the result is being checked.</summary>
    Throwing,

    /// <summary>The current seat is to move with the dice left.</summary>
    AwaitingMove,

    /// <summary>The turn is being handed on after the pass-turn button or a remote pass.</summary>
    Passing,

    /// <summary>The game is over.</summary>
    Ended,
}
