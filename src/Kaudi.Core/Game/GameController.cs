namespace Kaudi.Core.Game;

/// <summary>The single driver of a game in progress.</summary>
public sealed partial class GameController
{
    public static GameController Instance => KaudiApp.Current.GameController;

    public void PassTurn()
    {
    }

    public void Rematch()
    {
    }
}
