/*
 * Tests which dice and sums a piece may still use, and how the chooser panel offers them. A
 * typical test builds a position, throws fixed dice, taps a piece and then reads the panel's
 * buttons or the piece's new moved value. Taps either open the panel or move the piece at once,
 * depending on the dice in play and on whether the piece belongs to a group. The last tests also
 * cover how a player decides that just one move is possible.
 */
using Kaudi.Core.Game;
using Kaudi.Engine.Ui;
using static Kaudi.Core.Tests.Moves;

namespace Kaudi.Core.Tests.Rules;

public class MovePossibilitiesTests
{
    /// <summary>
    /// The setting picks the number of dice: the tests throw two with 6, three with 7 and, further
    /// down, one with 5.
    /// </summary>
    private static PositionBuilder TwoCubicalDice(int setting = 6) =>
        PositionBuilder.Custom().WithPrefs(p => p.Save(GameController.CUSTOM_GAME_OPTIONS_DICE_TYPE, setting));

    [Fact]
    public void WithDieOneUsedOnlyDieTwoIsLeftOfTwoDice()
    {
        var app = TwoCubicalDice().Player(1).PieceAt(1, 12).Player(3).Build();
        using var scope = new AppScope(app);
        Throw(app, 2, 4);
        app.DiceController.dice1Used = true;
        // The entries are die 1, die 2 and their sum. The sum needs die 1 too, so it goes when
        // that die is used.
        Assert.Equal([false, true, false], app.GameController.GetDicePointsMovePossibilities(Piece(app, 1, 1), false)!);
    }

    [Fact]
    public void WithDiceOneAndThreeUsedOnlyDieTwoIsLeftOfThreeDice()
    {
        var app = TwoCubicalDice(7).Player(1).PieceAt(1, 12).Player(3).Build();
        using var scope = new AppScope(app);
        Throw(app, 2, 4, 1);
        app.DiceController.dice1Used = true;
        app.DiceController.dice3Used = true;
        // The order is die 1, die 2, die 3, then the sums 12, 13, 23 and 123. Each sum contains
        // die 1 or die 3, so only the entry at index 1 stays true.
        Assert.Equal([false, true, false, false, false, false, false], app.GameController.GetDicePointsMovePossibilities(Piece(app, 1, 1), false)!);
    }

    [Fact]
    public void WithOnePieceAFieldThereIsNoGroupArrayAndThePanelOpensInPieceModeWithoutModeButtons()
    {
        var app = TwoCubicalDice().WithPrefs(p => p.Save(GameController.CUSTOM_GAME_OPTIONS_MAX_PIECES_ON_FIELD, 1))
            .Player(1).PieceAt(1, 12).Player(3).Build();
        using var scope = new AppScope(app);
        Throw(app, 2, 4);
        // With at most one piece on a field no group can form, and the answer for a group is null
        // rather than an array of false values.
        Assert.Null(app.GameController.GetDicePointsMovePossibilities(Piece(app, 1, 1), true));
        app.GameController.TapPiece(Piece(app, 1, 1));
        var panel = app.MovePossibilities;
        Assert.True(panel.isVisible && panel.pieceMode);
        Assert.True(app.GameController.IgnoreInput);
        Assert.False(panel.Button("PieceMove").ActiveSelf);
        // With two dice the sum has a button of its own, 2Dice12Sum, distinct from the Dice12Sum
        // used with three dice.
        Assert.Equal(
            [("Dice1Points", true), ("Dice2Points", true), ("2Dice12Sum", true)],
            new[] { "Dice1Points", "Dice2Points", "2Dice12Sum" }.Select(n => (n, panel.Button(n).Interactable)));
        Assert.Equal(Kaudi.Core.Rules.MovePossibilities.CLICKABLE_TINT, panel.Button("Dice1Points").Tint);
        Assert.False(panel.Button("Dice3Points").ActiveSelf);
    }

