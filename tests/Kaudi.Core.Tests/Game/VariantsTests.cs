/*
 * Checks how the game controller turns a variant number or stored preferences into dice, direction
 * of play and rule options. Each test enters the scope of a fresh headless app, sets fields or
 * saves preferences, calls one of the controller's setters or loaders and reads the fields back.
 * Starting values are often chosen to differ from the expected ones, so that a value which was
 * really written can be told from one left alone. Bad values are checked through the app's error
 * list, which Last reads.
 */
using Kaudi.Core.Game;
using static Kaudi.Core.Game.GameController;
using static Kaudi.Core.Rules.DiceController;

namespace Kaudi.Core.Tests.Game;

public class VariantsTests
{
    /// <summary>
    /// The six flags at the end of a row follow the parameters: bonus throw, passing, blocking
    /// groups, start outside home, entry only with grace, first entry with any throw. Ludo's row,
    /// for example, turns on only the bonus throw and entry by grace. The three cubical dice
    /// variants share all their rules and differ just in the board.
    /// </summary>
    [Theory]
    [InlineData(GAME_VARIANT_CHAUPAR, 1, DiceType.LongDice, 3, MovementDirection.Anticlockwise, 4, false, false, true, true, false, true)]
    [InlineData(GAME_VARIANT_PACHISI, 1, DiceType.Cowries, 6, MovementDirection.Anticlockwise, 4, false, true, true, true, false, true)]
    [InlineData(GAME_VARIANT_LUDO, 2, DiceType.CubicalDice, 1, MovementDirection.Clockwise, 1, true, false, false, false, true, false)]
    [InlineData(GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED, 3, DiceType.CubicalDice, 1, MovementDirection.Clockwise, 1, true, false, false, false, true, false)]
    [InlineData(GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED_6_PLAYERS, 4, DiceType.CubicalDice, 1, MovementDirection.Clockwise, 1, true, false, false, false, true, false)]
    public void EachVariantSetsItsBoardDiceAndOptions(int variant, int board, DiceType dice, int number, MovementDirection direction, int maxPieces,
        bool bonus, bool pass, bool blocks, bool outside, bool graceOnly, bool firstAny)
    {
        using var scope = new AppScope(KaudiApp.CreateHeadless());
        var controller = scope.App.GameController;
        // Both options are switched on beforehand, so finding them off below proves that
        // SetGameVariant resets them and does not merely leave them at their defaults.
        controller.castleFieldsEnabled = true;
        controller.pieceCaptureBonusTurn = true;
        controller.SetGameVariant(variant);
        Assert.Equal(board, Board.GetBoardType(variant));
        Assert.Equal((dice, number), (scope.App.DiceController.diceType, scope.App.DiceController.numberOfDice));
        Assert.Equal((direction, maxPieces), (controller.movementDirection, controller.maxPiecesOnField));
        Assert.Equal((bonus, pass, blocks, outside, graceOnly, firstAny),
            (controller.diceThrowBonusTurn, controller.canPassTurn, controller.pieceGroupBlocksWay, controller.piecesStartsOutsideHome, controller.pieceEnterOnlyWithGrace, controller.firstPieceEnterWithAnyThrow));
        // These options are off in all five variants. Joined with "or", a single one left on makes
        // the assertion fail.
        Assert.False(controller.castleFieldsEnabled || controller.pieceNeedsCaptureToGoHome || controller.pieceCanGoMultipleTimes || controller.pieceCaptureBonusTurn
            || controller.teamPlay || controller.allPiecesNeedsToBeOutOfHome || controller.groupMoveOnlyWithDoublet);
        Assert.Equal(variant, controller.gameVariant);
    }

    [Fact]
    public void UnknownVariantIsStoredAndChangesNothingAndItsBoardFallsBackWithAnError()
    {
        using var scope = new AppScope(KaudiApp.CreateHeadless());
        var controller = scope.App.GameController;
        controller.SetGameVariant(GAME_VARIANT_LUDO);
        // SetGameVariant has no rules of its own for the custom game, so Ludo's limit of one piece
        // and its bonus throw must still be in place afterwards. The custom rules come from
        // LoadCustomSettings.
        controller.SetGameVariant(GAME_VARIANT_CUSTOM_GAME);
        Assert.Equal(1, controller.maxPiecesOnField);
        Assert.True(controller.diceThrowBonusTurn);
        // An unknown variant gets board 1, the one Chaupar and Pachisi use. GetBoardType is
        // static, yet its report arrives in this app's error list, so the test depends on the
        // scope entered above.
        Assert.Equal(1, Board.GetBoardType(9));
        Assert.Equal(("Board", "GetBoardType", "unknown-game-type"), Last(scope.App));
    }

