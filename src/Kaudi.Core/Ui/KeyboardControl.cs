/*
 * Reads the keys once per Update and works in one of two modes. While the move-choice panel is
 * open and nothing else holds the input lock, ChooseInPanel has the keys and the board gets none;
 * otherwise Tab, Enter and Space act on the pieces and the dice. Each mode clears the other's
 * mark, so a ringed piece and a marked button never stay together.
 */
using Kaudi.Core.Game;
using Kaudi.Engine;
using Kaudi.Engine.Input;
using Kaudi.Engine.Scene;
using Kaudi.Engine.Ui;

namespace Kaudi.Core.Ui;

/// <summary>
/// The desktop's keys, through the entry points a click uses, so every rule and the ignored-input
/// state still apply: Space or Enter throws the dice when a click on them would; Tab rings the next
/// of the pieces that can move and Enter then taps the ringed piece; in the move-choice panel Tab
/// walks its open buttons and Enter presses the marked one; F11 switches full screen.
/// </summary>
public sealed class KeyboardControl(KaudiApp app) : FrameUpdate(true)
{
    private Piece? mHighlighted;
    private UiButton? mChoice;

    public override void Update()
    {
        var input = app.Input;
        if (input.IsPressed(Key.F11))
        {
            app.Services.Shell.ToggleFullScreen();
        }

        var game = app.GameController;
        if (game.gameState == GameController.GameState.Running && app.MovePossibilities.isVisible
            && !game.InputLock.IsHeldByOtherThan(app.MovePossibilities))
        {
            ChooseInPanel(input);
            return;
        }

        SetChoice(null);
        var active = game.gameState == GameController.GameState.Running && !game.IgnoreInput && app.Canvas.FocusedField is null;
        var moving = active && game.IsLocalTurn && game.MoveEnabled;
        // The ring is dropped before the keys are read, so Enter cannot tap a piece that lost its
        // mark or belongs to a player whose turn is over; without a ring Enter counts as a click
        // on the board.
        if (mHighlighted is { } piece && (!moving || !piece.marked || piece.playerId != game.CurrentPlayerId))
        {
            mHighlighted = null;
        }

        if (active && input.IsPressed(Key.Tab) && moving)
        {
            mHighlighted = Next(game.CurrentPlayer.Pieces.Where(p => p.marked).ToList());
        }
        else if (active && input.IsPressed(Key.Enter) && mHighlighted is { } chosen)
        {
            mHighlighted = null;
            game.TapPiece(chosen);
        }
        else if (active && (input.IsPressed(Key.Space) || input.IsPressed(Key.Enter)))
        {
            game.BoardClick();
        }

        ShowHighlight();
    }

    private void ChooseInPanel(InputState input)
    {
        mHighlighted = null;
        ShowHighlight();
        var buttons = new List<UiButton>();
        CollectChoices(app.MovePossibilities.panel, buttons);
        // Buttons can close or be disabled between frames, so the list is collected anew and a
        // mark on a button no longer in it is removed.
        if (mChoice is not null && !buttons.Contains(mChoice))
        {
            SetChoice(null);
        }

        if (input.IsPressed(Key.Tab) && buttons.Count > 0)
        {
            var index = mChoice is null ? -1 : buttons.IndexOf(mChoice);
            // With three buttons, no mark gives (-1 + 1) % 3 = 0, the first, and a mark on the
            // last gives (2 + 1) % 3 = 0, the first again.
            SetChoice(buttons[(index + 1) % buttons.Count]);
        }
        else if (input.IsPressed(Key.Enter) && mChoice is { } choice)
        {
            SetChoice(null);
            choice.Press();
        }
    }

    private static void CollectChoices(UiElement element, List<UiButton> buttons)
    {
        // A closed element hides its whole subtree, so its children are not searched.
        if (!element.ActiveSelf)
        {
            return;
        }

        // The two excluded names are left out as choices, but their children are still searched.
        if (element is UiButton { Interactable: true, Name: not ("OutsidePanel" or "Background") } button)
        {
            buttons.Add(button);
        }

        foreach (var child in element.Children)
        {
            CollectChoices(child, buttons);
        }
    }

    private void SetChoice(UiButton? choice)
    {
        // Unmarking comes first, so choosing the button already marked leaves it marked.
        mChoice?.Highlighted = false;
        mChoice = choice;
        mChoice?.Highlighted = true;
    }

    private Piece? Next(List<Piece> marked)
    {
        if (marked.Count == 0)
        {
            return null;
        }

        var index = mHighlighted is null ? -1 : marked.IndexOf(mHighlighted);
        return marked[(index + 1) % marked.Count];
    }

    private void ShowHighlight()
    {
        if (mHighlighted is null)
        {
            app.GameUI.SetPieceHighlight(null);
            return;
        }

        var screen = Physics.WorldToScreenPoint(app.MainCamera, mHighlighted.node.Position, app.Screen.Width, app.Screen.Height);
        app.GameUI.SetPieceHighlight(app.Canvas.ScreenToCanvas(screen));
    }
}
