namespace Kaudi.Core.Replays;

/// <summary>
/// The start line of a game's log: the variant, board and dice, the dice stream's seed, salt and
/// commitment (empty in logs written before they were kept), the rule options and the seats.
/// </summary>
public sealed record GameLogStart(
    int Game,
    int Variant,
    int BoardType,
    int DiceType,
    int NumberOfDice,
    int LongDiceModel,
    string Seed,
    string Salt,
    string Commitment,
    IReadOnlyDictionary<string, int> Options,
    int[] Players);
