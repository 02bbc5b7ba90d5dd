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
        controller.PrepareBoard(variant);
        controller.LoadBoardIndependentSettings();
        if (variant == GameController.GAME_VARIANT_CUSTOM_GAME)
        {
            controller.LoadCustomSettings();
        }

        if (threeDimensional is { } threeD)
        {
            controller.cameraView = threeD ? GameController.CameraView.ThreeDimensional : GameController.CameraView.TwoDimensional;
        }

        foreach (var player in controller.Players)
        {
            controller.SetPlayerPlaying(player.id, true);
            controller.SetPlayerAI(player.id, true);
            controller.SetPlayerName(player.id, "खिलाड़ी " + player.id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        controller.Init();
        controller.StartGame();
    }
}
