using System.Numerics;
using Kaudi.Engine.Scene;
using Raylib_cs;

namespace Kaudi.Desktop.Rendering;

/// <summary>
/// Pieces through an orthographic camera drawn as pictures: each look (kind, colour, size, turn) is
/// rendered once, rim and body, into a texture four times the size it shows at, with mipmaps, and
/// every piece of that look is then two triangles facing the camera at the piece's middle depth,
/// laid on whole pixels so each pixel gets one texel of the mipmap that averages 4 × 4, drawn from
/// the farthest to the nearest. A look is rendered once it shows in two frames running, so a piece
/// that changes size or turn from frame to frame stays meshes meanwhile; so is what cannot be a
/// picture (more new looks than a frame renders, a see-through colour, a perspective camera). The
/// window's first frame draws every piece as meshes and leaves the pictures' first, slow round of
/// bookkeeping to the next, so the game shows as soon as it can.
/// </summary>
internal sealed class PieceSprites : IDisposable
{
    /// <summary>New looks a frame renders at most; the rest wait a frame as meshes.</summary>
    private const int NEW_PER_FRAME = 8;

    /// <summary>A look not drawn for this many frames lets go of its texture.</summary>
    private const int UNUSED_FRAMES = 600;

    private const int MAX_LOOKS = 96;

    /// <summary>How far in front of a piece the camera stands that renders its picture.</summary>
    private const float PICTURE_CAMERA_DISTANCE = 50;

    private readonly Dictionary<VisualKind, BoundingBox> mBounds = [];
    private readonly Action<MeshInstances> mDrawMeshes;
    private readonly Dictionary<SpriteLook, Picture> mPictures = [];
    private readonly List<Placed> mPlaced = [];
    private readonly List<SpriteLook> mGone = [];

    /// <summary>Looks without a picture yet, and the frame each was last asked for.</summary>
    private readonly Dictionary<SpriteLook, int> mWanted = [];
    private readonly MeshInstances mOne = new();
    private int mFrame;

    /// <summary><paramref name="drawMeshes"/> draws instances as the scene does, lit by its light.</summary>
    public PieceSprites(IReadOnlyDictionary<VisualKind, Mesh> meshes, Action<MeshInstances> drawMeshes)
    {
        foreach (var (kind, mesh) in meshes)
        {
            if (NodeInstances.IsPiece(kind))
            {
                var box = Raylib.GetMeshBoundingBox(mesh);
                mBounds[kind] = new BoundingBox(box.Min * NodeInstances.OUTLINE_SCALE, box.Max * NodeInstances.OUTLINE_SCALE);
            }
        }

        mDrawMeshes = drawMeshes;
    }

    /// <summary>
    /// Places this frame's <paramref name="pieces"/>, rendering the pictures of new looks; the pieces
    /// that cannot be pictures go to <paramref name="meshes"/>. Call before the scene's 3D mode begins.
    /// </summary>
    public void Prepare(List<SceneNode> pieces, SceneNode cameraNode, int width, int height, MeshInstances meshes)
    {
        mPlaced.Clear();
        if (mFrame++ == 0)
        {
            foreach (var node in pieces)
            {
                NodeInstances.AddPiece(node, node.Visual!, meshes);
            }

            return;
        }

        var settings = cameraNode.Camera!;
        var orthographic = settings.orthographic;
        var pixelsPerUnit = height / (2 * settings.orthographicSize);
        var right = CoordinateConversion.ToRaylib(cameraNode.Right);
        var up = CoordinateConversion.ToRaylib(cameraNode.Up);
        var forward = CoordinateConversion.ToRaylib(cameraNode.Forward);
        var eye = CoordinateConversion.ToRaylib(cameraNode.Position);
        var screenCentre = new Vector2(width, height) / 2;
        var rendered = 0;
        foreach (var node in pieces)
        {
            var visual = node.Visual!;
            var tint = NodeInstances.Tint(visual.EffectiveColor);
            if (!orthographic || tint.A < 255 || !mBounds.TryGetValue(visual.Kind, out var bounds))
            {
                NodeInstances.AddPiece(node, visual, meshes);
                continue;
            }

            var transform = CoordinateConversion.Transform(node.Position, node.Rotation, node.LossyScale);
            var frame = SpriteFrame.Of(visual.Kind, tint, bounds.Min, bounds.Max, transform, cameraNode.Rotation, right, up, forward, pixelsPerUnit);
            if (!mPictures.TryGetValue(frame.Look, out var picture))
            {
                var steady = mWanted.TryGetValue(frame.Look, out var asked) && asked >= mFrame - 1;
                if (!frame.Drawable || !steady || rendered == NEW_PER_FRAME)
                {
                    mWanted[frame.Look] = mFrame;
                    NodeInstances.AddPiece(node, visual, meshes);
                    continue;
                }

                rendered++;
                mWanted.Remove(frame.Look);
                picture = Render(node, visual, frame, transform, right, up, forward);
                mPictures[frame.Look] = picture;
            }

            picture.LastUsed = mFrame;
            var scale = SpriteFrame.Scale(Matrix4x4.Transpose(transform));
            var origin = CoordinateConversion.ToRaylib(node.Position);
            var corners = frame.Corners(origin, scale, right, up, forward);

            // The picture's top left corner on a whole pixel: each pixel then takes one texel of the drawn mipmap.
            var topLeft = corners.TopLeft - eye;
            var pixel = screenCentre + (new Vector2(Vector3.Dot(topLeft, right), -Vector3.Dot(topLeft, up)) * pixelsPerUnit);
            var snap = (new Vector2(MathF.Round(pixel.X), MathF.Round(pixel.Y)) - pixel) / pixelsPerUnit;
            var shift = (right * snap.X) - (up * snap.Y);
            mPlaced.Add(new Placed(
                picture.Texture,
                (corners.TopLeft + shift, corners.BottomLeft + shift, corners.BottomRight + shift, corners.TopRight + shift),
                Vector3.Dot(origin, forward) + (frame.Depth * scale),
                mPlaced.Count));
        }

        mPlaced.Sort(FarthestFirst.INSTANCE);
        Forget();
    }

