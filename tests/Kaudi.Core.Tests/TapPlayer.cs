namespace Kaudi.Core.Tests;

/// <summary>Plays the human seats of a headless game by clicks on the screen, as a person would.</summary>
internal sealed class TapPlayer(KaudiApp app)
{
    private readonly TapInput mInput = new();

    public int Clicks => mInput.Clicks;

    /// <summary>Looks at the screen and clicks what a player would click now; false when nothing was clicked.</summary>
    public bool Act()
    {
        using var scope = app.Enter();
        if (mInput.Next(app) is not { } click)
        {
            return false;
        }

        app.Tick(1f / 60, click);
        return true;
    }
}
