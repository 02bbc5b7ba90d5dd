using System.Numerics;

namespace Kaudi.Core.Game;

/// <summary>The configuration a board template carries.</summary>
public sealed class BoardType
{
    public bool commonFinish { get; init; }

    public bool safeFields { get; init; }

    public bool beginAtStartField { get; init; }

    public IReadOnlyList<int> castleFields { get; init; } = [];

    public int movesToFinishField { get; init; }

    public int movesToSafeField { get; init; }

    public int maxMoves { get; init; }

    public float camera2DPortraitSize { get; init; }

    public float camera3DPortraitSize { get; init; }

    public float camera2DLandscapeSize { get; init; }

    public float camera3DLandscapeSize { get; init; }

    /// <summary>
    /// Width and height of the free room by each seat where its dice lie, beside every field and
    /// place; the dice are made smaller where their sizes would not fit into it.
    /// </summary>
    public Vector2 diceRoom { get; init; } = new(float.MaxValue);

    /// <summary>
    /// Where set, the shells lie round the outer corner of the seat's yard instead, along its two
    /// outer strips (as wide as <see cref="diceRoom"/> is high): how far each strip runs from the
    /// corner's outer edges, along x and along y. The cowries' place is the corner's middle.
    /// </summary>
    public Vector2? cowriesCorner { get; init; }

    public Vector3 longDiceNormalSize { get; init; } = new(0.8f);

    public Vector3 longDiceSmallSize { get; init; } = new(0.4f);

    public Vector3 cubicalDiceNormalSize { get; init; } = new(1.4f);

    public Vector3 cubicalDiceSmallSize { get; init; } = new(1.2f);

    public Vector3 cowriesNormalSize { get; init; } = new(0.8f);

    public Vector3 cowriesSmallSize { get; init; } = new(0.3f);

    public Vector3 capsuleNormalSize { get; init; } = Vector3.One;

    public Vector3 capsuleFinishSize { get; init; } = Vector3.One;

    public Vector3 pawnNormalSize { get; init; } = Vector3.One;

    public Vector3 pawnFinishSize { get; init; } = Vector3.One;

    public Vector3 knobNormalSize { get; init; } = Vector3.One;

    public Vector3 knobFinishSize { get; init; } = Vector3.One;
}
