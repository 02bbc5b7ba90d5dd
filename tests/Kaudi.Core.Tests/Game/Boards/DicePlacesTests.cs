using System.Numerics;
using Kaudi.Core.Game;
using Kaudi.Engine.Scene;

namespace Kaudi.Core.Tests.Game.Boards;

public class DicePlacesTests
{
    /// <summary>How far from a field's centre a piece standing on it reaches, in field sizes.</summary>
    private const float PIECE_REACH = 0.36f;

    /// <summary>The least length of a die's or shell's footprint, shown for its throw, in field sizes.</summary>
    private const float SHOWN_LENGTH = 0.6f;

    public static TheoryData<int, int> BoardsAndDice()
    {
        var data = new TheoryData<int, int>();
        for (var board = 1; board <= 4; board++)
        {
            for (var dice = 1; dice <= 10; dice++)
            {
                data.Add(board, dice);
            }
        }

        return data;
    }

    /// <summary>A custom game prepared on <paramref name="boardType"/> with the dice of <paramref name="diceSetting"/> made.</summary>
    private static AppScope CustomGameWithDice(int boardType, int diceSetting)
    {
        var scope = new AppScope(KaudiApp.CreateHeadless(7));
        var app = scope.App;
        app.Prefs.Save(GameController.CUSTOM_GAME_OPTIONS_BOARD_TYPE, boardType);
        app.Prefs.Save(GameController.CUSTOM_GAME_OPTIONS_DICE_TYPE, diceSetting);
        GameSetup.Prepare(app, GameController.GAME_VARIANT_CUSTOM_GAME);
        app.DiceController.CreateDice();
        return scope;
    }

    /// <summary>
    /// Every kind and number of dice, resting by a seat and shown large for its throw, lies on
    /// the board beside the fields and places, so the dice never hide a piece.
    /// </summary>
    [Theory]
    [MemberData(nameof(BoardsAndDice))]
    public void DiceRestingOrShownBySeatLieBesideEveryFieldAndPlace(int boardType, int diceSetting)
    {
        using var scope = CustomGameWithDice(boardType, diceSetting);
        var app = scope.App;
        var dice = app.DiceController;
        var kind = dice.current!;
        var board = app.Board;
        var reach = PIECE_REACH * board.template!.fieldSize;
        var places = Places(board).ToList();
        foreach (var player in board.players)
        {
            kind.node.LocalPosition = board.GetDicePosition(player.id);
            kind.FaceOutwards(kind.node.LocalPosition, kind.node.LocalPosition, 1);
            foreach (var size in new[] { kind.smallSize, kind.normalSize })
            {
                kind.node.LocalScale = size;
                for (var throwNumber = 0; throwNumber < 40; throwNumber++)
                {
                    kind.Throw(dice.Stream.Next());
                    foreach (var model in kind.node.Children)
                    {
                        var (min, max) = Footprint(model);
                        foreach (var (name, at) in places)
                        {
                            var nearest = Vector2.Clamp(at, min, max);
                            Assert.True(
                                Vector2.Distance(nearest, at) > reach,
                                $"{model.Name} of seat {player.id} at size {size.X} covers {name} at {at} (dice from {min} to {max})");
                        }
                    }
                }
            }
        }
    }

    /// <summary>
    /// Shown for its throw, every die and shell of every kind and number reads from a normal distance:
    /// its footprint is at least <see cref="SHOWN_LENGTH"/> of a field long on every board, however low
    /// the board's free room by the seat.
    /// </summary>
    [Theory]
    [MemberData(nameof(BoardsAndDice))]
    public void DiceShownForTheThrowAreLargeEnoughToRead(int boardType, int diceSetting)
    {
        using var scope = CustomGameWithDice(boardType, diceSetting);
        var app = scope.App;
        var dice = app.DiceController;
        var kind = dice.current!;
        var field = app.Board.template!.fieldSize;
        kind.node.LocalScale = kind.normalSize;
        for (var throwNumber = 0; throwNumber < 10; throwNumber++)
        {
            kind.Throw(dice.Stream.Next());
            foreach (var model in kind.node.Children)
            {
                var (min, max) = Footprint(model);
                var length = MathF.Max(max.X - min.X, max.Y - min.Y);
                Assert.True(length >= SHOWN_LENGTH * field, $"{model.Name} is {length / field:F2} of a field long");
            }
        }
    }

    private static IEnumerable<(string Name, Vector2 At)> Places(Board board)
    {
        for (var i = 0; i < board.fieldsCount; i++)
        {
            yield return ("field " + i, Flat(board.GetFieldPosition(i)));
        }

        foreach (var player in board.players)
        {
            for (var piece = 1; piece <= 4; piece++)
            {
                yield return ($"start {piece} of seat {player.id}", Flat(board.GetStartPosition(player.id, piece)));
                yield return ($"finish {piece} of seat {player.id}", Flat(board.GetFinishPosition(player.id, piece)));
            }

            for (var i = 0; i < board.safeFieldsCount; i++)
            {
                yield return ($"safe {i} of seat {player.id}", Flat(board.GetSafeFieldPosition(player.id, i)));
            }
        }
    }

    /// <summary>The rect of the board plane under a die or shell, from its box's corners.</summary>
    private static (Vector2 Min, Vector2 Max) Footprint(SceneNode model)
    {
        var half = model.Visual!.Kind switch
        {
            VisualKind.LongDie => new Vector3(0.5f, 2, 0.5f),
            VisualKind.Cowrie => new Vector3(0.8f, 0.5f, 0.38f),
            _ => new Vector3(0.5f),
        };
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var x in new[] { -1, 1 })
        {
            foreach (var y in new[] { -1, 1 })
            {
                foreach (var z in new[] { -1, 1 })
                {
                    var corner = Flat(model.TransformPoint(half * new Vector3(x, y, z)));
                    min = Vector2.Min(min, corner);
                    max = Vector2.Max(max, corner);
                }
            }
        }

        return (min, max);
    }

    private static Vector2 Flat(Vector3 point) => new(point.X, point.Y);
}
