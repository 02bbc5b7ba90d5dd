/*
 * Plays chosen throws and moves through the game controller. The dice are set in a callback handed
 * to ThrowDice, so the controller's own turn handling still runs around the known points.
 */
using Kaudi.Core.Game;
using Kaudi.Core.Rules;

namespace Kaudi.Core.Tests;

/// <summary>Known throws and moves for tests of set positions.</summary>
internal static class Moves
{
    public static void Throw(KaudiApp app, params int[] points) => app.GameController.ThrowDice(() => SetPoints(app.DiceController, points));

    public static void SetPoints(DiceController dice, int[] points)
    {
        switch (points.Length)
        {
            case 1:
                dice.SetPoints(points[0]);
                break;
            case 2:
                dice.SetPoints(points[0], points[1]);
                break;
            // Three or more points end here and only the first three are used; an empty list
            // throws on the first index.
            default:
                dice.SetPoints(points[0], points[1], points[2]);
                break;
        }
    }

    public static void ThrowCowries(KaudiApp app, int facingUp)
    {
        var shells = app.DiceController.numberOfDice;
        // The first shells face up and the rest down: three of six gives three true values and
        // then three false.
        app.GameController.ThrowDice(() => app.DiceController.SetPoints(Enumerable.Range(0, shells).Select(i => i < facingUp).ToArray()));
    }

    public static Piece Piece(KaudiApp app, int player, int piece) => app.GameController.GetPlayer(player).GetPiece(piece);

    /// <summary>Moves and lets the move's animation and the pause after it run out.</summary>
    public static bool Move(KaudiApp app, int player, int piece, bool group = false, int type = 0)
    {
        // A refused move also lets the three seconds pass.
        var moved = app.GameController.MovePieceOrGroup(Piece(app, player, piece), group, type);
        app.Advance(3);
        return moved;
    }
}