    /// <summary>
    /// Settings 1 to 4 are long dice, two or three of them in model 0 and then in model 1; 5 to 7
    /// are one to three cubical dice; 8 to 10 are five to seven cowries. Zero and below give three
    /// long dice of model 0, without an error.
    /// </summary>
    [Theory]
    [InlineData(-3, DiceType.LongDice, 3, 0)]
    [InlineData(0, DiceType.LongDice, 3, 0)]
    [InlineData(1, DiceType.LongDice, 2, 0)]
    [InlineData(2, DiceType.LongDice, 3, 0)]
    [InlineData(3, DiceType.LongDice, 2, 1)]
    [InlineData(4, DiceType.LongDice, 3, 1)]
    [InlineData(5, DiceType.CubicalDice, 1, 7)]
    [InlineData(6, DiceType.CubicalDice, 2, 7)]
    [InlineData(7, DiceType.CubicalDice, 3, 7)]
    [InlineData(8, DiceType.Cowries, 5, 7)]
    [InlineData(9, DiceType.Cowries, 6, 7)]
    [InlineData(10, DiceType.Cowries, 7, 7)]
    public void DiceSettingsMapToKindNumberAndModel(int setting, DiceType type, int number, int model)
    {
        using var scope = new AppScope(KaudiApp.CreateHeadless());
        var dice = scope.App.DiceController;
        // No setting stores model 7, so a 7 left at the end shows that cubical dice and cowries do
        // not touch the long dice model.
        dice.longDiceType = 7;
        scope.App.GameController.SetDiceSettings(setting);
        Assert.Equal((type, number, model), (dice.diceType, dice.numberOfDice, dice.longDiceType));
        Assert.Empty(scope.App.Errors);
    }

    [Fact]
    public void DiceSettingOfElevenReportsAndKeepsTheKindWithThreeDice()
    {
        using var scope = new AppScope(KaudiApp.CreateHeadless());
        // Setting 8 first gives five cowries. After the unknown 11 the kind is still cowries but
        // the number is 3, so the number was written and the kind was not.
        scope.App.GameController.SetDiceSettings(8);
        scope.App.GameController.SetDiceSettings(11);
        Assert.Equal((DiceType.Cowries, 3), (scope.App.DiceController.diceType, scope.App.DiceController.numberOfDice));
        Assert.Equal(("GameController", "SetDiceSettings", "unknown-dice-type"), Last(scope.App));
    }

    [Fact]
    public void CustomGameWithNothingStoredPlaysTwoLongDiceClockwiseWithFreeEntry()
    {
        using var scope = new AppScope(KaudiApp.CreateHeadless());
        var controller = scope.App.GameController;
        // Chaupar goes first because it differs from the custom defaults in most values: three
        // dice, anticlockwise play, blocking groups and pieces starting outside. Anything
        // LoadCustomSettings failed to write would keep Chaupar's value and show up here.
        controller.SetGameVariant(GAME_VARIANT_CHAUPAR);
        controller.LoadCustomSettings();
        // With nothing stored the dice are the same as for setting 1, two long dice of model 0.
        Assert.Equal((DiceType.LongDice, 2, 0), (scope.App.DiceController.diceType, scope.App.DiceController.numberOfDice, scope.App.DiceController.longDiceType));
        Assert.Equal(MovementDirection.Clockwise, controller.movementDirection);
        Assert.Equal(4, controller.maxPiecesOnField);
        Assert.False(controller.pieceGroupBlocksWay || controller.piecesStartsOutsideHome || controller.pieceEnterOnlyWithGrace
            || controller.diceThrowBonusTurn || controller.pieceCaptureBonusTurn || controller.canPassTurn);
        Assert.True(controller.firstPieceEnterWithAnyThrow);
    }

    /// <summary>
    /// Only 2 selects anticlockwise play; 0 and 3, which lie on either side of the pair 1 and 2,
    /// fall back to clockwise without being refused.
    /// </summary>
    [Theory]
    [InlineData(0, MovementDirection.Clockwise)]
    [InlineData(1, MovementDirection.Clockwise)]
    [InlineData(2, MovementDirection.Anticlockwise)]
    [InlineData(3, MovementDirection.Clockwise)]
    public void OnlyAStoredDirectionOfTwoPlaysAnticlockwise(int stored, MovementDirection expected)
    {
        using var scope = new AppScope(KaudiApp.CreateHeadless());
        scope.App.Prefs.Save(CUSTOM_GAME_OPTIONS_MOVEMENT_DIRECTION, stored);
        scope.App.GameController.LoadCustomSettings();
        Assert.Equal(expected, scope.App.GameController.movementDirection);
    }

