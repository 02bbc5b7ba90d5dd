/*
 * Walks the element tree each frame and draws it with Raylib, parents before children and siblings
 * in order, so later elements lie on top. Draw lays out the canvas, stores the frame's scale, size
 * and time in fields, and recurses through DrawElement, which tries a ready picture of the subtree
 * first and otherwise draws the element by its type. Filled shapes go through one reused triangle
 * list, so it must be cleared and drawn before the next shape is built. Scroll views and input
 * fields clip through a stack that needs each push matched by a pop. Sprite textures and panel
 * pictures live across frames until Dispose.
 */
using System.Numerics;
using Kaudi.Desktop.Rendering;
using Kaudi.Desktop.Text;
using Kaudi.Engine.Ui;
using Raylib_cs;
using SceneColor = Kaudi.Engine.Scene.Color;

namespace Kaudi.Desktop.Ui;

/// <summary>
/// Draws the UI element tree over the scene: panels, images, texts, buttons in their four looks,
/// toggles, input fields with caret and selection, and scroll views clipped to their rect.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private const float FIELD_PADDING = 16;
    private const float FADE = 70;
    private const float SCROLL_BAR = 8;

    /// <summary>The window's own colour, under every screen.</summary>
    private static readonly SceneColor WINDOW = SceneColor.FromBytes(38, 30, 28);

    private static readonly SceneColor ACCENT = StateLook.ACCENT;

    private readonly TextDrawer mText;
    private readonly FontSet mFonts;
    /// <summary>
    /// Textures by sprite name; a null value records that the name has no picture, so it isn't
    /// looked up again.
    /// </summary>
    private readonly Dictionary<string, Texture2D?> mSprites = [];
    /// <summary>
    /// Each entry is already cut to the one below it, so the top alone is the area in force.
    /// </summary>
    private readonly Stack<Rectangle> mClips = new();
    /// <summary>
    /// Scratch space for one shape at a time, reused to spare an allocation per shape.
    /// </summary>
    private readonly List<Vector2> mTriangles = [];
    private readonly List<ButtonFace.Shape> mFace = [];
    private readonly PanelPictures<Image, Texture2D> mPictures;
    private readonly PanelLook mLook = new();
    private readonly PanelRecorder mRecorder = new();

    /// <summary>A child whose background its parent already drew (see <see cref="CoveringChild"/>).</summary>
    private UiElement? mDrawnWithParent;
    private float mScale;
    private int mWidth;
    private int mHeight;
    private double mTime;

    public UiRenderer(TextDrawer text, FontSet fonts)
    {
        mText = text;
        mFonts = fonts;
        mPictures = new PanelPictures<Image, Texture2D>(
            look =>
            {
                // The text blocks are fetched here, before the task starts, so the background work
                // doesn't touch the text cache.
                var blocks = PanelPainter.Blocks(look, mText.Cache);
                // Only painting and preparing the image run on a pool thread. Upload is handed
                // over as a separate step because graphics calls need the thread that owns the
                // OpenGL context.
                return Task.Run(() =>
                {
                    using var picture = PanelPainter.Paint(look, blocks);
                    return Textures.Prepare(picture, false, false);
                });
            },
            Textures.Upload,
            Raylib.UnloadImage,
            Raylib.UnloadTexture);
    }

    /// <summary>
    /// Runs once per frame between Raylib's begin and end of drawing; width and height are the
    /// target's size in pixels.
    /// </summary>
    public void Draw(UiCanvas canvas, int width, int height, double time)
    {
        // Layout comes first: the scale factor and the element rects read below are those for this
        // window size.
        canvas.LayOut(new Vector2(width, height));
        mScale = canvas.ScaleFactor;
        mWidth = width;
        mHeight = height;
        mTime = time;
        // Clearing the clips and the child mark keeps a frame that ended early from affecting this
        // one.
        mClips.Clear();
        mDrawnWithParent = null;
        DrawElement(canvas.Root);
        mPictures.EndFrame();
    }

    /// <summary>
    /// Needs the graphics context still open, as unloading a texture calls into it.
    /// </summary>
    public void Dispose()
    {
        foreach (var texture in mSprites.Values)
        {
            if (texture is { } t)
            {
                Raylib.UnloadTexture(t);
            }
        }

        mSprites.Clear();
        mPictures.Clear();
    }

    private void DrawElement(UiElement element)
    {
        // An inactive element hides its whole subtree, since its children are reached only from
        // here.
        if (!element.ActiveSelf)
        {
            return;
        }

        var rect = ToPixels(element.Rect);
        // A toggle in a group whose box is a child named "Background" gets a round button.
        // Returning here also keeps the "Checkmark" from being drawn again as an ordinary child.
        if (element.Parent is UiToggle { Group: not null } && element.Name == "Background" && element.Find("Checkmark") is { } mark)
        {
            DrawRadio(element, mark, rect);
            return;
        }

        // A picture already contains the children, so a hit ends the walk for this subtree.
        if (DrawPicture(element, rect))
        {
            return;
        }

        switch (element)
        {
            case UiButton button:
                DrawButton(button, rect);
                break;
            case UiToggle toggle:
                DrawToggle(toggle, rect);
                break;
            case UiInputField field:
                DrawInputField(field, rect);
                break;
            case UiImage image:
                DrawBackground(element, rect);
                DrawImage(image, rect);
                break;
            case UiText text:
                DrawBackground(element, rect);
                DrawText(text, rect);
                break;
            default:
                DrawBackground(element, rect);
                break;
        }

        // The clip starts after the view's own background and applies only to the children.
        if (element is UiScrollView)
        {
            PushClip(rect);
        }

        for (var i = 0; i < element.Children.Count; i++)
        {
            DrawElement(element.Children[i]);
        }

        if (element is UiScrollView view)
        {
            // The hints are drawn after the pop, so they lie over the rows and under the outer
            // clip only.
            PopClip();
            DrawScrollHints(view, rect);
        }
    }

    /// <summary>
    /// A button, or a small panel with a background, with only plain panels, texts and buttons inside
    /// (<see cref="PanelRecorder.Pictured"/>), is drawn as one picture of its whole subtree once its
    /// look holds still: two triangles instead of every shape's and text's own, each pixel blended once.
    /// </summary>
    private bool DrawPicture(UiElement element, Rectangle rect)
    {
        if (!PanelRecorder.Pictured(element, rect, mWidth * mHeight))
        {
            return false;
        }

        // The look must be recorded before the lookup, because mLook is reused for each element
        // and both Get and Bounds read it.
        mRecorder.Record(element, mScale, mHeight, mText.Cache, mLook);
        if (mPictures.Get(element, mLook) is not { } picture)
        {
            // No picture to show yet: the caller draws the element piece by piece in this frame.
            return false;
        }

        var bounds = mLook.Bounds();
        // Drawn unscaled at the look's own pixel bounds; white leaves the picture's colours as
        // painted.
        Raylib.DrawTexture(picture, bounds.Left, bounds.Top, Raylib_cs.Color.White);
        return true;
    }

    /// <summary>One of exclusive choices: a round button, filled with a dot when it is the chosen one.</summary>
    private static void DrawRadio(UiElement box, UiElement mark, Rectangle rect)
    {
        var centre = new Vector2(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2));
        var radius = MathF.Min(rect.Width, rect.Height) / 2;
        Raylib.DrawCircleV(centre, radius, ToRaylib(box.Background));
        // The rim is 8% of the radius but at least 2 pixels: a radius of 50 gives 4, a radius of
        // 20 gives 2.
        Raylib.DrawRing(centre, radius - MathF.Max(2, radius * 0.08f), radius, 0, 360, 36, new Raylib_cs.Color(90, 90, 96, 255));
        if (mark.ActiveSelf)
        {
            var dot = mark is UiImage image ? image.Color : SceneColor.Black;
            // A fully transparent mark colour would make the choice invisible, so the accent
            // stands in for it.
            Raylib.DrawCircleV(centre, radius * 0.45f, ToRaylib(dot.a > 0 ? dot : ACCENT));
        }
    }

    /// <summary>
    /// A view with more than it shows gets a bar at its right edge, its thumb where the view stands,
    /// and a fade along each edge that has more behind it, so a cut row reads as "more below".
    /// </summary>
    private void DrawScrollHints(UiScrollView view, Rectangle rect)
    {
        // Besides hiding hints nobody needs, this guards the divisions by MaxOffset below.
        if (view.MaxOffset <= 0.5f || rect.Height <= 0)
        {
            return;
        }

        // Capped at a quarter of the height, so the two fades together cover at most half of a low
        // view.
        var fade = MathF.Min(FADE * mScale, rect.Height / 4);
        var below = ToRaylib(view.Parent is { } parent ? Backdrop(parent) : SceneColor.Clear);
        // Same colour with no opacity, so the gradient changes only in opacity and doesn't darken
        // on its way.
        var clear = below with { A = 0 };
        if (view.ScrollOffset < view.MaxOffset - 0.5f)
        {
            Raylib.DrawRectangleGradientV((int)rect.X, (int)(rect.Y + rect.Height - fade), (int)rect.Width, (int)fade, clear, below);
        }

        if (view.ScrollOffset > 0.5f)
        {
            Raylib.DrawRectangleGradientV((int)rect.X, (int)rect.Y, (int)rect.Width, (int)fade, below, clear);
        }

        var width = SCROLL_BAR * mScale;
        var track = new Rectangle(rect.X + rect.Width - width - (2 * mScale), rect.Y + (4 * mScale), width, rect.Height - (8 * mScale));
        Rounded(track, width / 2, new Raylib_cs.Color(255, 255, 255, 40));
        // With a height of 200 and a MaxOffset of 600 a quarter is shown. At scale 1 the track is
        // 192 high, so the thumb is 48, and at half the offset it starts 72 below the track's top.
        var shown = rect.Height / (view.MaxOffset + rect.Height);
        // The lower limit of three bar widths keeps the thumb visible in very long lists.
        var thumb = MathF.Max(track.Height * shown, 3 * width);
        var top = track.Y + ((track.Height - thumb) * (view.ScrollOffset / view.MaxOffset));
        Rounded(new Rectangle(track.X, top, width, thumb), width / 2, ToRaylib(ACCENT));
    }

    /// <summary>The first opaque background at or above an element: what a fade should blend into.</summary>
    private static SceneColor Backdrop(UiElement element)
    {
        // Panels at 0.9 opacity or less are passed over, as what lies behind them shows through;
        // with none left the window's colour is used.
        for (var e = element; e is not null; e = e.Parent)
        {
            if (e.Background.a > 0.9f)
            {
                return e.Background;
            }
        }

        return WINDOW;
    }

    private void DrawBackground(UiElement element, Rectangle rect)
    {
        // The mark is used up on its first match, so it suppresses exactly one background.
        if (element == mDrawnWithParent)
        {
            mDrawnWithParent = null;
            return;
        }

        if (element.Background.a <= 0)
        {
            return;
        }

        var radius = element.CornerRadius * mScale;
        // The pattern doesn't match a null result, so panels without a covering child go on to the
        // plain fill.
        if (CoveringChild(element, rect, radius) is var (child, childRect, childRadius))
        {
            // A card on a card: the outer one shows only as a ring, and the inner one takes the colour both together give.
            mTriangles.Clear();
            RoundedShapes.Ring(rect, radius, childRect, childRadius, mTriangles);
            ShapeDrawer.Draw(mTriangles, ToRaylib(element.Background));
            mTriangles.Clear();
            RoundedShapes.Fill(childRect, childRadius, mTriangles);
            ShapeDrawer.Draw(mTriangles, ToRaylib(Over(child.Background, element.Background)));
            // The child is the first active one, so DrawElement comes to it next and finds its
            // background already done.
            mDrawnWithParent = child;
            return;
        }

        Rounded(rect, radius, ToRaylib(element.Background));
    }

    /// <summary>
    /// The first child of a plain panel when it is a plain panel too, with a background, inside the
    /// parent's shape: its background is drawn right after the parent's, so the two can be drawn as one.
    /// </summary>
    private (UiElement Child, Rectangle Rect, float Radius)? CoveringChild(UiElement element, Rectangle rect, float radius)
    {
        // The exact type matters: a subclass may draw content of its own between its background
        // and its first child, which merging the two backgrounds would put in the wrong order.
        if (element.GetType() != typeof(UiElement))
        {
            return null;
        }

        // Inactive children draw nothing and are skipped. A later active sibling doesn't qualify,
        // as its background would then be drawn before the elements it should cover.
        UiElement? child = null;
        for (var i = 0; i < element.Children.Count && child is null; i++)
        {
            child = element.Children[i].ActiveSelf ? element.Children[i] : null;
        }

        if (child is null || child.GetType() != typeof(UiElement) || child.Background.a <= 0)
        {
            return null;
        }

        var childRect = ToPixels(child.Rect);
        var childRadius = child.CornerRadius * mScale;
        return RoundedShapes.Contains(rect, radius, childRect, childRadius) ? (child, childRect, childRadius) : null;
    }

    /// <summary>The colour of <paramref name="top"/> blended over <paramref name="below"/>, as one colour with its own opacity.</summary>
    private static SceneColor Over(SceneColor top, SceneColor below)
    {
        // Two colours of opacity 0.5 give 0.75, of which the top one contributes 0.5 and the lower
        // one 0.25. Both callers' colours have an opacity above 0, so the division is by more than
        // 0.
        var alpha = top.a + (below.a * (1 - top.a));
        var under = below.a * (1 - top.a);
        return new SceneColor(
            ((top.r * top.a) + (below.r * under)) / alpha,
            ((top.g * top.a) + (below.g * under)) / alpha,
            ((top.b * top.a) + (below.b * under)) / alpha,
            alpha);
    }

    /// <summary>
    /// Draws only the button's face and shadow, in the list's order; its label is a child that
    /// DrawElement draws afterwards.
    /// </summary>
    private void DrawButton(UiButton button, Rectangle rect)
    {
        ButtonFace.Shapes(button, rect, mScale, mFace);
        foreach (var shape in mFace)
        {
            mTriangles.Clear();
            if (shape.Hidden)
            {
                // The face hides the shadow but for the strip below it: its bottom edge swept down by the drop.
                RoundedShapes.DropShadow(rect, shape.Radius, shape.Rect.Y - rect.Y, mTriangles);
            }
            else
            {
                RoundedShapes.Fill(shape.Rect, shape.Radius, mTriangles);
            }

            ShapeDrawer.Draw(mTriangles, new Raylib_cs.Color(shape.Color.Red, shape.Color.Green, shape.Color.Blue, shape.Color.Alpha));
        }
    }

    private void DrawToggle(UiToggle toggle, Rectangle rect)
    {
        // The tint is applied first, so the state lightens, darkens or greys the tinted colour.
        var look = StateLook.Of(StateLook.Multiply(toggle.Background.a > 0 ? toggle.Background : SceneColor.Clear, toggle.Tint), toggle.State);
        if (look.a > 0)
        {
            Rounded(rect, toggle.CornerRadius * mScale, ToRaylib(look));
        }

        // Such children show the choice themselves, so no box is added here.
        if (toggle.Children.Any(c => c is not UiText))
        {
            return;
        }

        if (toggle.Children.Count == 0)
        {
            // Without children there is no room for a box, so the chosen toggle is marked by a
            // white ring around it.
            if (toggle.IsOn)
            {
                var ring = 4 * mScale;
                var outer = new Rectangle(rect.X - ring, rect.Y - ring, rect.Width + (2 * ring), rect.Height + (2 * ring));
                // The outer radius grows by the ring's width along with the rectangle, which keeps
                // the corners concentric.
                Raylib.DrawRectangleRoundedLinesEx(outer, Roundness(outer, (toggle.CornerRadius * mScale) + ring), 8, ring, Raylib_cs.Color.White);
            }

            return;
        }

        // The box takes 80% of the height, counted up to 56 scaled units: a height of 40 at scale
        // 1 gives 32, and 100 gives 44.8.
        var side = MathF.Min(rect.Height, 56 * mScale) * 0.8f;
        var box = new Rectangle(rect.X + (side * 0.2f), rect.Y + ((rect.Height - side) / 2), side, side);
        var dim = toggle.State == SelectionState.Disabled ? 120 : 255;
        var centre = new Vector2(box.X + (side / 2), box.Y + (side / 2));
        if (toggle.Group is not null)
        {
            Raylib.DrawCircleV(centre, side / 2, new Raylib_cs.Color(255, 255, 255, dim));
            Raylib.DrawCircleLinesV(centre, side / 2, new Raylib_cs.Color(90, 90, 96, 255));
            if (toggle.IsOn)
            {
                Raylib.DrawCircleV(centre, side * 0.3f, ToRaylib(ACCENT));
            }
        }
        else
        {
            Rounded(box, side * 0.2f, new Raylib_cs.Color(255, 255, 255, dim));
            if (toggle.IsOn)
            {
                // Insets of 0.18 on both sides leave 0.64 of the box for the mark.
                Rounded(new Rectangle(box.X + (side * 0.18f), box.Y + (side * 0.18f), side * 0.64f, side * 0.64f), side * 0.12f, ToRaylib(ACCENT));
            }
        }
    }

    private void DrawInputField(UiInputField field, Rectangle rect)
    {
        var radius = (field.CornerRadius > 0 ? field.CornerRadius : 12) * mScale;
        var background = field.Background.a > 0 ? field.Background : SceneColor.White;
        Rounded(rect, radius, ToRaylib(StateLook.Of(background, field.State)));
        var border = field.Focused ? ToRaylib(ACCENT) : new Raylib_cs.Color(150, 150, 158, 255);
        Raylib.DrawRectangleRoundedLinesEx(rect, Roundness(rect, radius), 8, (field.Focused ? 3 : 1.5f) * mScale, border);

        var padding = FIELD_PADDING * mScale;
        var empty = field.Text.Length == 0;
        var color = empty ? new SceneColor(0.55f, 0.55f, 0.58f) : field.TextColor;
        // One bullet per char keeps caret and selection positions valid in the masked text.
        var shown = field.Masked ? new string('•', field.Text.Length) : field.Text;
        var key = new TextKey(empty ? field.Placeholder : shown, field.FontSize, mScale, false, BoardPainter.ToSk(color), 0, TextAlignment.Left, false);
        var entry = mText.Cache.Get(key);
        var block = entry.Block;
        var inner = rect.Width - (2 * padding);
        var caretX = empty ? 0 : block.CaretX(field.CaretPosition);
        // Nothing is remembered between frames: the text shifts just enough to keep the caret in
        // view. A caret at 350 in an inner width of 300 shifts it by 50.
        var scroll = MathF.Max(0, caretX - inner);
        var left = rect.X + padding - scroll;
        var top = rect.Y + ((rect.Height - block.Height) / 2);
        // The clip is half a padding wider than the text area on each side, so a caret at the
        // right end isn't cut off.
        PushClip(new Rectangle(rect.X + (padding / 2), rect.Y, rect.Width - padding, rect.Height));
        var (start, end) = field.Selection;
        // Drawn before the text so the glyphs stay on top. An empty field is left out because the
        // positions refer to its text, not to the placeholder.
        if (field.Focused && !empty && start != end)
        {
            var x0 = block.CaretX(start);
            var x1 = block.CaretX(end);
            Raylib.DrawRectangleRec(new Rectangle(left + x0, top, x1 - x0, block.Height), new Raylib_cs.Color(120, 170, 255, 120));
        }

        if (!(empty && field.Placeholder.Length == 0))
        {
            // The colour is already part of the key, so white draws the text as it is.
            mText.Draw(key, new Vector2(left, top), Raylib_cs.Color.White);
        }

        // The caret shows for the first 0.55 of each unit of time: at 2.3 it is visible, at 2.7 it
        // isn't.
        if (field.Focused && mTime % 1 < 0.55)
        {
            var x = left + caretX;
            Raylib.DrawRectangleRec(new Rectangle(x, rect.Y + (rect.Height * 0.2f), MathF.Max(1.5f, 2 * mScale), rect.Height * 0.6f), ToRaylib(field.TextColor));
        }

        PopClip();
    }

    private void DrawImage(UiImage image, Rectangle rect)
    {
        if (!mSprites.TryGetValue(image.Sprite, out var texture))
        {
            using var bitmap = SpritePainter.Paint(image.Sprite, mFonts.Fallback(true));
            texture = bitmap is null ? null : Textures.Upload(bitmap, true);
            // A missing picture is stored as well, which spares calling the painter again every
            // frame.
            mSprites[image.Sprite] = texture;
        }

        if (texture is { } t)
        {
            Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), rect, Vector2.Zero, 0, ToRaylib(image.Color));
        }
        else
        {
            // An unknown sprite shows as a rounded block in the image's colour at 60% of its
            // opacity, so the layout stays visible.
            var color = image.Color;
            Rounded(rect, MathF.Min(rect.Width, rect.Height) * 0.18f, ToRaylib(color with { a = color.a * 0.6f }));
        }
    }

    private void DrawText(UiText text, Rectangle rect)
    {
        if (text.Text.Length == 0)
        {
            return;
        }

        var (key, topLeft) = TextPlacement.Place(text, rect, mScale, mText.Cache);
        mText.Draw(key, topLeft, Raylib_cs.Color.White);
    }

    private void PushClip(Rectangle rect)
    {
        // Raylib's scissor areas don't nest, so the new one is cut to the outer one by hand: 80 to
        // 150 within 0 to 100 leaves 80 to 100. Areas that don't meet get a size of 0.
        if (mClips.TryPeek(out var outer))
        {
            var x0 = MathF.Max(rect.X, outer.X);
            var y0 = MathF.Max(rect.Y, outer.Y);
            var x1 = MathF.Min(rect.X + rect.Width, outer.X + outer.Width);
            var y1 = MathF.Min(rect.Y + rect.Height, outer.Y + outer.Height);
            rect = new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
            Raylib.EndScissorMode();
        }

        mClips.Push(rect);
        Raylib.BeginScissorMode((int)rect.X, (int)rect.Y, (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height));
    }

    private void PopClip()
    {
        mClips.Pop();
        Raylib.EndScissorMode();
        // Ending the scissor mode lifts clipping altogether, so the outer area has to be set
        // again.
        if (mClips.TryPeek(out var outer))
        {
            Raylib.BeginScissorMode((int)outer.X, (int)outer.Y, (int)MathF.Ceiling(outer.Width), (int)MathF.Ceiling(outer.Height));
        }
    }

    /// <summary>
    /// Uses the recorder's own conversion, so pictures and directly drawn shapes land on the same
    /// pixels.
    /// </summary>
    private Rectangle ToPixels(UiRect rect) => PanelRecorder.Pixels(rect, mScale, mHeight);

    /// <summary>
    /// Overwrites mTriangles, so a caller can't keep triangles of its own there across this call.
    /// </summary>
    private void Rounded(Rectangle rect, float radius, Raylib_cs.Color color)
    {
        mTriangles.Clear();
        RoundedShapes.Fill(rect, radius, mTriangles);
        ShapeDrawer.Draw(mTriangles, color);
    }

    /// <summary>
    /// Raylib takes the radius as a fraction of half the shorter side: 12 on a 200 by 48 rectangle
    /// gives 0.5. The lower limit of 1 avoids dividing by zero.
    /// </summary>
    private static float Roundness(Rectangle rect, float radius) =>
        Math.Clamp(radius * 2 / MathF.Max(1, MathF.Min(rect.Width, rect.Height)), 0, 1);

    /// <summary>
    /// Channels outside 0 to 1 are clamped before the cast, which drops the fraction: 0.5 becomes
    /// 127.
    /// </summary>
    private static Raylib_cs.Color ToRaylib(SceneColor color) => new(
        (byte)Math.Clamp(color.r * 255, 0, 255),
        (byte)Math.Clamp(color.g * 255, 0, 255),
        (byte)Math.Clamp(color.b * 255, 0, 255),
        (byte)Math.Clamp(color.a * 255, 0, 255));
}