    /// <summary>Draws the placed pieces; in the scene's 3D mode, after everything opaque.</summary>
    public void Draw()
    {
        if (mPlaced.Count == 0)
        {
            return;
        }

        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        foreach (var placed in mPlaced)
        {
            var (topLeft, bottomLeft, bottomRight, topRight) = placed.Corners;
            Rlgl.SetTexture(placed.Texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(255, 255, 255, 255);
            // A render texture's first row is its picture's bottom.
            Rlgl.TexCoord2f(0, 1);
            Rlgl.Vertex3f(topLeft.X, topLeft.Y, topLeft.Z);
            Rlgl.TexCoord2f(0, 0);
            Rlgl.Vertex3f(bottomLeft.X, bottomLeft.Y, bottomLeft.Z);
            Rlgl.TexCoord2f(1, 0);
            Rlgl.Vertex3f(bottomRight.X, bottomRight.Y, bottomRight.Z);
            Rlgl.TexCoord2f(1, 1);
            Rlgl.Vertex3f(topRight.X, topRight.Y, topRight.Z);
            Rlgl.End();
        }

        Rlgl.SetTexture(0);
        Raylib.EndBlendMode();
    }

    public void Dispose()
    {
        foreach (var picture in mPictures.Values)
        {
            Raylib.UnloadTexture(picture.Texture);
        }

        mPictures.Clear();
    }

    /// <summary>Renders a look's picture: the piece's rim and body, seen as the scene's camera sees them, on clear texels.</summary>
    private unsafe Picture Render(SceneNode node, Visual visual, SpriteFrame frame, Matrix4x4 transform, Vector3 right, Vector3 up, Vector3 forward)
    {
        var target = Raylib.LoadRenderTexture(frame.Look.Width, frame.Look.Height);
        var scale = SpriteFrame.Scale(Matrix4x4.Transpose(transform));
        var origin = CoordinateConversion.ToRaylib(node.Position);
        var centre = origin + (scale * ((frame.Centre.X * right) + (frame.Centre.Y * up) + (frame.Depth * forward)));
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Raylib.BeginMode3D(new Camera3D
        {
            Position = centre - (forward * PICTURE_CAMERA_DISTANCE),
            Target = centre,
            Up = up,
            FovY = scale * frame.Size.Y,
            Projection = CameraProjection.Orthographic,
        });
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        mOne.Clear();
        NodeInstances.AddPiece(node, visual, mOne);
        mDrawMeshes(mOne);
        Rlgl.EnableColorBlend();
        Raylib.EndMode3D();
        Raylib.EndTextureMode();

        // The mipmaps are made here: the software renderer's first mipmap run stalls the frame for a long
        // while. The picture is drawn with premultiplied blending, so its levels stay premultiplied.
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        var texture = Textures.Upload(Textures.Prepare(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4), image.Width, image.Height, true, false, true));
        Raylib.UnloadImage(image);
        return new Picture(texture);
    }

    /// <summary>Lets go of looks not drawn for a while, and of the longest unused ones beyond <see cref="MAX_LOOKS"/>.</summary>
    private void Forget()
    {
        mGone.Clear();
        var oldest = mPictures.Count > MAX_LOOKS ? mFrame : mFrame - UNUSED_FRAMES;
        foreach (var (look, picture) in mPictures)
        {
            if (picture.LastUsed < oldest)
            {
                mGone.Add(look);
            }
        }

        foreach (var look in mGone)
        {
            Raylib.UnloadTexture(mPictures[look].Texture);
            mPictures.Remove(look);
        }

        mGone.Clear();
        foreach (var (look, asked) in mWanted)
        {
            if (asked < mFrame)
            {
                mGone.Add(look);
            }
        }

        foreach (var look in mGone)
        {
            mWanted.Remove(look);
        }
    }

    private sealed class Picture(Texture2D texture)
    {
        /// <summary>The rendered look with its mipmaps.</summary>
        public Texture2D Texture { get; } = texture;

        public int LastUsed { get; set; }
    }

    private readonly record struct Placed(Texture2D Texture, (Vector3, Vector3, Vector3, Vector3) Corners, float Depth, int Order);

    private sealed class FarthestFirst : IComparer<Placed>
    {
        public static readonly FarthestFirst INSTANCE = new();

        public int Compare(Placed a, Placed b) => a.Depth != b.Depth ? b.Depth.CompareTo(a.Depth) : a.Order.CompareTo(b.Order);
    }
}
