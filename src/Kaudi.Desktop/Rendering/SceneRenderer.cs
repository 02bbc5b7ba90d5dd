using System.Numerics;
using Kaudi.Core.Rules;
using Kaudi.Desktop.Text;
using Kaudi.Desktop.Ui;
using Kaudi.Engine.Scene;
using Kaudi.Engine.Ui;
using Raylib_cs;
using SceneColor = Kaudi.Engine.Scene.Color;

namespace Kaudi.Desktop.Rendering;

/// <summary>
/// Draws the scene through the main camera: boards from painted pictures on their wooden base,
/// pieces, marks, stars, medals, dice and shells (rolling for a moment when thrown) as lit meshes, then labels and firework bursts
/// over them. A top-down camera gets the even light of a clean 2D view. Meshes of one look are
/// drawn together, instanced, so a frame makes a few draw calls however many pieces there are; the
/// pieces themselves are pictures (see <see cref="PieceSprites"/>).
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const float LABEL_HEIGHT = 2.6f;

    /// <summary>The dark plate under a seat's label, so white type reads on any board and on the wood.</summary>
    private static readonly Raylib_cs.Color LABEL_PLATE = new(24, 16, 12, 190);
    private const float AMBIENT = 0.42f;

    /// <summary>How wide a new board's first picture is painted: small enough to be ready in a moment on a slow machine.</summary>
    private const int FIRST_PICTURE_PIXELS = 320;

    /// <summary>How straight down the camera must look for the flat view (the cosine of its tilt).</summary>
    private const float FLAT = 0.99999f;

    private const int MIN_FLAT_PIXELS = 64;

    /// <summary>How many pixels a picture laid texel for pixel may differ from its rect's size on screen.</summary>
    private const float SNAP_SLACK = 1.5f;
    private const int MAX_FLAT_PIXELS = 4096;

    private const float BURST_RADIUS = 8;
    private const float PARTICLE_RADIUS = 0.8f;
    private const float BURST_SECONDS = 1f;
    private const int BURST_PARTICLES = 44;

    /// <summary>The corners of the wooden base's top, in the base's own space.</summary>
    private static readonly Vector3[] WOOD_CORNERS = [new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0)];

    private static readonly SceneColor[] SEAT_COLORS =
    [
        new(0.86f, 0.18f, 0.18f), new(0.16f, 0.62f, 0.27f), new(0.96f, 0.78f, 0.12f),
        new(0.16f, 0.43f, 0.82f), new(0.2f, 0.2f, 0.22f), new(0.56f, 0.27f, 0.68f),
    ];

    private readonly TextDrawer mText;
    private readonly LitShader mShader = new(true);
    private readonly LitShader mUnlit = new(false);
    private readonly PieceSprites mSprites;
    private Raylib_cs.Material mMaterial;
    private readonly Dictionary<VisualKind, Mesh> mMeshes = [];
    private readonly Mesh mLongDie;
    private readonly Mesh mQuad;
    private readonly Mesh mSlabSides;
    private readonly SkiaSharp.SKBitmap mWoodGrain;
    private readonly Texture2D[] mLongDieFaces;
    private readonly Texture2D mCubicalDieFaces;
    private readonly Texture2D mWood;
    private readonly Texture2D mShadow;
    private readonly Texture2D mWhite;
    private readonly Dictionary<int, Texture2D> mMedals = [];
    private readonly Dictionary<SceneNode, BoardPicture> mBoards = [];
    private readonly Dictionary<SceneNode, double> mBursts = [];
    private readonly HashSet<SceneNode> mSeen = [];
    private readonly DiceTumble mTumble = new();
    private readonly List<SceneNode> mNodes = [];
    private readonly List<SceneNode> mGone = [];
    private readonly List<SceneNode> mPieces = [];
    private readonly List<SceneColor> mSignature = [];
    private readonly MeshInstances mOpaque = new();
    private readonly MeshInstances mShadows = new();
    private readonly Matrix4x4[] mSingle = new Matrix4x4[1];
    private readonly List<Vector2> mPlate = [];
    private readonly FontSet mFonts;
    private readonly Raylib_cs.Color mBackground;
    private float mAmbient;
    private Camera3D mCamera;

    /// <summary>Whether the camera looks straight down without perspective, so a board's picture can lie texel for pixel.</summary>
    private bool mFlat;

    private float mPixelsPerUnit;
    private int mWidth;
    private int mHeight;

    /// <summary><paramref name="background"/> is the window's colour behind the board.</summary>
    public SceneRenderer(StartupPictures pictures, TextDrawer text, Raylib_cs.Color background)
    {
        mBackground = background;
        mFonts = pictures.Fonts;
        mText = text;
        mMaterial = Raylib.LoadMaterialDefault();
        mMaterial.Shader = mShader.Shader;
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
        mSlabSides = Shapes.SlabSides();
        mLongDieFaces = [Textures.Upload(pictures.LongDie[0]), Textures.Upload(pictures.LongDie[1])];
        mCubicalDieFaces = Textures.Upload(pictures.CubicalDie);
        mWoodGrain = pictures.Wood;
        mWood = Textures.Upload(pictures.WoodTexture);
        mShadow = Textures.Upload(pictures.Shadow);
        var white = Raylib.GenImageColor(4, 4, Raylib_cs.Color.White);
        mWhite = Raylib.LoadTextureFromImage(white);
        Raylib.UnloadImage(white);
        mSprites = new PieceSprites(mMeshes, DrawInstances);
    }

    public void Draw(SceneNode root, SceneNode cameraNode, int width, int height, double time)
    {
        if (cameraNode.Camera is null || width <= 0 || height <= 0)
        {
            return;
        }

        var camera = CoordinateConversion.Camera(cameraNode);
        var facing = Vector3.Dot(Vector3.Normalize(cameraNode.Forward), Vector3.UnitZ);
        var topDown = facing > 0.995f;
        mNodes.Clear();
        Collect(root);
        mSeen.Clear();

        var view = CoordinateConversion.ToRaylib(cameraNode.Forward);
        var light = topDown ? new Vector3(-0.25f, -0.35f, -1f) : new Vector3(-0.45f, -0.55f, -0.7f);
        mShader.SetLight(Vector3.Normalize(light), Vector3.Normalize(view));
        mAmbient = topDown ? 0.72f : AMBIENT;
        mWidth = width;
        mHeight = height;
        mCamera = camera;
        mFlat = facing > FLAT && cameraNode.Camera.orthographic;
        mPixelsPerUnit = height / (2 * cameraNode.Camera.orthographicSize);
        mOpaque.Clear();
        mShadows.Clear();
        mPieces.Clear();
        NodeInstances.Gather(mNodes, time, mTumble, mOpaque, topDown ? null : mShadows, mPieces);
        mSprites.Prepare(mPieces, cameraNode, width, height, mOpaque);
        Raylib.BeginMode3D(camera);
        Rlgl.DrawRenderBatchActive();

        // Everything stands on the boards and their shadows, so they are drawn first and need no depth.
        Rlgl.DisableDepthTest();
        Rlgl.DisableColorBlend();
        DrawBoards(topDown ? 1 : BoardLight(light));
        Rlgl.EnableColorBlend();
        DrawInstances(mShadows);
        Rlgl.EnableDepthTest();
        Rlgl.DisableColorBlend();
        DrawInstances(mOpaque);
        Rlgl.EnableColorBlend();
        mSprites.Draw();
        Raylib.EndMode3D();
        DrawOverlays(camera, cameraNode.Camera, width, height, time);
        ForgetUnseen();
        mTumble.ForgetUnseen();
    }

    /// <summary>
    /// Opaque things are drawn without blending, which a software renderer does pixel by pixel.
    /// Each board picture is painted onto the top of its wooden base, so the base's top is drawn once
    /// and only its sides besides: on a software renderer the pixels are what costs.
    /// </summary>
    private void DrawBoards(float boardLight)
    {
        foreach (var node in mNodes)
        {
            if (node.Visual?.Kind is not VisualKind.Wood && IsStatic(node))
            {
                DrawBoard(node, boardLight);
            }
        }

        // Looking straight down, the base's sides are edge-on: nothing of them shows.
        foreach (var node in mNodes)
        {
            if (!mFlat && node.Visual is { Kind: VisualKind.Wood } wood)
            {
                DrawSingle(mSlabSides, mWood, NodeInstances.Tint(wood.Material is null ? SceneColor.White : wood.EffectiveColor), CoordinateConversion.Transform(node), 0.05f);
            }
        }
    }

    /// <summary>
    /// How wide a board's picture is painted: in the flat view exactly its size on screen, drawn
    /// texel for pixel; otherwise larger, with mipmaps, so it stays sharp when tilted.
    /// </summary>
    private int PicturePixels(BoardLayout layout)
    {
        if (mFlat)
        {
            var size = layout.Max - layout.Min;
            return Math.Clamp((int)MathF.Round(MathF.Max(size.X, size.Y) * mPixelsPerUnit), MIN_FLAT_PIXELS, MAX_FLAT_PIXELS);
        }

        return Math.Clamp((int)(Math.Min(mWidth, mHeight) * 1.3f), 1024, 2048);
    }

    /// <summary>How brightly a light (in Raylib's space) falls on the board's surface, as the lit shader would shade it.</summary>
    private static float BoardLight(Vector3 light)
    {
        var facing = MathF.Max(0, -Vector3.Normalize(light).Z);
        return Math.Clamp(AMBIENT + ((1 - AMBIENT) * facing), 0, 1);
    }

    private static bool IsStatic(SceneNode node) =>
        node.Visual is { Kind: VisualKind.Wood or VisualKind.Board } || node.FindChild("Fields") is { ChildCount: > 1 };

    public void Dispose()
    {
        foreach (var mesh in mMeshes.Values)
        {
            Raylib.UnloadMesh(mesh);
        }

        Raylib.UnloadMesh(mLongDie);
        Raylib.UnloadMesh(mQuad);
        Raylib.UnloadMesh(mSlabSides);
        foreach (var texture in mLongDieFaces.Append(mCubicalDieFaces).Append(mWood).Append(mShadow).Append(mWhite).Concat(mMedals.Values))
        {
            Raylib.UnloadTexture(texture);
        }

        foreach (var board in mBoards.Values)
        {
            Release(board);
        }

        mWoodGrain.Dispose();
        mSprites.Dispose();
        mShader.Dispose();
        mUnlit.Dispose();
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

        for (var i = 0; i < node.ChildCount; i++)
        {
            Collect(node.GetChild(i));
        }
    }

    private void DrawBoard(SceneNode node, float light)
    {
        mSeen.Add(node);
        if (!mBoards.TryGetValue(node, out var picture))
        {
            var layout = BoardLayout.Read(node);
            if (layout is null)
            {
                return;
            }

            picture = new BoardPicture(layout);
            mBoards[node] = picture;
        }

        var layoutNow = picture.Layout;
        layoutNow.WriteColorSignature(picture.SeatColorOf, mSignature);
        var wood = WoodRect(node);
        var wanted = PicturePixels(layoutNow);
        if (picture.Painting is null && (picture.Signature is null || !mSignature.SequenceEqual(picture.Signature) || wood != picture.Wood || picture.Pixels != wanted || picture.Flat != mFlat))
        {
            // A new board gets a small picture first, painted in a moment, and the full one after it.
            var pixels = picture.HasTexture ? wanted : FIRST_PICTURE_PIXELS;
            var mipmaps = !mFlat;
            picture.Painting = Task.Run(() => PaintBoard(layoutNow, wood, pixels, mipmaps));
            picture.PaintingPixels = pixels;
            picture.PaintingFlat = mFlat;
            picture.Signature = [.. mSignature];
            picture.Wood = wood;
        }

        if (picture.Painting is { IsCompleted: true } painting)
        {
            if (picture.HasTexture)
            {
                Raylib.UnloadTexture(picture.Texture);
            }

            picture.Texture = Textures.Upload(painting.GetAwaiter().GetResult());
            picture.PointFilter = false;
            picture.HasTexture = true;
            picture.Pixels = picture.PaintingPixels;
            picture.Flat = picture.PaintingFlat;
            picture.Painting = null;
        }

        if (!picture.HasTexture && wood is null)
        {
            return;
        }

        var min = wood is { } area ? new Vector2(area.X, area.Y) : layoutNow.Min;
        var max = wood is { } bounds ? new Vector2(bounds.Z, bounds.W) : layoutNow.Max;
        var depth = MathF.Min(layoutNow.Depth, WoodTop(node) ?? layoutNow.Depth) - 0.01f;
        var texelForPixel = picture.HasTexture && picture.Flat && mFlat && picture.Pixels == wanted && OnWholePixels(ref min, ref max, depth, picture.Texture);

        if (picture.HasTexture && picture.PointFilter != texelForPixel)
        {
            // Texel for pixel needs no filter; a picture shown at another size meanwhile does.
            Raylib.SetTextureFilter(picture.Texture, texelForPixel ? TextureFilter.Point : TextureFilter.Bilinear);
            picture.PointFilter = texelForPixel;
        }

        var transform = CoordinateConversion.Transform(new Vector3((min + max) / 2, depth), Quaternion.Identity, new Vector3(max - min, 1));
        var shade = (byte)(255 * light);

        // Until a new board's picture is painted its wooden base shows bare, so the pieces never stand on the background.
        DrawSingle(mQuad, picture.HasTexture ? picture.Texture : mWood, new Raylib_cs.Color(shade, shade, shade, (byte)255), transform, null);
    }

    /// <summary>
    /// Moves and sizes the board-plane rect by at most about a pixel so that on screen it covers
    /// exactly the texture's pixels, from a whole pixel on (the flat view may be turned by quarter
    /// turns); false, leaving it as it is, when the texture is not the rect's size on screen.
    /// </summary>
    private bool OnWholePixels(ref Vector2 min, ref Vector2 max, float depth, Texture2D texture)
    {
        var origin = Screen(new Vector3(min, depth));
        var alongX = Screen(new Vector3(max.X, min.Y, depth)) - origin;
        var alongY = Screen(new Vector3(min.X, max.Y, depth)) - origin;
        if (MathF.Abs(MathF.Abs(ScreenAxis(alongX)) - texture.Width) > SNAP_SLACK || MathF.Abs(MathF.Abs(ScreenAxis(alongY)) - texture.Height) > SNAP_SLACK)
        {
            return false;
        }

        var (x0, x1) = Snap(min.X, max.X, ScreenAxis(origin, alongX), ScreenAxis(alongX), texture.Width);
        var (y0, y1) = Snap(min.Y, max.Y, ScreenAxis(origin, alongY), ScreenAxis(alongY), texture.Height);
        min = new Vector2(x0, y0);
        max = new Vector2(x1, y1);
        return true;
    }

    private Vector2 Screen(Vector3 point) => Raylib.GetWorldToScreenEx(CoordinateConversion.ToRaylib(point), mCamera, mWidth, mHeight);

    /// <summary>The screen coordinate a board axis runs along: x when its step moves more across than down.</summary>
    private static float ScreenAxis(Vector2 step) => MathF.Abs(step.X) >= MathF.Abs(step.Y) ? step.X : step.Y;

    private static float ScreenAxis(Vector2 origin, Vector2 step) => MathF.Abs(step.X) >= MathF.Abs(step.Y) ? origin.X : origin.Y;

    /// <summary>
    /// A board interval from <paramref name="from"/> to <paramref name="to"/> that starts on screen
    /// at <paramref name="start"/> and runs <paramref name="length"/> pixels (either way), made to
    /// start on a whole pixel and run exactly <paramref name="pixels"/>.
    /// </summary>
    private static (float From, float To) Snap(float from, float to, float start, float length, int pixels)
    {
        var end = start + length;
        var (low, high) = length >= 0 ? (MathF.Round(start), MathF.Round(start) + pixels) : (MathF.Round(end) + pixels, MathF.Round(end));
        var perPixel = (to - from) / length;
        return (from + ((low - start) * perPixel), from + ((high - start) * perPixel));
    }

    private static void Release(BoardPicture picture)
    {
        if (picture.HasTexture)
        {
            Raylib.UnloadTexture(picture.Texture);
        }

        if (picture.Painting is { } painting)
        {
            Raylib.UnloadImage(painting.GetAwaiter().GetResult());
        }
    }

    /// <summary>
    /// Paints a board picture (on its wooden base, when it has one) and prepares it for upload, on a
    /// worker thread, so a frame never waits for it: until it is done the old picture is shown.
    /// </summary>
    private Image PaintBoard(BoardLayout layout, Vector4? wood, int pixels, bool mipmaps)
    {
        var painter = new BoardPainter(layout, seat => SeatColor(layout, seat), pixels);
        using var bitmap = wood is { } rect ? painter.PaintOnWood(mWoodGrain, new Vector2(rect.X, rect.Y), new Vector2(rect.Z, rect.W)) : painter.Paint();
        return Textures.Prepare(bitmap, mipmaps, true);
    }

    /// <summary>The board's wooden base: the node beside it in the template, shown.</summary>
    private static SceneNode? WoodOf(SceneNode board) =>
        board.Parent?.FindChild("Wood") is { Visual.Kind: VisualKind.Wood } wood && wood.ActiveInHierarchy ? wood : null;

    /// <summary>The board-plane rect (x, y of the lower left; z, w of the upper right) the base's top covers.</summary>
    private static Vector4? WoodRect(SceneNode board)
    {
        if (WoodOf(board) is not { } wood)
        {
            return null;
        }

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in WOOD_CORNERS)
        {
            var at = wood.TransformPoint(corner);
            min = Vector2.Min(min, new Vector2(at.X, at.Y));
            max = Vector2.Max(max, new Vector2(at.X, at.Y));
        }

        return new Vector4(min, max.X, max.Y);
    }

    private static float? WoodTop(SceneNode board) => WoodOf(board) is { } wood ? wood.TransformPoint(new Vector3(0, 0, -0.5f)).Z : null;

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
        var size = MathF.Max(6, MathF.Round(LABEL_HEIGHT * node.LossyScale.Y * pixelsPerUnit));
        var key = new TextKey(visual.Text!, size, 1, true, SkiaSharp.SKColors.White, 0, TextAlignment.Center, true);
        var entry = mText.Cache.Get(key);
        var textWidth = entry.Block.Width;
        var textHeight = entry.Block.Height;
        var pad = size * 0.35f;
        var plate = new Rectangle(at.X - (textWidth / 2) - pad, at.Y - (textHeight / 2) - (pad * 0.3f), textWidth + (2 * pad), textHeight + (pad * 0.6f));
        mPlate.Clear();
        RoundedShapes.Fill(plate, MathF.Min(plate.Width, plate.Height) / 4, mPlate);
        ShapeDrawer.Draw(mPlate, LABEL_PLATE);
        mText.Draw(key, new Vector2(at.X - (textWidth / 2), at.Y - (textHeight / 2)), Raylib_cs.Color.White);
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
        var color = NodeInstances.Tint(new SceneColor(from.r + ((to.r - from.r) * t), from.g + ((to.g - from.g) * t), from.b + ((to.b - from.b) * t)));
        var seed = node.GetHashCode();
        for (var i = 0; i < BURST_PARTICLES; i++)
        {
            var angle = (i * 2.39996f) + seed;
            var lift = ((i * 0.618034f) % 1 * 2) - 1;
            var ring = MathF.Sqrt(1 - (lift * lift));
            var direction = new Vector3(ring * MathF.Cos(angle), ring * MathF.Sin(angle), lift * 0.5f);
            var world = node.Position + (direction * BURST_RADIUS * scale * spread) - new Vector3(0, 2.2f * t * t * scale, 0);
            var at = Raylib.GetWorldToScreenEx(CoordinateConversion.ToRaylib(world), camera, width, height);
            Raylib.DrawCircleV(at, MathF.Max(1.5f, PARTICLE_RADIUS * scale * pixelsPerUnit * (1 - (0.6f * t))), color);
        }
    }

    private void ForgetUnseen()
    {
        Unseen(mBoards);
        foreach (var node in mGone)
        {
            Release(mBoards[node]);
            mBoards.Remove(node);
        }

        Unseen(mBursts);
        foreach (var node in mGone)
        {
            mBursts.Remove(node);
        }
    }

    /// <summary>Gathers in <see cref="mGone"/> the nodes of <paramref name="drawn"/> this frame did not draw.</summary>
    private void Unseen<T>(Dictionary<SceneNode, T> drawn)
    {
        mGone.Clear();
        foreach (var node in drawn.Keys)
        {
            if (!mSeen.Contains(node))
            {
                mGone.Add(node);
            }
        }
    }

    private Texture2D MedalFace(int place)
    {
        if (!mMedals.TryGetValue(place, out var texture))
        {
            texture = Load(ScenePictures.Medal(place, mFonts.Fallback(true)));
            mMedals[place] = texture;
        }

        return texture;
    }

    /// <summary>Draws each look of <paramref name="instances"/> in one call.</summary>
    private void DrawInstances(MeshInstances instances)
    {
        for (var i = 0; i < instances.Count; i++)
        {
            var look = instances.LookAt(i);
            var (mesh, texture, shine) = Resolve(look);
            var lit = look.Pass == MeshPass.Body;
            mMaterial.Shader = lit ? mShader.Shader : mUnlit.Shader;
            if (lit)
            {
                mShader.SetSurface(mAmbient, shine);
            }

            mMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
            mMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
            if (look.Pass == MeshPass.Outline)
            {
                // Only the inner faces of the larger mesh, so the piece itself stays in front of its rim.
                Rlgl.SetCullFace(0);
            }

            Raylib.DrawMeshInstanced(mesh, mMaterial, instances.TransformsAt(i), instances.InstanceCount(i));
            if (look.Pass == MeshPass.Outline)
            {
                Rlgl.SetCullFace(1);
            }
        }
    }

    /// <summary>The mesh, texture and shine a look is drawn with.</summary>
    private (Mesh Mesh, Texture2D Texture, float Shine) Resolve(MeshLook look) => look.Kind switch
    {
        _ when look.Pass == MeshPass.Shadow => (mQuad, mShadow, 0),
        VisualKind.Capsule or VisualKind.Pawn or VisualKind.Knob => (mMeshes[look.Kind], mWhite, 0.35f),
        VisualKind.Mark => (mMeshes[VisualKind.Mark], mWhite, 0.5f),
        VisualKind.Star => (mMeshes[VisualKind.Star], mWhite, 0.6f),
        VisualKind.Medal => (mMeshes[VisualKind.Medal], MedalFace(look.Variant), 0.7f),
        VisualKind.LongDie => (mLongDie, mLongDieFaces[look.Variant], 0.3f),
        VisualKind.CubicalDie => (mMeshes[VisualKind.CubicalDie], mCubicalDieFaces, 0.3f),
        VisualKind.Cowrie => (mMeshes[VisualKind.Cowrie], mWhite, 0.8f),
        _ => throw new ArgumentOutOfRangeException(nameof(look), look.Kind, "no mesh for this kind"),
    };

    /// <summary>Draws one mesh, lit with <paramref name="shine"/> or, without it, unlit.</summary>
    private void DrawSingle(Mesh mesh, Texture2D texture, Raylib_cs.Color color, Matrix4x4 transform, float? shine)
    {
        mMaterial.Shader = shine is null ? mUnlit.Shader : mShader.Shader;
        if (shine is { } lit)
        {
            mShader.SetSurface(mAmbient, lit);
        }

        mMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        mMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        mSingle[0] = MeshInstances.Pack(transform, color);
        Raylib.DrawMeshInstanced(mesh, mMaterial, mSingle, 1);
    }

    /// <summary>Uploads an opaque picture with mipmaps and lets go of the bitmap.</summary>
    private static Texture2D Load(SkiaSharp.SKBitmap bitmap)
    {
        using (bitmap)
        {
            return Textures.Upload(bitmap, true, true);
        }
    }

    private sealed class BoardPicture(BoardLayout layout)
    {
        public BoardLayout Layout { get; } = layout;

        /// <summary>The colour of each seat of this board, as a delegate made once.</summary>
        public Func<int, SceneColor> SeatColorOf { get; } = seat => SeatColor(layout, seat);

        public List<SceneColor>? Signature { get; set; }

        public Texture2D Texture { get; set; }

        public bool HasTexture { get; set; }

        /// <summary>The picture being painted for the current colours, if one is.</summary>
        public Task<Image>? Painting { get; set; }

        /// <summary>The rect of the wooden base the picture was painted onto, if it has one.</summary>
        public Vector4? Wood { get; set; }

        /// <summary>How wide the shown picture was painted, in pixels along the board's longer side.</summary>
        public int Pixels { get; set; }

        /// <summary>How wide the picture being painted is.</summary>
        public int PaintingPixels { get; set; }

        /// <summary>Whether the shown picture was painted for the flat view: at its size on screen, without mipmaps.</summary>
        public bool Flat { get; set; }

        public bool PaintingFlat { get; set; }

        /// <summary>Whether the shown picture is sampled without filtering.</summary>
        public bool PointFilter { get; set; }
    }
}
