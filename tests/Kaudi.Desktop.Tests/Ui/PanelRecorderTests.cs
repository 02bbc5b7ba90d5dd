/*
 * Checks the step from a panel's elements to a flat list of shapes and texts, and from that list
 * to a painted bitmap. PanelRecorder.Pictured decides whether an element may become one picture,
 * Record writes its items into a PanelLook in drawing order, and PanelPainter paints them. The
 * canvas must be laid out before either is called, as both depend on its scale factor and the
 * elements' rectangles. The tests share a seat card built in the constructor and change it through
 * the fields that point to its parts.
 */
using System.Numerics;
using Kaudi.Core.Ui;
using Kaudi.Desktop.Text;
using Kaudi.Desktop.Ui;
using Kaudi.Engine.Ui;
using SkiaSharp;
using SceneColor = Kaudi.Engine.Scene.Color;

namespace Kaudi.Desktop.Tests.Ui;

public sealed class PanelRecorderTests : IDisposable
{
    private const int HEIGHT = 720;

    private readonly FontSet mFonts = new(FontSet.DefaultDirectory);
    private readonly TextShaper mShaper;
    private readonly TextTextureCache<int> mTexts;
    private readonly UiCanvas mCanvas = new();
    private readonly UiElement mCard;
    private readonly UiElement mDot;
    private readonly UiText mName;
    private readonly UiText mCounts;

    public PanelRecorderTests()
    {
        mShaper = new TextShaper(mFonts);
        // Recording and painting need only the laid-out text blocks, so textures are stubbed.
        mTexts = new TextTextureCache<int>(new TextLayout(mShaper), _ => 0, _ => { });

        // Built as the game builds a seat card: a frame, the card inside it, the colour dot, the name and the counts.
        mCard = mCanvas.Root.Add(new UiElement("Seat1") { Background = UiStyle.Primary, CornerRadius = 24 });
        mCard.Anchor(0, 1).At(120, -280, 300, 104);
        var inner = mCard.Add(new UiElement("Inner") { Background = UiStyle.Card, CornerRadius = 19 });
        inner.Stretch();
        // Making the inner card smaller than the frame leaves a rim in the frame's colour, which
        // the painting test samples.
        inner.SizeDelta = new Vector2(-10, -10);
        mDot = inner.Add(new UiElement("Colour") { Background = new SceneColor(0.85f, 0.12f, 0.12f), CornerRadius = 16 });
        mDot.Anchor(0, 1).At(14, -14, 32, 32);
        mName = inner.Add(new UiText("Name", "खिलाड़ी 1") { FontSize = 30, Bold = true, Alignment = TextAlignment.Left, Wrap = false, ShrinkToFit = true });
        mName.Anchor(0, 1).At(56, -4, 224, 42);
        mCounts = inner.Add(new UiText("Counts", SeatPanels.CountsText(4, 0, 0)) { FontSize = 26, Alignment = TextAlignment.Left });
        mCounts.Anchor(0, 0).At(14, 4, 266, 40);
    }

    public void Dispose()
    {
        // The shaper is built on the fonts and goes first.
        mShaper.Dispose();
        mFonts.Dispose();
    }

    private PanelLook Record()
    {
        // Layout runs on each call, so changes made to the elements since the last one take
        // effect.
        mCanvas.LayOut(new Vector2(1280, HEIGHT));
        var look = new PanelLook();
        new PanelRecorder().Record(mCard, mCanvas.ScaleFactor, HEIGHT, mTexts, look);
        return look;
    }

    [Fact]
    public void ASeatCardIsRecordedInDrawingOrderAndTheSameCardGivesTheSameLook()
    {
        Assert.True(Pictured(mCard));

        var look = Record();

        // Shapes carry no text: frame, inner card and dot come first, then the name and the counts
        // on top of them.
        Assert.Equal([false, false, false, true, true], look.Items.Select(i => i.Text is not null));
        Assert.Equal(new SKColor(242, 147, 30), look.Items[0].Color);
        Assert.Equal("खिलाड़ी 1", look.Items[3].Text!.Value.Text);
        var bounds = look.Bounds();
        Assert.All(look.Items, i => Assert.True(i.X >= bounds.Left && i.Y >= bounds.Top && i.X + i.Width <= bounds.Right && i.Y + i.Height <= bounds.Bottom));
        // A second recording with a new recorder must be equal by content, or an unchanged card
        // would count as changed.
        Assert.True(Record().SameAs(look));
    }