    [Fact]
    public void APieceWhoseOnlyMovesAreAsAGroupOpensInGroupMode()
    {
        var app = TwoCubicalDice().WithPrefs(p => p.Save(GameController.CUSTOM_GAME_OPTIONS_PIECE_GROUP_BLOCKS_WAY, true))
            .Player(1).PieceAt(1, 12).PieceAt(2, 12).Player(3).PieceAt(1, 45).PieceAt(2, 45).Build();
        using var scope = new AppScope(app);
        var blockedAt = Piece(app, 3, 1).position;
        var player = app.GameController.GetPlayer(1);
        // Guards the setup: seat 3's pair at its own 45 must stand on the field that seat 1
        // reaches at 13, or nothing would block the way.
        Assert.Equal(blockedAt, player.GetPieceNewPosition(13));
        // The distances 1, 3 and 4 from 12 all touch or cross field 13. Two opponents there stop a
        // lone piece but not a group of two, so only group moves remain.
        Throw(app, 1, 3);
        app.GameController.TapPiece(Piece(app, 1, 1));
        var panel = app.MovePossibilities;
        Assert.True(panel.groupMode);
        Assert.True(panel.Button("PieceMove").ActiveSelf && panel.Button("GroupMove").ActiveSelf);
        Assert.Equal(Kaudi.Core.Rules.MovePossibilities.SELECTED_MODE_TINT, panel.Button("GroupMove").Tint);
        // Switches to piece mode, where even the single step to 13 is blocked and its button must
        // be disabled.
        panel.MoveTypeClick(0);
        Assert.False(panel.Button("Dice1Points").Interactable);
    }

    [Fact]
    public void AClickOnADiceButtonMakesThatMoveAndClosesThePanel()
    {
        var app = TwoCubicalDice(7).Player(1).PieceAt(1, 12).Player(3).Build();
        using var scope = new AppScope(app);
        Throw(app, 2, 4, 1);
        app.GameController.TapPiece(Piece(app, 1, 1));
        Assert.Equal(7, new[] { "Dice1Points", "Dice2Points", "Dice3Points", "Dice12Sum", "Dice13Sum", "Dice23Sum", "Dice123Sum" }
            .Count(n => app.MovePossibilities.Button(n).ActiveSelf));
        Assert.True(app.MovePossibilities.Button("Dice23Sum").Press());
        // Dice 2 and 3 show 4 and 1, so the piece goes from 12 to 17, and die 1 stays free for a
        // later move.
        Assert.Equal(17, Piece(app, 1, 1).moved);
        Assert.False(app.MovePossibilities.isVisible);
        Assert.False(app.GameController.IgnoreInput);
        Assert.True(app.DiceController.dice2Used && app.DiceController.dice3Used && !app.DiceController.dice1Used);
    }

    /// <summary>
    /// Dot 0 is lit on the odd faces alone; the other dots are added in pairs, 2 and 5 first, then
    /// 1 and 6, then 3 and 4.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0 })]
    [InlineData(2, new[] { 2, 5 })]
    [InlineData(3, new[] { 0, 2, 5 })]
    [InlineData(4, new[] { 1, 2, 5, 6 })]
    [InlineData(5, new[] { 0, 1, 2, 5, 6 })]
    [InlineData(6, new[] { 1, 2, 3, 4, 5, 6 })]
    public void TheDiceFacesShowTheirDots(int face, int[] dots)
    {
        var app = TwoCubicalDice(7).Player(1).PieceAt(1, 12).Player(3).Build();
        using var scope = new AppScope(app);
        // Die 2 gets 7 - face, which can never equal face, so a button that showed the wrong die
        // would be caught. For face 2 the throw is 2, 5, 2.
        Throw(app, face, 7 - face, face);
        foreach (var name in new[] { "Dice1Points", "Dice3Points" })
        {
            UiElement die = app.MovePossibilities.Button(name);
            // Range runs upwards, so the expected dots must be written in ascending order.
            Assert.Equal(dots, Enumerable.Range(0, 7).Where(j => die.Find("Dot" + j)!.ActiveSelf));
        }
    }

