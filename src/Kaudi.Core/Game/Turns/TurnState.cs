namespace Kaudi.Core.Game.Turns;

/// <summary>
/// The state of the turn cycle: whose turn it is, what it waits for, which dice are used and the
/// counters of bonus throws. The turn cycle is the only writer.
/// </summary>
public sealed class TurnState
{
    public const int MAX_DICE = 3;

    private readonly bool[] mDiceUsed = new bool[MAX_DICE];

    public TurnPhase Phase { get; set; }

    /// <summary>The seat whose turn it is, 1 based; 0 when there is none.</summary>
    public int CurrentSeat { get; set; }

    public TurnActor Actor { get; set; }

    /// <summary>The throw earned another throw.</summary>
    public bool DiceBonus { get; set; }

    /// <summary>A capture of this turn earned another throw.</summary>
    public bool CaptureBonus { get; set; }

    /// <summary>Bonus throws in a row within this turn.</summary>
    public int DiceBonusInRow { get; set; }

    /// <summary>Throws spent waiting for the grace throw while every piece is at home.</summary>
    public int GraceAttempts { get; set; }

    /// <summary>Players that have finished so far.</summary>
    public int FinishedCount { get; set; }

    /// <summary>The dice of the current throw already used by a move, die 0 first.</summary>
    public Span<bool> DiceUsed => mDiceUsed;

    /// <summary>Waiting for a throw by a human at this device.</summary>
    public bool LocalThrow => Phase == TurnPhase.AwaitingThrow && Actor == TurnActor.Local;

    public bool LocalMove => Phase == TurnPhase.AwaitingMove && Actor == TurnActor.Local;

    public bool ComputerThrow => Phase == TurnPhase.AwaitingThrow && Actor == TurnActor.Computer;

    public bool ComputerMove => Phase == TurnPhase.AwaitingMove && Actor == TurnActor.Computer;

    /// <summary>A fresh turn of <paramref name="seat"/>: waiting for its throw, counters cleared.</summary>
    public void BeginTurn(int seat, TurnActor actor)
    {
        CurrentSeat = seat;
        Actor = actor;
        Phase = seat == 0 ? TurnPhase.None : TurnPhase.AwaitingThrow;
        GraceAttempts = 0;
        DiceBonusInRow = 0;
        CaptureBonus = false;
    }

    /// <summary>Back to no game: no seat, no phase, every counter cleared.</summary>
    public void Reset()
    {
        BeginTurn(0, TurnActor.None);
        DiceBonus = false;
        FinishedCount = 0;
        Array.Clear(mDiceUsed);
    }
}
