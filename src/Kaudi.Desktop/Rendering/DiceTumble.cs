using System.Numerics;
using Kaudi.Engine.Scene;

namespace Kaudi.Desktop.Rendering;

/// <summary>
/// Rolls a die or a shell for a moment when its face changes (a throw), so it tumbles into the face
/// it shows instead of snapping to it. Only what is drawn moves: the node keeps the thrown face.
/// </summary>
internal sealed class DiceTumble
{
    public const float SECONDS = 0.55f;

    /// <summary>Whole turns a roll spins through before it settles.</summary>
    private const float TURNS = 1.5f;

    /// <summary>How high a roll hops, in the die's own size.</summary>
    private const float HOP = 0.9f;

    private readonly Dictionary<SceneNode, Roll> mRolls = [];
    private readonly HashSet<SceneNode> mSeen = [];
    private int mThrows;

    /// <summary>The transform to draw <paramref name="node"/> with at <paramref name="time"/> (seconds).</summary>
    public Matrix4x4 Transform(SceneNode node, double time)
    {
        mSeen.Add(node);
        var face = node.LocalRotation;
        if (!mRolls.TryGetValue(node, out var roll))
        {
            mRolls[node] = new Roll(face, double.NegativeInfinity, Vector3.UnitX);
            return CoordinateConversion.Transform(node);
        }

        if (roll.Face != face)
        {
            roll = new Roll(face, time, Axis(++mThrows + node.Name.Length));
            mRolls[node] = roll;
        }

        var t = (float)((time - roll.Start) / SECONDS);
        if (t is >= 1 or < 0)
        {
            return CoordinateConversion.Transform(node);
        }

        var left = 1 - t;
        var settle = left * left * left;
        var spin = Quaternion.CreateFromAxisAngle(roll.Axis, settle * TURNS * 2 * MathF.PI);
        var parent = node.Parent?.Rotation ?? Quaternion.Identity;
        var scale = node.LossyScale;
        var hop = new Vector3(0, 0, -HOP * MathF.Max(scale.X, scale.Y) * MathF.Sin(MathF.PI * t) * left);
        return CoordinateConversion.Transform(node.Position + hop, parent * face * spin, scale);
    }

    /// <summary>Forgets the dice not drawn since the last call, so a new game's dice start at rest.</summary>
    public void ForgetUnseen()
    {
        if (mRolls.Count == mSeen.Count)
        {
            mSeen.Clear();
            return;
        }

        foreach (var node in mRolls.Keys.Where(n => !mSeen.Contains(n)).ToList())
        {
            mRolls.Remove(node);
        }

        mSeen.Clear();
    }

    /// <summary>A spin axis that differs from die to die and throw to throw, tilted out of the board's plane.</summary>
    private static Vector3 Axis(int seed) =>
        Vector3.Normalize(new Vector3(MathF.Cos(seed * 2.39996f), MathF.Sin(seed * 2.39996f), 0.35f + (0.3f * MathF.Sin(seed * 1.3f))));

    private readonly record struct Roll(Quaternion Face, double Start, Vector3 Axis);
}
