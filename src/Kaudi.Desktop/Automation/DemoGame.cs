using Kaudi.Core;
using Kaudi.Core.Game;

namespace Kaudi.Desktop.Automation;

/// <summary>A game of computer players only, set up the way the set-up screen sets up a game.</summary>
internal static class DemoGame
{
    public static void Start(KaudiApp app, int variant, bool? threeDimensional)
    {
        using var scope = app.Enter();
        var controller = app.GameController;
        controller.SetUpGame(new GameDescription(variant, GameDescription.NumberedSeats(Board.MAX_SEATS, true, number => "खिलाड़ी " + number))
        {
            View = threeDimensional switch
            {
                true => GameController.CameraView.ThreeDimensional,
                false => GameController.CameraView.TwoDimensional,
                null => null,
            },
        });
        controller.StartGame();
    }
}
