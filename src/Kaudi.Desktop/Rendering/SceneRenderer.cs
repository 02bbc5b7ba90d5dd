using System.Numerics;
using Kaudi.Core.Rules;
using Kaudi.Desktop.Text;
using Kaudi.Engine.Scene;
using Kaudi.Engine.Ui;
using Raylib_cs;
using SceneColor = Kaudi.Engine.Scene.Color;

namespace Kaudi.Desktop.Rendering;

/// <summary>
/// Draws the scene through the main camera: boards from painted pictures on their wooden base,
/// pieces, marks, stars, medals, dice and shells as lit meshes, then labels and firework bursts
/// over them. A top-down camera gets the even light of a clean 2D view.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const float LABEL_HEIGHT = 2.6f;
    private const float BURST_SECONDS = 1f;
    private const int BURST_PARTICLES = 44;

    private static readonly SceneColor[] SEAT_COLORS =
    [
        new(0.86f, 0.18f, 0.18f), new(0.16f, 0.62f, 0.27f), new(0.96f, 0.78f, 0.12f),
        new(0.16f, 0.43f, 0.82f), new(0.2f, 0.2f, 0.22f), new(0.56f, 0.27f, 0.68f),
    ];

    private readonly TextDrawer mText;
    private readonly LitShader mShader = new();
    private readonly Raylib_cs.Material mMaterial;
    private readonly Raylib_cs.Material mUnlit;
    private readonly Dictionary<VisualKind, Mesh> mMeshes = [];
    private readonly Mesh mLongDie;
    private readonly Mesh mQuad;
    private readonly Mesh mSlab;
    private readonly Texture2D[] mLongDieFaces;
    private readonly Texture2D mCubicalDieFaces;
    private readonly Texture2D mWood;
    private readonly Texture2D mShadow;
    private readonly Texture2D mWhite;
    private readonly Dictionary<int, Texture2D> mMedals = [];
    private readonly Dictionary<SceneNode, BoardPicture> mBoards = [];
    private readonly Dictionary<SceneNode, double> mBursts = [];
    private readonly HashSet<SceneNode> mSeen = [];
    private readonly List<SceneNode> mNodes = [];
    private readonly FontSet mFonts;
    private readonly Raylib_cs.Color mBackground;
    private RenderTexture2D mLayer;
    private int? mLayerKey;

    private readonly Func<SceneNode, IReadOnlyList<int>> mCastleFields;

    /// <summary><paramref name="castleFields"/> names the castle squares of a board node's track; <paramref name="background"/> is the window's colour behind the board.</summary>
    public SceneRenderer(FontSet fonts, TextDrawer text, Func<SceneNode, IReadOnlyList<int>> castleFields, Raylib_cs.Color background)
    {
        mBackground = background;
        mCastleFields = castleFields;
        mFonts = fonts;
        mText = text;
        mMaterial = Raylib.LoadMaterialDefault();
        mMaterial.Shader = mShader.Shader;
        mUnlit = Raylib.LoadMaterialDefault();
        mMeshes[VisualKind.Capsule] = Shapes.Capsule();
        mMeshes[VisualKind.Pawn] = Shapes.Pawn();
        mMeshes[VisualKind.Knob] = Shapes.Knob();
        mMeshes[VisualKind.Mark] = Shapes.Ring();
        mMeshes[VisualKind.Star] = Shapes.Star();
        mMeshes[VisualKind.Medal] = Shapes.Coin();
        mMeshes[VisualKind.Cowrie] = Shapes.Cowrie();
        mMeshes[VisualKind.CubicalDie] = Shapes.Box(Vector3.One, DicePainter.CellRects(6));
        mLongDie = Shapes.Box(new Vector3(1, 4, 1), DicePainter.CellRects(6));
        mQuad = Shapes.Quad();
        mSlab = Shapes.Slab();
        mLongDieFaces = [Load(DicePainter.LongDie(0), true), Load(DicePainter.LongDie(1), true)];
        mCubicalDieFaces = Load(DicePainter.CubicalDie(), true);
        mWood = Load(ScenePictures.Wood(), true);
        mShadow = Load(ScenePictures.Shadow(), false);
        var white = Raylib.GenImageColor(4, 4, Raylib_cs.Color.White);
        mWhite = Raylib.LoadTextureFromImage(white);
        Raylib.UnloadImage(white);
    }

    /// <summary>How many board pictures have been painted, for checks that a change repaints.</summary>
    public int BoardPaints { get; private set; }

    public void Draw(SceneNode root, SceneNode cameraNode, int width, int height, double time)
    {
        if (cameraNode.Camera is null || width <= 0 || height <= 0)
        {
            return;
        }

        var camera = CoordinateConversion.Camera(cameraNode);
        var topDown = Vector3.Dot(Vector3.Normalize(cameraNode.Forward), Vector3.UnitZ) > 0.995f;
        mNodes.Clear();
        Collect(root);
        mSeen.Clear();

        var view = CoordinateConversion.ToRaylib(cameraNode.Forward);
        var light = topDown ? new Vector3(-0.25f, -0.35f, -1f) : new Vector3(-0.45f, -0.55f, -0.7f);
        mShader.SetLight(Vector3.Normalize(light), Vector3.Normalize(view), topDown ? 0.72f : 0.42f);
        DrawStaticLayer(camera, cameraNode, width, height);
        Raylib.BeginMode3D(camera);
        if (!topDown)
        {
            DrawShadows();
        }

        foreach (var node in mNodes)
        {
            DrawNode(node, time);
        }

        Raylib.EndMode3D();
        DrawOverlays(camera, cameraNode.Camera, width, height, time);
        ForgetUnseen();
    }

    /// <summary>
    /// The wooden base and the board pictures change only with the camera, the window or a colour,
    /// so they are drawn into a texture when one of those changes and copied to the screen otherwise.
    /// </summary>
    private void DrawStaticLayer(Camera3D camera, SceneNode cameraNode, int width, int height)
    {
        var key = new HashCode();
        key.Add(cameraNode.Position);
        key.Add(cameraNode.Rotation);
        key.Add(cameraNode.Camera!.orthographicSize);
        key.Add(width);
        key.Add(height);
        foreach (var node in mNodes)
        {
            if (IsStatic(node))
            {
                key.Add(node);
                key.Add(node.Position);
                key.Add(node.Rotation);
                key.Add(node.LossyScale);
                if (mBoards.TryGetValue(node, out var picture) && picture.Signature is not null)
                {
                    foreach (var color in picture.Layout.ColorSignature(seat => SeatColor(picture.Layout, seat)))
                    {
                        key.Add(color);
                    }
                }
            }
        }

        var hash = key.ToHashCode();
        if (mLayer.Texture.Width != width || mLayer.Texture.Height != height)
        {
            if (mLayer.Id != 0)
            {
                Raylib.UnloadRenderTexture(mLayer);
            }

            mLayer = Raylib.LoadRenderTexture(width, height);
            mLayerKey = null;
        }

        if (mLayerKey != hash)
        {
            Raylib.BeginTextureMode(mLayer);
            Raylib.ClearBackground(mBackground);
            Raylib.BeginMode3D(camera);
            foreach (var node in mNodes)
            {
                if (node.Visual is { Kind: VisualKind.Wood } wood)
                {
                    DrawMesh(mSlab, mWood, Tint(wood.Material is null ? SceneColor.White : wood.EffectiveColor), CoordinateConversion.Transform(node), 0.05f);
                }
                else if (IsStatic(node))
                {
                    DrawBoard(node);
                }
            }

            Raylib.EndMode3D();
            Raylib.EndTextureMode();
            mLayerKey = mBoards.Values.All(b => b.Signature is not null) ? hash : null;
        }
        else
        {
            foreach (var node in mNodes.Where(n => mBoards.ContainsKey(n)))
            {
                mSeen.Add(node);
            }
        }

        Raylib.DrawTextureRec(mLayer.Texture, new Rectangle(0, 0, width, -height), Vector2.Zero, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
    }

    private static bool IsStatic(SceneNode node) =>
        node.Visual is { Kind: VisualKind.Wood or VisualKind.Board } || node.FindChild("Fields") is { ChildCount: > 1 };

    public void Dispose()
    {
        if (mLayer.Id != 0)
        {
            Raylib.UnloadRenderTexture(mLayer);
        }

        foreach (var mesh in mMeshes.Values)
        {
            Raylib.UnloadMesh(mesh);
        }

        Raylib.UnloadMesh(mLongDie);
        Raylib.UnloadMesh(mQuad);
        Raylib.UnloadMesh(mSlab);
        foreach (var texture in mLongDieFaces.Append(mCubicalDieFaces).Append(mWood).Append(mShadow).Append(mWhite).Concat(mMedals.Values))
        {
            Raylib.UnloadTexture(texture);
        }

        foreach (var board in mBoards.Values)
        {
            Raylib.UnloadTexture(board.Texture);
        }

        mShader.Dispose();
    }

    private void Collect(SceneNode node)
    {
        if (!node.ActiveSelf)
        {
            return;
        }

        if (node.Visual is { Kind: not VisualKind.None } || node.FindChild("Fields") is { ChildCount: > 1 })
        {
            mNodes.Add(node);
        }

        foreach (var child in node.Children)
        {
            Collect(child);
        }
    }

    private void DrawNode(SceneNode node, double time)
    {
        if (node.Visual is not { } visual)
        {
            return;
        }

        var transform = CoordinateConversion.Transform(node);
        switch (visual.Kind)
        {
            case VisualKind.Capsule or VisualKind.Pawn or VisualKind.Knob:
                DrawMesh(mMeshes[visual.Kind], mWhite, Tint(visual.EffectiveColor), transform, 0.35f);
                break;
            case VisualKind.Mark:
                var pulse = 0.85f + (0.15f * MathF.Sin((float)time * 6));
                DrawMesh(mMeshes[VisualKind.Mark], mWhite, Tint(new SceneColor(1, 0.92f * pulse, 0.25f)), transform, 0.5f);
                break;
            case VisualKind.Star:
                DrawMesh(mMeshes[VisualKind.Star], mWhite, Tint(new SceneColor(1, 0.82f, 0.2f)), transform, 0.6f);
                break;
            case VisualKind.Medal:
                DrawMesh(mMeshes[VisualKind.Medal], MedalFace(visual.Variant), Raylib_cs.Color.White, transform, 0.7f);
                break;
            case VisualKind.LongDie:
                DrawMesh(mLongDie, mLongDieFaces[visual.Variant == 1 ? 1 : 0], Raylib_cs.Color.White, transform, 0.3f);
                break;
            case VisualKind.CubicalDie:
                DrawMesh(mMeshes[VisualKind.CubicalDie], mCubicalDieFaces, Raylib_cs.Color.White, transform, 0.3f);
                break;
            case VisualKind.Cowrie:
                DrawMesh(mMeshes[VisualKind.Cowrie], mWhite, Tint(visual.Material is null ? SceneColor.White : visual.EffectiveColor), transform, 0.8f);
                break;
        }
    }

    private void DrawShadows()
    {
        Rlgl.DisableDepthMask();
        foreach (var node in mNodes)
        {
            if (node.Visual?.Kind is not (VisualKind.Capsule or VisualKind.Pawn or VisualKind.Knob or VisualKind.LongDie or VisualKind.CubicalDie or VisualKind.Cowrie))
            {
                continue;
            }

            var scale = node.LossyScale;
            var size = node.Visual!.Kind switch
            {
                VisualKind.LongDie => new Vector3(scale.X * 1.6f, scale.Y * 4.4f, 1),
                VisualKind.Cowrie => new Vector3(scale.X * 2f, scale.Y * 1.4f, 1),
                _ => new Vector3(scale.X * 1.3f, scale.Y * 1.3f, 1),
            };
            var at = node.Position;
            var place = new Vector3(at.X + (size.X * 0.12f), at.Y - (size.Y * 0.12f), -0.02f);
            var rotation = node.Visual.Kind is VisualKind.LongDie or VisualKind.Cowrie ? Rotations.Euler(0, 0, ZAngle(node.Rotation)) : Quaternion.Identity;
            DrawUnlit(mQuad, mShadow, Raylib_cs.Color.White, CoordinateConversion.Transform(place, rotation, size));
        }

        Rlgl.EnableDepthMask();
    }

    private void DrawBoard(SceneNode node)
    {
        mSeen.Add(node);
        if (!mBoards.TryGetValue(node, out var picture))
        {
            var layout = BoardLayout.Read(node, mCastleFields(node));
            if (layout is null)
            {
                return;
            }

            picture = new BoardPicture(layout);
            mBoards[node] = picture;
        }

        var layoutNow = picture.Layout;
        var signature = layoutNow.ColorSignature(seat => SeatColor(layoutNow, seat));
        if (picture.Signature is null || !signature.SequenceEqual(picture.Signature))
        {
            if (picture.Signature is not null)
            {
                Raylib.UnloadTexture(picture.Texture);
            }

            using var bitmap = new BoardPainter(layoutNow, seat => SeatColor(layoutNow, seat)).Paint();
            picture.Texture = Textures.Upload(bitmap, true);
            picture.Signature = signature;
            BoardPaints++;
        }

        var size = layoutNow.Max - layoutNow.Min;
        var centre = layoutNow.Center;
        var transform = CoordinateConversion.Transform(new Vector3(centre, layoutNow.Depth - 0.01f), Quaternion.Identity, new Vector3(size, 1));
        DrawMesh(mQuad, picture.Texture, Raylib_cs.Color.White, transform, 0.02f);
    }

    /// <summary>
    /// A seat's colour: its player's field material when the seat has a player, else the colour
    /// its fields were made with, else a colour of the board's palette.
    /// </summary>
    private static SceneColor SeatColor(BoardLayout layout, int seat)
    {
        var seats = layout.Board.Parent?.FindChild("Players");
        if (seats is not null && seat < seats.ChildCount && seats.GetChild(seat).Owner is Player player)
        {
            return player.fieldMaterial.color;
        }

        foreach (var group in new[] { layout.Safe, layout.Start, layout.Finish })
        {
            if (seat < group.Count && group[seat].FirstOrDefault().Node?.Visual is { Kind: VisualKind.Field } visual)
            {
                return visual.Color;
            }
        }

        return SEAT_COLORS[seat % SEAT_COLORS.Length];
    }

    private void DrawOverlays(Camera3D camera, CameraSettings settings, int width, int height, double time)
    {
        var pixelsPerUnit = height / (2 * settings.orthographicSize);
        foreach (var node in mNodes)
        {
            if (node.Visual is not { } visual)
            {
                continue;
            }

            if (visual.Kind == VisualKind.Label && !string.IsNullOrEmpty(visual.Text))
            {
                DrawLabel(node, visual, camera, width, height, pixelsPerUnit);
            }
            else if (visual.Kind == VisualKind.FireworkBurst)
            {
                DrawBurst(node, visual, camera, width, height, pixelsPerUnit, time);
            }
        }
    }

    private void DrawLabel(SceneNode node, Visual visual, Camera3D camera, int width, int height, float pixelsPerUnit)
    {
        var at = Raylib.GetWorldToScreenEx(CoordinateConversion.ToRaylib(node.Position), camera, width, height);
        var size = LABEL_HEIGHT * node.LossyScale.Y * pixelsPerUnit;
        var key = new TextKey(visual.Text!, size, 1, false, BoardPainter.ToSk(visual.Color), 0, TextAlignment.Center, true);
        var entry = mText.Cache.Get(key);
        mText.Draw(key, new Vector2(at.X - (entry.Block.Width / 2), at.Y - (entry.Block.Height / 2)), Raylib_cs.Color.White);
    }

    private void DrawBurst(SceneNode node, Visual visual, Camera3D camera, int width, int height, float pixelsPerUnit, double time)
    {
        mSeen.Add(node);
        if (!mBursts.TryGetValue(node, out var start))
        {
            start = time;
            mBursts[node] = start;
        }

        var t = Math.Clamp((float)(time - start) / BURST_SECONDS, 0, 1);
        var spread = 1 - ((1 - t) * (1 - t) * (1 - t));
        var scale = node.LossyScale.X;
        var from = visual.Color;
        var to = visual.SecondColor;
        var color = Tint(new SceneColor(from.r + ((to.r - from.r) * t), from.g + ((to.g - from.g) * t), from.b + ((to.b - from.b) * t)));
        var seed = node.GetHashCode();
        for (var i = 0; i < BURST_PARTICLES; i++)
        {
            var angle = (i * 2.39996f) + seed;
            var lift = ((i * 0.618034f) % 1 * 2) - 1;
            var ring = MathF.Sqrt(1 - (lift * lift));
            var direction = new Vector3(ring * MathF.Cos(angle), ring * MathF.Sin(angle), lift * 0.5f);
            var world = node.Position + (direction * 6 * scale * spread) - new Vector3(0, 2.2f * t * t * scale, 0);
            var at = Raylib.GetWorldToScreenEx(CoordinateConversion.ToRaylib(world), camera, width, height);
            Raylib.DrawCircleV(at, MathF.Max(1.5f, 0.45f * scale * pixelsPerUnit * (1 - (0.7f * t))), color);
        }
    }

    private void ForgetUnseen()
    {
        foreach (var node in mBoards.Keys.Where(n => !mSeen.Contains(n)).ToList())
        {
            if (mBoards[node].Signature is not null)
            {
                Raylib.UnloadTexture(mBoards[node].Texture);
            }

            mBoards.Remove(node);
        }

        foreach (var node in mBursts.Keys.Where(n => !mSeen.Contains(n)).ToList())
        {
            mBursts.Remove(node);
        }
    }

    private Texture2D MedalFace(int place)
    {
        if (!mMedals.TryGetValue(place, out var texture))
        {
            texture = Load(ScenePictures.Medal(place, mFonts.Fallback(true)), true);
            mMedals[place] = texture;
        }

        return texture;
    }

    private void DrawMesh(Mesh mesh, Texture2D texture, Raylib_cs.Color color, Matrix4x4 transform, float shine)
    {
        mShader.SetShine(shine);
        mMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        mMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        Raylib.DrawMesh(mesh, mMaterial, transform);
    }

    private void DrawUnlit(Mesh mesh, Texture2D texture, Raylib_cs.Color color, Matrix4x4 transform)
    {
        mUnlit.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        mUnlit.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        Raylib.DrawMesh(mesh, mUnlit, transform);
    }

    private static float ZAngle(Quaternion rotation)
    {
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        return MathF.Atan2(right.Y, right.X) * 180 / MathF.PI;
    }

    private static Raylib_cs.Color Tint(SceneColor color) => new(
        (byte)Math.Clamp(color.r * 255, 0, 255),
        (byte)Math.Clamp(color.g * 255, 0, 255),
        (byte)Math.Clamp(color.b * 255, 0, 255),
        (byte)Math.Clamp(color.a * 255, 0, 255));

    private static Texture2D Load(SkiaSharp.SKBitmap bitmap, bool mipmaps)
    {
        using (bitmap)
        {
            return Textures.Upload(bitmap, mipmaps);
        }
    }

    private sealed class BoardPicture(BoardLayout layout)
    {
        public BoardLayout Layout { get; } = layout;

        public List<SceneColor>? Signature { get; set; }

        public Texture2D Texture { get; set; }
    }
}
