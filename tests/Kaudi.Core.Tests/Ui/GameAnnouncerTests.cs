/*
 * Checks the toasts that tell players about captures, throws without a move and places reached.
 * The game tests build a position, attach an announcer, throw a fixed number and read the toast;
 * the others compare the text functions with literal Hindi. Shown gathers toasts over simulated
 * time, because the one wanted may come after others.
 */
using Kaudi.Core.Ui;
using static Kaudi.Core.Tests.Moves;

namespace Kaudi.Core.Tests.Ui;

public class GameAnnouncerTests
{
    [Fact]
    public void ACaptureIsToldWithTheNamesOfTheCaptorAndTheCaptured()
    {
        var app = PositionBuilder.Ludo().Player(1).PieceAt(1, 10).Player(2).PieceAt(1, 3).Build();
        using var scope = new AppScope(app);
        // The instance is not kept: constructing it is enough to make the game's events appear as
        // toasts.
        _ = new GameAnnouncer(app);
        var captor = app.GameController.GetPlayer(1).playerName;
        var captured = app.GameController.GetPlayer(2).playerName;

        // The throw of 6 carries the piece on 10 to the square that player 2's piece occupies at
        // its own count of 3.
        Throw(app, 6);
        app.GameController.MovePieceOrGroup(Piece(app, 1, 1), false, 0);

        Assert.Contains(GameAnnouncer.CaptureText(captor, captured), Shown(app, 4));
    }

    [Fact]
    public void AThrowWithoutAMoveIsToldAndNothingIsToldWithoutAnAnnouncer()
    {
        var quiet = PositionBuilder.Ludo().Player(1).Player(2).PieceAt(1, 3).Build();
        using (new AppScope(quiet))
        {
            // Player 1 has no piece placed on the board, and a 2 gives it no move.
            Throw(quiet, 2);
            Assert.False(quiet.Toast.isShowing);
        }

        var app = PositionBuilder.Ludo().Player(1).Player(2).PieceAt(1, 3).Build();
        using var scope = new AppScope(app);
        _ = new GameAnnouncer(app);
        var name = app.GameController.CurrentPlayer.playerName;

        Throw(app, 2);

        // Only the beginning is compared, because the text for attempt 0 is also the start of the
        // longer one with an attempt count.
        Assert.StartsWith(GameAnnouncer.NoMoveText(name, 0), app.Toast.text);
    }

    [Theory]
    [InlineData(0, "राम की कोई चाल नहीं")]
    [InlineData(2, "राम की कोई चाल नहीं – प्रयास 2/3")]
    public void TheNoMoveTextCountsGraceAttemptsOnlyWhereTheyApply(int attempt, string text) =>
        Assert.Equal(text, GameAnnouncer.NoMoveText("राम", attempt));

    [Theory]
    [InlineData(1, "सीता को पहला स्थान मिला")]
    [InlineData(6, "सीता को छठा स्थान मिला")]
    public void PlacesAreToldAsHindiOrdinals(int place, string text) =>
        Assert.Equal(text, GameAnnouncer.PlaceText("सीता", place));

    /// <summary>Every toast shown within <paramref name="seconds"/>.</summary>
    private static HashSet<string> Shown(KaudiApp app, float seconds)
    {
        var shown = new HashSet<string>();
        // Samples in steps of 0.1, so a toast shown for less than that could be missed; repeated
        // texts count once in the set.
        for (var t = 0f; t < seconds; t += 0.1f)
        {
            app.Advance(0.1f);
            if (app.Toast.isShowing)
            {
                shown.Add(app.Toast.text);
            }
        }

        return shown;
    }
}
