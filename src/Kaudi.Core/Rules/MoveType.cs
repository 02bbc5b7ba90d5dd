namespace Kaudi.Core.Rules;

/// <summary>
/// Which dice a move uses; the values are the ones stored in saved games and sent to other devices.
/// With two dice the stored 3 is the sum of both (see <see cref="MoveTypeInfo"/>).
/// </summary>
public enum MoveType
{
    /// <summary>One field with every die used: a grace entry or the last step with cowries.</summary>
    OneStep = -1,

    /// <summary>The whole throw: one die, or the cowries.</summary>
    WholeThrow = 0,

    Die1 = 1,

    Die2 = 2,

    /// <summary>The third die; with two dice the sum of both.</summary>
    Die3 = 3,

    Dice12 = 4,

    Dice13 = 5,

    Dice23 = 6,

    Dice123 = 7,
}