    [Fact]
    public void StoredCustomOptionsAreRead()
    {
        using var scope = new AppScope(KaudiApp.CreateHeadless());
        var prefs = scope.App.Prefs;
        // The stored values are the opposite of what an empty store gives, for example two pieces
        // on the field instead of four and first entry with any throw off instead of on. An option
        // that was not read would keep its default and fail the test. Setting 9 stands for six
        // cowries.
        prefs.Save(CUSTOM_GAME_OPTIONS_DICE_TYPE, 9);
        prefs.Save(CUSTOM_GAME_OPTIONS_CAN_PASS_TURN, true);
        prefs.Save(CUSTOM_GAME_OPTIONS_DICE_THROW_BONUS_TURN, true);
        prefs.Save(CUSTOM_GAME_OPTIONS_MAX_PIECES_ON_FIELD, 2);
        prefs.Save(CUSTOM_GAME_OPTIONS_PIECE_CAPTURE_BONUS_TURN, true);
        prefs.Save(CUSTOM_GAME_OPTIONS_PIECE_GROUP_BLOCKS_WAY, true);
        prefs.Save(CUSTOM_GAME_OPTIONS_PIECES_STARTS_OUTSIDE_HOME, true);
        prefs.Save(CUSTOM_GAME_OPTIONS_PIECE_ENTER_ONLY_WITH_GRACE, true);
        prefs.Save(CUSTOM_GAME_OPTIONS_FIRST_PIECE_ENTER_WITH_ANY_THROW, false);
        var controller = scope.App.GameController;
        controller.LoadCustomSettings();
        Assert.Equal((DiceType.Cowries, 6), (scope.App.DiceController.diceType, scope.App.DiceController.numberOfDice));
        Assert.True(controller.canPassTurn && controller.diceThrowBonusTurn && controller.pieceCaptureBonusTurn && controller.pieceGroupBlocksWay
            && controller.piecesStartsOutsideHome && controller.pieceEnterOnlyWithGrace);
        Assert.False(controller.firstPieceEnterWithAnyThrow);
        Assert.Equal(2, controller.maxPiecesOnField);
    }

    /// <summary>
    /// Only a stored view of 2 gives the three-dimensional camera, and 5 falls back to the flat one
    /// without complaint. Piece types 1, 2 and 3 have a model each.
    /// </summary>
    [Theory]
    [InlineData(1, 1, CameraView.TwoDimensional, PieceType.Piece)]
    [InlineData(2, 2, CameraView.ThreeDimensional, PieceType.Pawn)]
    [InlineData(5, 3, CameraView.TwoDimensional, PieceType.Knob)]
    public void BoardIndependentSettingsAreRead(int view, int piece, CameraView expectedView, PieceType expectedPiece)
    {
        using var scope = new AppScope(KaudiApp.CreateHeadless());
        var prefs = scope.App.Prefs;
        prefs.Save(SETTINGS_CAMERA_VIEW, view);
        prefs.Save(SETTINGS_PIECE_TYPE, piece);
        // Of each similar pair only one setting is stored, fast animations but not those of the
        // computer, and automatic moves but not automatic throws. A mixed-up key would therefore
        // turn on the wrong one and be noticed below.
        prefs.Save(SETTINGS_FAST_ANIMATIONS, true);
        prefs.Save(SETTINGS_AUTO_MOVE, true);
        var controller = scope.App.GameController;
        controller.LoadBoardIndependentSettings();
        Assert.Equal((expectedView, expectedPiece), (controller.cameraView, controller.pieceType));
        Assert.True(controller.fastAnimations && controller.AutoMoveSetting);
        Assert.False(controller.fastAIAnimations || controller.AutoThrowSetting);
    }

    [Fact]
    public void UnknownPieceTypeReportsAndKeepsThePreviousModel()
    {
        using var scope = new AppScope(KaudiApp.CreateHeadless());
        var controller = scope.App.GameController;
        // The model is set to Knob first, so that keeping the previous value can be told from
        // falling back to a default. Unlike an unknown view, the unknown piece type 4 is reported.
        controller.pieceType = PieceType.Knob;
        scope.App.Prefs.Save(SETTINGS_PIECE_TYPE, 4);
        controller.LoadBoardIndependentSettings();
        Assert.Equal(PieceType.Knob, controller.pieceType);
        Assert.Equal(("GameController", "LoadBoardIndependentSettings", "unknown-piece-type"), Last(scope.App));
    }

    /// <summary>
    /// Takes the newest report as a tuple of script, method and message. With an empty error list
    /// the index throws, so a missing report also fails the calling test.
    /// </summary>
    private static (string, string, string) Last(KaudiApp app)
    {
        var report = app.Errors[^1];
        return (report.Script, report.Method, report.Message);
    }
}
