using System.Numerics;
using Kaudi.Core.Game;
using Kaudi.Engine.Input;
using Kaudi.Engine.Scene;
using Kaudi.Engine.Ui;

namespace Kaudi.Core.Tests;

/// <summary>Plays the human seats of a headless game by clicks on the screen, as a person would.</summary>
internal sealed class TapPlayer(KaudiApp app)
{
    private int mRefusedPanels;

    public int Clicks { get; private set; }

    /// <summary>Looks at the screen and clicks what a player would click now; false when nothing was clicked.</summary>
    public bool Act()
    {
        using var scope = app.Enter();
        var controller = app.GameController;
        if (controller.gameState != GameController.GameState.Running || controller.IgnoreInput && !app.MovePossibilities.isVisible)
        {
            return false;
        }

        var panel = app.MovePossibilities;
        if (panel.isVisible)
        {
            return ClickPanel();
        }

        if (!controller.IsLocalTurn)
        {
            return false;
        }

        if (controller.ThrowEnabled && app.DiceController.ready)
        {
            var die = app.DiceController.current!.node.Children[0];
            return Click(WorldToScreen(die.Position));
        }

        if (controller.MoveEnabled)
        {
            var marked = controller.CurrentPlayer.Pieces.Where(p => p.marked).ToList();
            if (marked.Count == 0)
            {
                return false;
            }

            var piece = marked[mRefusedPanels % marked.Count];
            return Click(WorldToScreen(piece.node.Position));
        }

        return false;
    }

    private bool ClickPanel()
    {
        var root = app.MovePossibilities.panel;
        var candidates = new List<UiButton>();
        Collect(root, candidates);
        var choice = candidates.FirstOrDefault(b => b.Name is not ("OutsidePanel" or "Background" or "PieceMove" or "GroupMove") && b.Interactable);
        if (choice is null)
        {
            mRefusedPanels++;
            return Click(new Vector2(5, 5));
        }

        app.Canvas.LayOut(app.ScreenSize);
        return Click(app.Canvas.ScreenCenterOf(choice));
    }

    private static void Collect(UiElement element, List<UiButton> buttons)
    {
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

    private Vector2 WorldToScreen(Vector3 world) => Physics.WorldToScreenPoint(app.MainCamera, world, app.Screen.Width, app.Screen.Height);

    private bool Click(Vector2 point)
    {
        Clicks++;
        app.Tick(1f / 60, InputState.Click(point));
        return true;
    }
}
