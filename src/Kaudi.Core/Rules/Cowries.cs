using System.Numerics;
using Kaudi.Core.Services;
using Kaudi.Engine.Platform;
using Kaudi.Engine.Scene;

namespace Kaudi.Core.Rules;

/// <summary>Five to seven shells, scored by how many land facing up.</summary>
public sealed class Cowries : DiceKind
{
    public static readonly Vector3[] COWRIE_POSITION =
    [
        new(-20.6f, 17.4f, 0), new(-0.6f, 21.8f, 0), new(19.3f, 14.4f, 0), new(-27.6f, -12.8f, 0),
        new(-5.3f, -6.4f, 0), new(11.16f, -19.7f, 0), new(29.6f, -11.2f, 0),
    ];

    /// <summary>How close together the shells lie, against their places in <see cref="COWRIE_POSITION"/>.</summary>
    private const float SPREAD = 0.75f;

    public static readonly bool[][] COMBINATIONS = BuildCombinations();

    public static readonly int[][] ANOTHER_TURN_COMBINATIONS = [[0, 1, 5], [0, 1, 6], [0, 1, 5, 6, 7]];

    private static readonly int[][] POINTS = [[25, 10, 2, 3, 4, 5], [25, 10, 2, 3, 4, 5, 6], [7, 10, 2, 3, 4, 25, 35, 14]];
    private static readonly string[] MODEL_NAMES = ["Cowrie1", "Cowrie2", "Cowrie3", "Cowrie4", "Cowrie5", "Cowrie6", "Cowrie7"];
    private static readonly int[][] GRACE_COMBINATIONS = [[0, 1], [0, 1], [0, 1, 5, 6]];

    public Cowries(KaudiApp app)
        : base(app, "Cowries", new Vector3(0.3f))
    {
        mNumberOfCowries = 6;
    }

    public int mNumberOfCowries { get; private set; }

    /// <summary>The shells' places round a yard's corner, for a corner at the board's top left; none where they lie in a room.</summary>
    private Vector3[]? mCorner;

    public bool[] cowrieFacingUp { get; } = new bool[7];

    public int numberOfCowriesFacingUp
    {
        get
        {
            var count = 0;
            for (var i = 0; i < mNumberOfCowries; i++)
            {
                if (cowrieFacingUp[i])
                {
                    count++;
                }
            }

            return count;
        }
    }

    public override int points => GetPoints();

    public override bool anotherTurn => ANOTHER_TURN_COMBINATIONS[mNumberOfCowries - 5].Contains(numberOfCowriesFacingUp);

    /// <summary>Half a shell however it turns on the board.</summary>
    protected override Vector2 ModelReach => new(9.4f);

    public override bool grace => GRACE_COMBINATIONS[mNumberOfCowries - 5].Contains(numberOfCowriesFacingUp);

    public override void ForgetThrow() => Array.Clear(cowrieFacingUp);

    public int GetPoints() => POINTS[mNumberOfCowries - 5][numberOfCowriesFacingUp];

    /// <summary>The points of a throw of <paramref name="cowries"/> shells with <paramref name="facingUp"/> of them up.</summary>
    public static int PointsFor(int cowries, int facingUp) => POINTS[cowries - 5][facingUp];

    /// <summary>
    /// How likely <paramref name="facingUp"/> shells of <paramref name="cowries"/> land up, as
    /// <see cref="Draw"/> draws them: a count from 0 to n alike, drawn once more when it is a bonus count.
    /// </summary>
    public static double FacingUpProbability(int cowries, int facingUp)
    {
        var counts = cowries + 1.0;
        var bonus = ANOTHER_TURN_COMBINATIONS[cowries - 5];
        var redrawn = bonus.Length / counts / counts;
        return (bonus.Contains(facingUp) ? 0 : 1 / counts) + redrawn;
    }

    public void SetNumberOfCowries(int number)
    {
        if (number is < 5 or > 7)
        {
            Error.Report("Cowries", "SetNumberOfCowries", "wrong-number");
            number = 6;
        }

        mNumberOfCowries = number;
        Clear();
        var board = App.Board;
        normalSize = board.cowriesNormalSize;
        smallSize = board.cowriesSmallSize;
        node.LocalScale = smallSize;
        node.LocalPosition = Vector3.Zero;
        for (var k = 1; k <= number; k++)
        {
            AddModel(MODEL_NAMES[k - 1], VisualKind.Cowrie, COWRIE_POSITION[k - 1] * SPREAD, 10);
        }

        if (number == 5)
        {
            node.FindChild("Cowrie4")!.LocalPosition = new Vector3(-12.7f, -12.8f, 0) * SPREAD;
            node.FindChild("Cowrie5")!.LocalPosition = new Vector3(9.6f, -6.4f, 0) * SPREAD;
        }

        CentreShells(number);
        mCorner = null;
        if (board.cowriesCorner is { } arms)
        {
            LayRoundTheCorner(arms, board.diceRoom.Y);
        }
        else
        {
            LieInto(board.diceRoom);
        }

        node.LocalScale = smallSize;
        Throw(App.DiceController.Stream.Resting());
    }

    public override void Throw(IRandomSource dice)
    {
        var n = mNumberOfCowries;
        Draw(dice, cowrieFacingUp.AsSpan(0, n));
        for (var i = 0; i < n; i++)
        {
            Rotate(ModelAt(i, MODEL_NAMES[i]), cowrieFacingUp[i]);
        }
    }

