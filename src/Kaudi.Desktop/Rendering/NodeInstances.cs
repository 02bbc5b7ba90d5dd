using System.Numerics;
using Kaudi.Engine.Scene;
using SceneColor = Kaudi.Engine.Scene.Color;

namespace Kaudi.Desktop.Rendering;

/// <summary>
/// The mesh instances a frame draws for the scene's pieces, marks, stars, medals, dice and shells:
/// a piece as its outline and its body, everything that stands on the board also as a shadow.
/// </summary>
internal static class NodeInstances
{
    public const float OUTLINE_SCALE = 1.12f;
    public const float MEDAL_RADIUS = 2.8f;

    public static readonly Raylib_cs.Color OUTLINE_DARK = new(20, 14, 10, 255);
    public static readonly Raylib_cs.Color OUTLINE_LIGHT = new(235, 230, 220, 255);

    /// <summary>
    /// Gathers the opaque instances of <paramref name="nodes"/> into <paramref name="opaque"/> and
    /// their shadows into <paramref name="shadows"/>; pieces go to <paramref name="pieces"/> instead
    /// of <paramref name="opaque"/> when it is given.
    /// </summary>
    public static void Gather(IReadOnlyList<SceneNode> nodes, double time, DiceTumble tumble, MeshInstances opaque, MeshInstances? shadows, List<SceneNode>? pieces = null)
    {
        for (var i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];
            if (node.Visual is { } visual)
            {
                if (pieces is not null && IsPiece(visual.Kind))
                {
                    pieces.Add(node);
                }
                else
                {
                    AddBody(node, visual, time, tumble, opaque);
                }

                if (shadows is not null)
                {
                    AddShadow(node, visual.Kind, shadows);
                }
            }
        }
    }

    public static bool IsPiece(VisualKind kind) => kind is VisualKind.Capsule or VisualKind.Pawn or VisualKind.Knob;

    /// <summary>A piece as its rim, then its body.</summary>
    public static void AddPiece(SceneNode node, Visual visual, MeshInstances into)
    {
        into.Add(new MeshLook(visual.Kind, MeshPass.Outline), CoordinateConversion.Transform(node.Position, node.Rotation, node.LossyScale * OUTLINE_SCALE), OutlineColor(visual.EffectiveColor));
        into.Add(new MeshLook(visual.Kind, MeshPass.Body), CoordinateConversion.Transform(node), Tint(visual.EffectiveColor));
    }

    private static void AddBody(SceneNode node, Visual visual, double time, DiceTumble tumble, MeshInstances into)
    {
        switch (visual.Kind)
        {
            case VisualKind.Capsule or VisualKind.Pawn or VisualKind.Knob:
                AddPiece(node, visual, into);
                break;
            case VisualKind.Mark:
                var pulse = 0.85f + (0.15f * MathF.Sin((float)time * 6));
                into.Add(new MeshLook(VisualKind.Mark, MeshPass.Body), CoordinateConversion.Transform(node), Tint(new SceneColor(1, 0.92f * pulse, 0.25f)));
                break;
            case VisualKind.Star:
                into.Add(new MeshLook(VisualKind.Star, MeshPass.Body), CoordinateConversion.Transform(node), Tint(new SceneColor(1, 0.82f, 0.2f)));
                break;
            case VisualKind.Medal:
                var medal = CoordinateConversion.Transform(node.Position, node.Rotation, node.LossyScale * MEDAL_RADIUS);
                into.Add(new MeshLook(VisualKind.Medal, MeshPass.Body, visual.Variant), medal, Raylib_cs.Color.White);
                break;
            case VisualKind.LongDie:
                into.Add(new MeshLook(VisualKind.LongDie, MeshPass.Body, visual.Variant == 1 ? 1 : 0), tumble.Transform(node, time), Raylib_cs.Color.White);
                break;
            case VisualKind.CubicalDie:
                into.Add(new MeshLook(VisualKind.CubicalDie, MeshPass.Body), tumble.Transform(node, time), Raylib_cs.Color.White);
                break;
            case VisualKind.Cowrie:
                into.Add(new MeshLook(VisualKind.Cowrie, MeshPass.Body), tumble.Transform(node, time), Tint(visual.Material is null ? SceneColor.White : visual.EffectiveColor));
                break;
        }
    }

    /// <summary>A soft dark patch on the board, a little to the side away from the light, under whatever stands there.</summary>
    private static void AddShadow(SceneNode node, VisualKind kind, MeshInstances into)
    {
        if (kind is not (VisualKind.Capsule or VisualKind.Pawn or VisualKind.Knob or VisualKind.LongDie or VisualKind.CubicalDie or VisualKind.Cowrie))
        {
            return;
        }

        var scale = node.LossyScale;
        var size = kind switch
        {
            VisualKind.LongDie => new Vector3(scale.X * 1.6f, scale.Y * 4.4f, 1),
            VisualKind.Cowrie => new Vector3(scale.X * 2f, scale.Y * 1.4f, 1),
            _ => new Vector3(scale.X * 1.3f, scale.Y * 1.3f, 1),
        };
        var at = node.Position;
        var place = new Vector3(at.X + (size.X * 0.12f), at.Y - (size.Y * 0.12f), -0.02f);
        var rotation = kind is VisualKind.LongDie or VisualKind.Cowrie ? Rotations.Euler(0, 0, ZAngle(node.Rotation)) : Quaternion.Identity;
        into.Add(new MeshLook(VisualKind.None, MeshPass.Shadow), CoordinateConversion.Transform(place, rotation, size), Raylib_cs.Color.White);
    }

    /// <summary>Dark round a light piece and light round a dark one, so a piece stands out on a field of its own colour.</summary>
    public static Raylib_cs.Color OutlineColor(SceneColor color) =>
        (0.3f * color.r) + (0.59f * color.g) + (0.11f * color.b) < 0.35f ? OUTLINE_LIGHT : OUTLINE_DARK;

    public static Raylib_cs.Color Tint(SceneColor color) => new(
        (byte)Math.Clamp(color.r * 255, 0, 255),
        (byte)Math.Clamp(color.g * 255, 0, 255),
        (byte)Math.Clamp(color.b * 255, 0, 255),
        (byte)Math.Clamp(color.a * 255, 0, 255));

    private static float ZAngle(Quaternion rotation)
    {
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        return MathF.Atan2(right.Y, right.X) * 180 / MathF.PI;
    }
}
