using Kaudi.Core.Game.Turns;

namespace Kaudi.Core.Game;

/// <summary>A fingerprint of the game state that two devices playing the same game must agree on.</summary>
public sealed partial class GameController
{
    private const ulong FNV_OFFSET = 14695981039346656037UL;
    private const ulong FNV_PRIME = 1099511628211UL;

    /// <summary>
    /// 64-bit FNV-1a over the current seat and phase, the dice points and used flags, and for every
    /// seat whether it plays, its finishing place and each piece's <c>moved</c> and group.
    /// </summary>
    public ulong StateHash
    {
        get
        {
            var hash = FNV_OFFSET;
            var turn = Turn;
            hash = Mix(hash, turn.CurrentSeat);
            hash = Mix(hash, (int)turn.Phase);
            var dice = Dice;
            hash = Mix(hash, (int)dice.diceType);
            hash = Mix(hash, dice.current?.points ?? 0);
            hash = Mix(hash, dice.dice1Points);
            hash = Mix(hash, dice.dice2Points);
            hash = Mix(hash, dice.dice3Points);
            for (var i = 0; i < TurnState.MAX_DICE; i++)
            {
                hash = Mix(hash, turn.DiceUsed[i] ? 1 : 0);
            }

            var players = Players;
            for (var p = 0; p < players.Count; p++)
            {
                var player = players[p];
                hash = Mix(hash, player.id);
                hash = Mix(hash, player.isPlaying ? 1 : 0);
                hash = Mix(hash, player.finishedAs);
                foreach (var piece in player.Pieces)
                {
                    hash = Mix(hash, piece.moved);
                    hash = Mix(hash, piece.group?.id ?? 0);
                }
            }

            return hash;
        }
    }

    private static ulong Mix(ulong hash, int value)
    {
        var bits = (uint)value;
        for (var i = 0; i < 4; i++)
        {
            hash ^= bits & 0xFF;
            hash *= FNV_PRIME;
            bits >>= 8;
        }

        return hash;
    }
}
