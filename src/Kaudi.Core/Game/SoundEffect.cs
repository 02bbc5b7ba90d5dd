namespace Kaudi.Core.Game;

/// <summary>The sounds of the game, each with its clip group and volume (see <see cref="GameController.PlaySound(SoundEffect)"/>).</summary>
public enum SoundEffect
{
    DiceThrow = 0,
    PieceMove = 1,
    PieceReturn = 2,
    PieceFinish = 3,
    PlayerWin = 4,
}