    public static TheoryData<string> Changes => ["turn ends", "name", "counts", "colour", "moved", "resized", "dot hidden", "window size"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void EveryChangeOfWhatTheCardShowsChangesItsLook(string change)
    {
        // The old look has to be recorded before the switch changes the elements it is read from.
        var before = Record();
        var height = HEIGHT;
        switch (change)
        {
            case "turn ends":
                mCard.Background = UiStyle.Card;
                break;
            case "name":
                mName.Text = "खिलाड़ी 2";
                break;
            case "counts":
                mCounts.Text = SeatPanels.CountsText(3, 1, 0);
                break;
            case "colour":
                mDot.Background = new SceneColor(0.1f, 0.6f, 0.2f);
                break;
            case "moved":
                mCard.AnchoredPosition += new Vector2(0.3f, 0);
                break;
            case "resized":
                mCard.SizeDelta += new Vector2(0, 2);
                break;
            case "dot hidden":
                mDot.SetActive(false);
                break;
            default:
                // This is "window size", the one case that leaves the elements alone and changes
                // only the window, from 720 to 800 high.
                height = 800;
                break;
        }

        // Layout and recording must be given the same window height, so Record cannot be used here
        // with its fixed one.
        mCanvas.LayOut(new Vector2(1280, height));
        var after = new PanelLook();
        new PanelRecorder().Record(mCard, mCanvas.ScaleFactor, height, mTexts, after);

        Assert.False(after.SameAs(before));
    }

    private bool Pictured(UiElement element)
    {
        mCanvas.LayOut(new Vector2(1280, HEIGHT));
        // The last argument is the window's area in pixels, 1280 * 720 = 921600, against which a
        // large panel is judged.
        return PanelRecorder.Pictured(element, PanelRecorder.Pixels(element.Rect, mCanvas.ScaleFactor, HEIGHT), 1280 * HEIGHT);
    }

    [Fact]
    public void ACardWithOnlyPanelsTextsAndButtonsShownInsideIsOnePicture()
    {
        mCard.Add(new UiButton("Close")).Add(new UiText("Text", "बंद करें"));

        Assert.True(Pictured(mCard));

        // A toggle is not among the kinds a picture may hold, so a single visible one rules out
        // the whole card. Once hidden it no longer counts.
        var toggle = mCard.Add(new UiToggle("Sound"));

        Assert.False(Pictured(mCard));

        toggle.SetActive(false);

        Assert.True(Pictured(mCard));
        Assert.False(Pictured(mCard.Find("Inner/Name")!), "a text alone is drawn as it is");
    }

    /// <summary>
    /// Size and kind are judged separately: half the window is too much even for a button, and a
    /// text does not qualify even with a background.
    /// </summary>
    public static TheoryData<string, bool> Roots => new()
    {
        { "button", true },
        { "small panel", true },
        { "panel without background", false },
        { "panel of half the window", false },
        { "button of half the window", false },
        { "button with a picture", false },
        { "text with background", false },
    };

    [Theory]
    [MemberData(nameof(Roots))]
    public void ButtonsAndSmallPanelsWithABackgroundArePictures(string kind, bool pictured)
    {
        // The default arm makes all the plain panels; only the one without background gets a clear
        // colour.
        UiElement element = kind switch
        {
            "button" or "button with a picture" or "button of half the window" => new UiButton("Play"),
            "text with background" => new UiText("Line", "खिलाड़ी 1 की बारी") { Background = UiStyle.Card },
            _ => new UiElement("Panel") { Background = kind == "panel without background" ? SceneColor.Clear : UiStyle.Card },
        };
        // The two cases of half the window get 1920 by 540 canvas units, the others 400 by 200.
        mCanvas.Root.Add(element).Anchor(0.5f, 0.5f).At(0, 0, kind.EndsWith("half the window", StringComparison.Ordinal) ? 1920 : 400, kind.EndsWith("half the window", StringComparison.Ordinal) ? 540 : 200);
        element.Add(new UiText("Text", "खेलें")).Stretch();
        if (kind == "button with a picture")
        {
            // An image inside rules out the picture, even for a small button.
            element.Add(new UiImage("Icon", "medal_gold"));
        }

        Assert.Equal(pictured, Pictured(element));
    }

    [Fact]
    public void AButtonIsRecordedAsItsShadowFocusRingFaceAndTextAndItsStateChangesItsLook()
    {
        var button = mCanvas.Root.Add(new UiButton("BackButton") { Background = UiStyle.Secondary, CornerRadius = 24 });
        button.Anchor(0, 1).At(30, -30, 170, 100);
        button.Add(new UiText("Text", "वापस")).Stretch();
        mCanvas.LayOut(new Vector2(1280, HEIGHT));
        // One recorder serves all three looks, so nothing from an earlier recording may show up in
        // a later one.
        var recorder = new PanelRecorder();
        PanelLook Look()
        {
            var look = new PanelLook();
            recorder.Record(button, mCanvas.ScaleFactor, HEIGHT, mTexts, look);
            return look;
        }

        var plain = Look();

        // A plain button gives two shapes and a text: the shadow, with an alpha of 60, then the
        // face.
        Assert.Equal([false, false, true], plain.Items.Select(i => i.Text is not null));
        Assert.Equal(60, plain.Items[0].Color.Alpha);
        // Recorded y grows downwards, so the larger value is the lower shape.
        Assert.True(plain.Items[0].Y > plain.Items[1].Y, "the shadow falls below the face");

        button.Interactable = false;
        var disabled = Look();

        // A disabled button loses its shadow, which leaves the face as the first item.
        Assert.Equal([false, true], disabled.Items.Select(i => i.Text is not null));
        Assert.True(disabled.Items[0].Color.Alpha < 255, "a disabled face is faint");

        // Enabling the button again first makes the highlight the only difference from the plain
        // look.
        button.Interactable = true;
        button.Highlighted = true;
        var focused = Look();

        // The highlight adds a third shape, and the first item is now an opaque dark one and not
        // the faint shadow.
        Assert.Equal([false, false, false, true], focused.Items.Select(i => i.Text is not null));
        Assert.Equal(new SKColor(30, 20, 14), focused.Items[0].Color);
    }

    [Fact]
    public void APaintedCardShowsEachShapesColourAndEveryTextsInkAtItsPlace()
    {
        var look = Record();
        var bounds = look.Bounds();

        // The text blocks are looked up in the cache beforehand and handed to Paint along with the
        // look.
        using var picture = PanelPainter.Paint(look, PanelPainter.Blocks(look, mTexts));

        Assert.Equal((bounds.Width, bounds.Height), (picture.Width, picture.Height));
        // The rounded corners leave the outermost corner pixels of the picture clear.
        Assert.Equal(0, picture.GetPixel(0, 0).Alpha);
        Assert.Equal(0, picture.GetPixel(picture.Width - 1, picture.Height - 1).Alpha);
        // A point 1.5 pixels in from the left edge at half height lies on the frame's rim, before
        // the inner card begins.
        AssertNear(new SKColor(242, 147, 30), Pixel(picture, bounds, look.Items[0].X + 1.5f, look.Items[0].Y + (look.Items[0].Height / 2)));
        var dot = look.Items[2];
        AssertNear(dot.Color, Pixel(picture, bounds, dot.X + (dot.Width / 2), dot.Y + (dot.Height / 2)));

        // The card over its frame, where neither text nor dot lies.
        var (frame, card) = (look.Items[0].Color, look.Items[1].Color);
        var a = card.Alpha / 255f;
        // Each channel is card * a + frame * (1 - a). A card red of 63 at alpha 242 over a frame
        // red of 242 gives 59.8 + 12.3, rounded to 72.
        var over = new SKColor((byte)MathF.Round((card.Red * a) + (frame.Red * (1 - a))), (byte)MathF.Round((card.Green * a) + (frame.Green * (1 - a))), (byte)MathF.Round((card.Blue * a) + (frame.Blue * (1 - a))));
        // The colour is taken from the picture itself, 8 pixels in from the card's right edge, and
        // serves below as the expected colour behind the texts.
        var background = Pixel(picture, bounds, look.Items[1].X + look.Items[1].Width - 8, look.Items[1].Y + (look.Items[1].Height / 2));
        AssertNear(over, background);

        // Over the card, a text's fully covered pixels show its own colour; its clear ones the card's.
        foreach (var item in look.Items.Where(i => i.Text is not null))
        {
            using var painted = TextRasterizer.Paint(mTexts.Get(item.Text!.Value).Block);
            // The text is painted and trimmed again by itself as a reference, to be compared with
            // the picture pixel by pixel.
            var (ink, _, _) = TextRasterizer.Trim(painted);
            using (ink)
            {
                var (solid, clear) = (0, 0);
                for (var y = 0; y < ink.Height; y++)
                {
                    for (var x = 0; x < ink.Width; x++)
                    {
                        var alpha = ink.GetPixel(x, y).Alpha;
                        // An item's place is that of its trimmed ink in the window, so taking off
                        // the bounds' corner gives the picture's pixel: 121 - 80 + 2 = 43. Partly
                        // covered pixels are mixed colours and are not compared.
                        var shown = picture.GetPixel((int)item.X - bounds.Left + x, (int)item.Y - bounds.Top + y);
                        if (alpha == 255)
                        {
                            AssertNear(ink.GetPixel(x, y), shown);
                            solid++;
                        }
                        else if (alpha == 0)
                        {
                            AssertNear(background, shown);
                            clear++;
                        }
                    }
                }

                // Both counts must be well above zero, or the loop might have compared next to
                // nothing.
                Assert.True(solid > 20 && clear > 20, $"{solid} solid and {clear} clear pixels");
            }
        }
    }

    /// <summary>
    /// Turns a place in the window into a pixel of the picture; fractions are cut off, so 81.9 with
    /// a left edge of 80 is column 1.
    /// </summary>
    private static SKColor Pixel(SKBitmap picture, SKRectI bounds, float x, float y) => picture.GetPixel((int)x - bounds.Left, (int)y - bounds.Top);

    private static void AssertNear(SKColor expected, SKColor actual)
    {
        // The largest difference in any of the four channels counts, and up to 2 is accepted as
        // blending and rounding error.
        var off = Math.Max(Math.Max(Math.Abs(expected.Red - actual.Red), Math.Abs(expected.Green - actual.Green)), Math.Max(Math.Abs(expected.Blue - actual.Blue), Math.Abs(expected.Alpha - actual.Alpha)));
        Assert.True(off <= 2, $"expected {expected}, got {actual}");
    }
}