    /// <summary>
    /// Which of <paramref name="facingUp"/>.Length shells land up: a count drawn evenly (drawn once more
    /// when it is a bonus count), then the shells that show it, picked one by one.
    /// </summary>
    public static void Draw(IRandomSource dice, Span<bool> facingUp)
    {
        var n = facingUp.Length;
        var up = dice.Range(0, n + 1);
        if (ANOTHER_TURN_COMBINATIONS[n - 5].Contains(up))
        {
            up = dice.Range(0, n + 1);
        }

        var pattern = COMBINATIONS[up];
        Span<int> shells = stackalloc int[7];
        for (var i = 0; i < n; i++)
        {
            shells[i] = i;
        }

        var left = n;
        for (var j = 0; j < n; j++)
        {
            var pick = dice.Range(0, left);
            var shell = shells[pick];
            left--;
            for (var k = pick; k < left; k++)
            {
                shells[k] = shells[k + 1];
            }

            facingUp[shell] = pattern[j];
        }
    }

    public void SetPoints(bool[] facingUp)
    {
        for (var k = 1; k <= mNumberOfCowries && k <= facingUp.Length; k++)
        {
            cowrieFacingUp[k - 1] = facingUp[k - 1];
            Rotate(ModelAt(k - 1, MODEL_NAMES[k - 1]), facingUp[k - 1]);
        }
    }

    public void Rotate(SceneNode? model, bool facingUp)
    {
        if (model is null)
        {
            return;
        }

        var z = App.Random.Range(0f, 360f);
        model.SetLocalEulerAngles(facingUp
            ? new Vector3(RandomRange(-20, 20), RandomRange(-15, 15), z)
            : new Vector3(180 + RandomRange(-10, 10), 0, z));
        model.Visual!.Variant = facingUp ? 1 : 0;
    }

    /// <summary>Mirrors the shells round the corner to the corner of the yard the object goes to.</summary>
    public override void FaceOutwards(Vector3 from, Vector3 to, float t)
    {
        if (mCorner is null)
        {
            return;
        }

        var start = Mirror(from);
        var end = Mirror(to);
        for (var k = 0; k < mCorner.Length; k++)
        {
            node.GetChild(k).LocalPosition = Vector3.Lerp(mCorner[k] * start, mCorner[k] * end, t);
        }
    }

    private static Vector3 Mirror(Vector3 position) => new(position.X > 0 ? -1 : 1, position.Y < 0 ? -1 : 1, 1);

    /// <summary>
    /// One shell in the corner, the others along the strip out along x and the strip down along y,
    /// split between them so the shells show largest; the strips are <paramref name="width"/> wide.
    /// </summary>
    private void LayRoundTheCorner(Vector2 arms, float width)
    {
        var count = node.Children.Count;
        var pitch = 2 * ModelReach.X;
        var best = (size: 0f, along: 0);
        for (var along = 0; along < count; along++)
        {
            var down = count - 1 - along;
            // The corner shell stands in the middle of the strips' crossing, where the cowries' place is.
            var alongX = (arms.X - (width / 2)) / (pitch * (along + 0.5f));
            var alongY = (arms.Y - (width / 2)) / (pitch * (down + 0.5f));
            var size = MathF.Min(width / pitch, MathF.Min(alongX, alongY));
            if (size > best.size)
            {
                best = (size, along);
            }
        }

        mCorner = new Vector3[count];
        for (var k = 0; k < count; k++)
        {
            var place = k <= best.along ? new Vector3(k * pitch, 0, 0) : new Vector3(0, -(k - best.along) * pitch, 0);
            mCorner[k] = place;
            node.GetChild(k).LocalPosition = place;
        }

        var fit = new Vector3(best.size);
        normalSize = Vector3.Min(normalSize, fit);
        smallSize = Vector3.Min(smallSize, fit);
    }

    /// <summary>In their loose heap, or in one row where a room is too low for the heap (the Ludo yard's strip): whichever shows them larger.</summary>
    private void LieInto(Vector2 room)
    {
        var heap = MathF.Min(normalSize.X, Fit(room));
        var places = node.Children.Select(model => model.LocalPosition).ToList();
        LayInARow(2 * ModelReach.X);
        if (MathF.Min(normalSize.X, Fit(room)) <= heap)
        {
            for (var k = 0; k < places.Count; k++)
            {
                node.GetChild(k).LocalPosition = places[k];
            }
        }

        FitInto(room);
    }

    /// <summary>Moves the shells so that their middle is the object's origin, where the dice rest.</summary>
    private void CentreShells(int number)
    {
        var middle = Vector3.Zero;
        for (var k = 0; k < number; k++)
        {
            middle += node.GetChild(k).LocalPosition / number;
        }

        for (var k = 0; k < number; k++)
        {
            node.GetChild(k).LocalPosition -= middle;
        }
    }

    private static bool[][] BuildCombinations()
    {
        var combinations = new bool[8][];
        for (var k = 0; k <= 7; k++)
        {
            combinations[k] = new bool[7];
            for (var i = 0; i < k; i++)
            {
                combinations[k][i] = true;
            }
        }

        return combinations;
    }
}