    [Fact]
    public void ThePanelFollowsThePieceWithinTheClamp()
    {
        var app = TwoCubicalDice().Player(1).PieceAt(1, 12).Player(3).Build();
        using var scope = new AppScope(app);
        Throw(app, 2, 4);
        var piece = Piece(app, 1, 1);
        app.MovePossibilities.Show(piece, true, false);
        Assert.Equal(Math.Clamp(piece.worldPosition.X, -32, 32), app.MovePossibilities.panelPosition.X);
        Assert.InRange(app.MovePossibilities.panelPosition.X, -32, 32);
        Assert.InRange(app.MovePossibilities.panelPosition.Y, -32, 32);
        // Pins CLAMP itself to 32: with a larger limit, 40 would come out higher, and with a
        // smaller one lower.
        Assert.Equal(32, Math.Clamp(40f, -Kaudi.Core.Rules.MovePossibilities.CLAMP, Kaudi.Core.Rules.MovePossibilities.CLAMP));
    }

    [Fact]
    public void CowriesAnotherTurnThrowOffersTheLastStepWhateverThePoints()
    {
        var app = PositionBuilder.Pachisi().Player(1).PieceAt(1, 81).Player(3).Build();
        using var scope = new AppScope(app);
        ThrowCowries(app, 6);
        Assert.Equal(6, app.DiceController.points);
        var piece = Piece(app, 1, 1);
        Assert.True(piece.marked);
        app.GameController.TapPiece(piece);
        // The throw counts 6 points, yet the piece goes just one step, from 81 to 82.
        Assert.Equal(82, piece.moved);
        Assert.Empty(app.Errors);
    }

    /// <summary>
    /// With a 6 all four pieces in the start house could enter, which counts as one move. In the
    /// second row the piece at 20 can move as well, so there is a choice. In the third, 2 does not
    /// let a piece enter, and only the step from 55 to the finish at 57 is left.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0, 0, 0 }, 6, true)]
    [InlineData(new[] { 0, 20, 40, 40 }, 6, false)]
    [InlineData(new[] { 0, 0, 0, 55 }, 2, true)]
    public void OnlyOneMoveCountsEveryStartHousePieceOnAGraceThrowAsTheSameMove(int[] moved, int throwPoints, bool onlyOne)
    {
        var builder = PositionBuilder.Ludo().Player(1);
        for (var i = 0; i < 4; i++)
        {
            builder.PieceAt(i + 1, moved[i]);
        }

        var app = builder.Player(3).Build();
        using var scope = new AppScope(app);
        app.DiceController.SetPoints(throwPoints);
        var player = app.GameController.GetPlayer(1);
        Assert.True(player.IsAnyMovePossible(app.DiceController.diceCombinations));
        Assert.Equal(onlyOne, player.IsOnlyOnePossibleMove(app.DiceController.diceCombinations));
    }

    [Fact]
    public void APieceThatCanMoveAloneAndWithItsGroupHasTwoOptions()
    {
        var app = PositionBuilder.Chaupar().Player(1).PieceAt(1, 20).PieceAt(2, 20).Player(2).Build();
        using var scope = new AppScope(app);
        var player = app.GameController.GetPlayer(1);
        foreach (var piece in player.Pieces.Skip(2))
        {
            piece.Init();
        }

        app.DiceController.SetPoints(1, 2, 5);
        // One distance still gives two options, because piece 1 can take the single step alone or
        // together with piece 2.
        Assert.False(player.IsOnlyOnePossibleMove([1]));
    }

    [Fact]
    public void OneCubicalDieTapMovesAMarkedPieceAndAGroupMemberOpensTheChooser()
    {
        var app = PositionBuilder.Custom().WithPrefs(p => p.Save(GameController.CUSTOM_GAME_OPTIONS_DICE_TYPE, 5))
            .Player(1).PieceAt(1, 12).PieceAt(2, 20).PieceAt(3, 20).Player(3).Build();
        using var scope = new AppScope(app);
        Throw(app, 3);
        app.GameController.TapPiece(Piece(app, 1, 2));
        Assert.True(app.MovePossibilities.isVisible);
        // Unlike the panel opened after a throw of several dice, this one leaves input on.
        Assert.False(app.GameController.IgnoreInput);
        app.MovePossibilities.Hide();
        app.GameController.TapPiece(Piece(app, 1, 1));
        // Piece 1 has no group and there is one die, so nothing needs choosing: the tap moves it
        // from 12 to 15 without the panel.
        Assert.Equal(15, Piece(app, 1, 1).moved);
    }
}
