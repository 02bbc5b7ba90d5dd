using Kaudi.Core.Game;
using Kaudi.Engine;
using Kaudi.Engine.Input;

namespace Kaudi.Core.Ui;

/// <summary>
/// The desktop's keys, through the entry points a click uses: Space or Enter throws the dice when a
/// click on them would, and F11 switches full screen.
/// </summary>
public sealed class KeyboardControl(KaudiApp app) : IFrameUpdate
{
    public bool NeedsEveryFrame => false;

    public void Update()
    {
        var input = app.Input;
        if (input.IsPressed(Key.F11))
        {
            app.Services.Shell.ToggleFullScreen();
        }

        var game = app.GameController;
        if (game.gameState != GameController.GameState.Running || game.IgnoreInput || app.Canvas.FocusedField is not null)
        {
            return;
        }

        if (input.IsPressed(Key.Space) || input.IsPressed(Key.Enter))
        {
            game.BoardClick();
        }
    }
}
