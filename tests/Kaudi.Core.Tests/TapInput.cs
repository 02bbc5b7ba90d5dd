/*
 * Turns the state of a running app into one simulated click, or null when a person would have to
 * wait. An open move panel is dealt with first, then the dice, then a marked piece, so the order
 * of the checks in Next matters. The object must be kept between calls, because its count of
 * refused panels steers the next choice of piece.
 */
using System.Numerics;
using Kaudi.Core.Game;
using Kaudi.Engine.Input;
using Kaudi.Engine.Scene;
using Kaudi.Engine.Ui;

namespace Kaudi.Core.Tests;

/// <summary>
/// Picks the click a person would make on a device's screen for its own seats: the dice, a marked piece,
/// a dice choice. Shared by the headless and the multi-device tests.
/// </summary>
internal sealed class TapInput
{
    /// <summary>
    /// Panels closed without a usable choice. With three marked pieces and one refusal, 1 % 3 picks
    /// the second piece, so the same piece is not tried again and again.
    /// </summary>
    private int mRefusedPanels;

    public int Clicks { get; private set; }

    /// <summary>The click a player would make now, or null.</summary>
    public InputState? Next(KaudiApp app)
    {
        var controller = app.GameController;
        // Ignored input stops a click except while the move panel is open, since the panel still
        // has to be answered.
        if (controller.gameState != GameController.GameState.Running || (controller.IgnoreInput && !app.MovePossibilities.isVisible))
        {
            return null;
        }

        if (app.MovePossibilities.isVisible)
        {
            return ClickPanel(app);
        }

        if (!controller.IsLocalTurn)
        {
            return null;
        }

        if (controller.ThrowEnabled && app.DiceController.ready)
        {
            return Click(WorldToScreen(app, app.DiceController.current!.node.Children[0].Position));
        }

        if (controller.MoveEnabled)
        {
            var marked = controller.CurrentPlayer.Pieces.Where(p => p.marked).ToList();
            return marked.Count == 0 ? null : Click(WorldToScreen(app, marked[mRefusedPanels % marked.Count].node.Position));
        }

        return null;
    }

    private InputState ClickPanel(KaudiApp app)
    {
        var buttons = new List<UiButton>();
        Collect(app.MovePossibilities.panel, buttons);
        // These four names are skipped because they are parts of the panel and not choices; the
        // first other button that can be pressed is taken.
        var choice = buttons.FirstOrDefault(b => b.Name is not ("OutsidePanel" or "Background" or "PieceMove" or "GroupMove") && b.Interactable);
        if (choice is null)
        {
            mRefusedPanels++;
            return Click(new Vector2(5, 5));
        }

        // The canvas is laid out for the current screen size before the button's centre is read
        // from it.
        app.Canvas.LayOut(app.ScreenSize);
        return Click(app.Canvas.ScreenCenterOf(choice));
    }

    private static void Collect(UiElement element, List<UiButton> buttons)
    {
        // Returning here leaves out the whole subtree, so an active button under a hidden parent
        // is not collected.
        if (!element.ActiveSelf)
        {
            return;
        }

        if (element is UiButton button)
        {
            buttons.Add(button);
        }

        foreach (var child in element.Children)
        {
            Collect(child, buttons);
        }
    }

    private static Vector2 WorldToScreen(KaudiApp app, Vector3 world) => Physics.WorldToScreenPoint(app.MainCamera, world, app.Screen.Width, app.Screen.Height);

    private InputState Click(Vector2 point)
    {
        Clicks++;
        return InputState.Click(point);
    }
}
