/*
 * Replays the dice draws of a finished log from a seed and salt and reports the first
 * disagreement. Verify runs its checks in order: seed and salt text, commitment, dice settings,
 * then the throws, and the first failure ends it with a reason. Nothing is kept between calls, and
 * bad input comes back as a Result that does not match.
 */
using System.Globalization;
using Kaudi.Core.Rules;
using Kaudi.Engine.Platform;

namespace Kaudi.Core.Replays;

/// <summary>
/// Checks a game's log against a seed and salt: the commitment they give against the one in the log's
/// start line (when it has one), then every throw against the one the seed's stream draws for it.
/// </summary>
public static class ThrowVerification
{
    /// <summary>
    /// ThrowsChecked counts the throws that agreed, so it is 0 when a check before the throws
    /// fails; Difference is null only on a match.
    /// </summary>
    public sealed record Result(bool Matches, string Commitment, int ThrowsChecked, string? Difference);

    public static Result Verify(GameLog log, string seedText, string saltText)
    {
        if (!DiceStream.TryParseSeed(seedText, out var seed))
        {
            return new Result(false, "", 0, "the seed is not one to 16 hex digits");
        }

        if (!DiceStream.TryParseSalt(saltText, out var salt))
        {
            return new Result(false, "", 0, "the salt is not 32 hex digits");
        }

        // Hashing the parsed seed, formatted again, keeps the commitment independent of how the
        // seed was typed.
        var commitment = DiceStream.CommitmentOf(DiceStream.FormatSeed(seed), salt);
        var start = log.Start;
        if (start.Commitment.Length > 0 && !string.Equals(start.Commitment, commitment, StringComparison.OrdinalIgnoreCase))
        {
            return new Result(false, commitment, 0, $"the commitment of the log ({start.Commitment}) is not the one of this seed and salt");
        }

        // These limits also keep the slices below inside their buffers: cowries number 5 to 7,
        // other dice 1 to 3.
        if (start.DiceType is < 0 or > 2 || start.NumberOfDice < 1 || start.NumberOfDice > (start.DiceType == 2 ? 7 : 3)
            || (start.DiceType == 2 && start.NumberOfDice < 5) || start.LongDiceModel is < 0 or > 1)
        {
            return new Result(false, commitment, 0, "the log's start line names dice the game does not have");
        }

        var type = (DiceController.DiceType)start.DiceType;
        var random = new SeededRandom(0);
        Span<int> points = stackalloc int[3];
        Span<bool> facingUp = stackalloc bool[7];
        var index = 0;
        foreach (var thrown in log.Throws)
        {
            var count = ThrowDraw.Draw(type, start.NumberOfDice, start.LongDiceModel, DiceStream.For(seed, index, random), points, facingUp);
            var expected = points[..count].ToArray();
            // Left empty for other dice, which skips the cowrie comparison.
            var cowries = type == DiceController.DiceType.Cowries ? facingUp[..start.NumberOfDice].ToArray() : [];
            if (!thrown.Dice.AsSpan().SequenceEqual(expected) || (cowries.Length > 0 && !thrown.Cowries.AsSpan().SequenceEqual(cowries)))
            {
                var text = string.Create(
                    CultureInfo.InvariantCulture,
                    $"throw {index + 1} (line {thrown.Line}, seat {thrown.PlayerId}) differs: the log has {Show(thrown.Dice, thrown.Cowries)}, the seed gives {Show(expected, cowries)}");
                // The index counts from zero: a difference at index 4 is reported as throw 5, with
                // 4 throws checked.
                return new Result(false, commitment, index, text);
            }

            index++;
        }

        return new Result(true, commitment, index, null);
    }

    /// <summary>
    /// Two dice give "[4,6]"; five cowries add a part such as " up 10110".
    /// </summary>
    private static string Show(int[] dice, bool[] cowries) =>
        "[" + string.Join(",", dice) + "]" + (cowries.Length == 0 ? "" : " up " + string.Concat(cowries.Select(up => up ? '1' : '0')));
}
