/*
 * Turns a tap or click into a dice throw or a piece move. Update drops frames in which the local
 * player may not act and passes one screen point to HandleTap, which casts a ray and tests it
 * against either the dice or the current player's pieces. A piece that is hit goes to TapPiece,
 * where the dice type and count decide between moving at once and showing the choice of moves.
 * Moves that MovePieceOrGroup turns down are reported as errors.
 */
using Kaudi.Core.Rules;
using Kaudi.Core.Services;
using Kaudi.Engine.Input;
using Kaudi.Engine.Scene;

namespace Kaudi.Core.Game;

/// <summary>Taps and clicks on the board during a local turn; frames without input leave it out.</summary>
public sealed partial class GameController
{
    public override void Update()
    {
        if (gameState != GameState.Running || IgnoreInput || !IsLocalTurn)
        {
            return;
        }

        var input = mApp.Input;
        if (input.PointerOverUi)
        {
            return;
        }

        // Only a lone touch counts, and only in the frame it begins, so holding or dragging does
        // not repeat the tap. With no touch or several, the mouse is checked instead.
        if (input.Touches.Count == 1)
        {
            var touch = input.Touches[0];
            if (touch.phase == TouchPhase.Began)
            {
                HandleTap(touch.position);
            }
        }
        else if (input.MouseDown)
        {
            HandleTap(input.MousePosition);
        }
    }

    /// <summary>What a tap at a screen point does: throw when the dice are hit and ready, else try a piece.</summary>
    public void HandleTap(System.Numerics.Vector2 screenPoint)
    {
        var ray = Physics.ScreenPointToRay(mApp.MainCamera, screenPoint, mApp.Screen.Width, mApp.Screen.Height);
        // The branch is picked before any hit test: while a throw is open and the dice are ready,
        // a tap that misses them does nothing, even on a piece.
        if (ThrowEnabled && Dice.ready)
        {
            CheckDiceClick(ray);
        }
        else if (MoveEnabled)
        {
            CheckPieceClick(ray);
        }
    }

    public void CheckDiceClick(Ray ray)
    {
        foreach (var hit in Physics.RaycastAll(Dice.node, ray))
        {
            if (hit.node.Tag == DiceKind.DICE_TAG)
            {
                ThrowDice();
                // One ray can hit several dice nodes; returning here keeps a tap to one throw.
                return;
            }
        }
    }

    public void CheckPieceClick(Ray ray)
    {
        Piece? chosen = null;
        var nearest = float.PositiveInfinity;
        foreach (var hit in Physics.RaycastAll(CurrentPlayer.seat, ray))
        {
            if (hit.node.Tag != PieceModels.PIECE_TAG || hit.node.Owner is not Piece piece || piece.playerId != CurrentPlayerId)
            {
                continue;
            }

            // Measured to the piece's node, not the point hit, so of overlapping pieces the one
            // nearest the ray's origin wins; on a tie the earlier hit stays.
            var distance = System.Numerics.Vector3.Distance(piece.node.Position, ray.origin);
            if (distance < nearest)
            {
                nearest = distance;
                chosen = piece;
            }
        }

        if (chosen is not null)
        {
            TapPiece(chosen);
        }
    }

    /// <summary>The tap rules for an own piece of the current player.</summary>
    public void TapPiece(Piece piece)
    {
        var player = GetPlayer(piece.playerId);
        var graceEntry = pieceEnterOnlyWithGrace && !firstPieceEnterWithAnyThrow && piece.inStartHouse && Dice.grace;
        var inGroup = piece.group is { piecesCount: > 0 };
        switch (Dice.diceType)
        {
            // The count condition covers both dice types: a single cubical die falls to the next
            // case, a single long die to the default error.
            case DiceController.DiceType.LongDice or DiceController.DiceType.CubicalDice when Dice.numberOfDice >= 2:
                if (graceEntry)
                {
                    Refused(MovePieceOrGroup(piece, false, -1), "cowries-enter-move-result-false");
                }
                else
                {
                    mApp.MovePossibilities.Show(piece, GetDicePointsMovePossibilities(piece, false), GetDicePointsMovePossibilities(piece, true));
                }

                break;
            case DiceController.DiceType.CubicalDice:
                TapSingleDistance(piece, player, inGroup, graceEntry ? -1 : 0, "cubical-dice-move-result-false");
                break;
            case DiceController.DiceType.Cowries:
                // One field from the end, with another turn granted, the piece moves with type -1
                // instead of the throw's points.
                if (piece.marked && player.GetPieceRemainingDistance(piece) == 1 && Dice.anotherTurn)
                {
                    Refused(MovePieceOrGroup(piece, inGroup, -1), "cowries-last-move-result-false");
                }
                else
                {
                    TapSingleDistance(piece, player, inGroup, graceEntry ? -1 : 0, "cowries-move-result-false");
                }

                break;
            default:
                Error.Report("GameController", "CheckObjectClick", "unknown-move");
                break;
        }
    }

    /// <summary>
    /// A non-empty group opens the choice between piece and group, leaving type and refusal unused;
    /// a lone piece moves only if marked, otherwise the tap is silently ignored.
    /// </summary>
    private void TapSingleDistance(Piece piece, Player player, bool inGroup, int type, string refusal)
    {
        if (inGroup)
        {
            var distance = Dice.points;
            mApp.MovePossibilities.Show(piece, player.CanMovePieceOrGroup(piece, null, distance), player.CanMovePieceOrGroup(piece.group!.pieces[0], piece.group, distance));
        }
        else if (piece.marked)
        {
            Refused(MovePieceOrGroup(piece, false, type), refusal);
        }
    }

    private static void Refused(bool moved, string message)
    {
        if (!moved)
        {
            Error.Report("GameController", "CheckObjectClick", message);
        }
    }
}
