/*
 * Checks when a panel is drawn as one ready picture and when piece by piece. A look seen for the
 * first time is drawn directly, the same look in the next frame starts a painting, and the picture
 * is used once that is done; a changed look starts over. Images and textures are integers, so the
 * lists of discarded images and released textures show what became of each. Get and then EndFrame
 * make up one frame, and the tests depend on that order.
 */
using Kaudi.Desktop.Text;
using Kaudi.Desktop.Ui;
using Kaudi.Engine.Ui;
using SkiaSharp;

namespace Kaudi.Desktop.Tests.Ui;

public class PanelPicturesTests
{
    private readonly List<int> mReleased = [];
    private readonly List<int> mDiscarded = [];
    private readonly PanelPictures<int, int> mPictures;
    private readonly UiElement mPanel = new("Seat1");
    private int mPaints;

    /// <summary>When set, paintings wait for it; otherwise each is done at once.</summary>
    private TaskCompletionSource<int>? mPainting;

    public PanelPicturesTests()
    {
        // A texture is ten times its image: the first painting is image 1 and texture 10, the
        // second 20. This tells a discarded image from a released texture. While mPainting is set,
        // the test decides the image and mPaints does not count.
        mPictures = new PanelPictures<int, int>(_ => mPainting?.Task ?? Task.FromResult(++mPaints), image => image * 10, mDiscarded.Add, mReleased.Add);
    }

    private static TextKey Key(string text) => new(text, 26, 0.5f, false, SKColors.Beige, 0, TextAlignment.Left, true);

    /// <summary>A seat card's look: frame, inner card, colour dot, name and counts.</summary>
    private static PanelLook Card(Action<PanelLook>? change = null, float x = 80.5f, string counts = "घर 4 · रास्ता 0 · मंज़िल 0")
    {
        // Replace picks items by their order here: 0 is the frame, 1 the inner card, 2 the dot, 3
        // the name and 4 the counts.
        var look = new PanelLook();
        look.AddShape(x, 188.3f, 200, 69.3f, 16, new SKColor(242, 147, 30));
        look.AddShape(x + 3.3f, 191.6f, 193.3f, 62.7f, 12.7f, new SKColor(63, 38, 25, 242));
        look.AddShape(x + 12.7f, 201, 21.3f, 21.3f, 10.7f, new SKColor(216, 30, 30));
        look.AddText(Key("खिलाड़ी 1"), 121, 194, 76, 23);
        look.AddText(Key(counts), 93, 228, 159, 19);
        change?.Invoke(look);
        return look;
    }

    /// <summary>Draws one frame of the panel with the look; whether it came as a picture.</summary>
    private bool Frame(PanelLook look)
    {
        // Get returns null as long as there is no finished picture for this look, and the panel
        // must then be drawn directly.
        var picture = mPictures.Get(mPanel, look);
        mPictures.EndFrame();
        return picture is not null;
    }

    [Fact]
    public void ALookIsDrawnDirectlyInItsFirstFrameThenAsOnePicturePaintedOnce()
    {
        Assert.False(Frame(Card()));

        for (var frame = 0; frame < 50; frame++)
        {
            Assert.True(Frame(Card()));
        }

        Assert.Equal(1, mPaints);
        Assert.Empty(mReleased);
    }

    [Fact]
    public void APanelIsDrawnDirectlyWhileItsPictureIsPaintedAndAPaintingOutdatedMeanwhileIsLetGo()
    {
        mPainting = new TaskCompletionSource<int>();
        // The first frame only notes the look; the second starts the painting, which stays
        // unfinished.
        Frame(Card());
        Assert.False(Frame(Card()));
        Assert.False(Frame(Card()));

        var outdated = mPainting;
        // The new source has to be in place before the changed look is painted, or that painting
        // would get the outdated task.
        mPainting = new TaskCompletionSource<int>();
        Assert.False(Frame(Changed("counts")));
        outdated.SetResult(7);
        Assert.False(Frame(Changed("counts")));

        // Image 7 was finished too late and is discarded without being uploaded, so no texture 70
        // ever needs releasing.
        Assert.Equal([7], mDiscarded);
        Assert.Equal(0, mPictures.Abandoned);

        mPainting.SetResult(8);
        Assert.Equal(80, mPictures.Get(mPanel, Changed("counts")));
        Assert.Empty(mReleased);
    }

    [Fact]
    public void ClearWaitsForPaintingsStillRunningAndLetsThemGo()
    {
        mPainting = new TaskCompletionSource<int>();
        Frame(Card());
        Frame(Card());
        // The moved card outdates the painting still running, so Clear has to deal with one that
        // no panel waits for any more.
        Frame(Card(x: 300));
        var running = mPainting;
        // Clear blocks this thread until the painting ends, so the result has to come from another
        // one.
        _ = Task.Run(async () =>
        {
            await Task.Delay(50);
            running.SetResult(9);
        });

        mPictures.Clear();

        Assert.Equal([9], mDiscarded);
        Assert.Equal(0, mPictures.Count);
    }

    public static TheoryData<string> Changes => ["counts", "highlight", "dot colour", "subpixel move", "whole pixel move", "inner radius", "text moved", "text size", "item added", "item removed"];

    /// <summary>
    /// The names must match those in Changes; "item removed" is the default arm, which keeps the
    /// first four of five items.
    /// </summary>
    private static PanelLook Changed(string change) => change switch
    {
        "counts" => Card(counts: "घर 3 · रास्ता 1 · मंज़िल 0"),
        "highlight" => Replace(0, i => i with { Color = new SKColor(63, 38, 25, 242) }),
        "dot colour" => Replace(2, i => i with { Color = new SKColor(30, 150, 40) }),
        "subpixel move" => Card(x: 80.75f),
        "whole pixel move" => Card(x: 81.5f),
        "inner radius" => Replace(1, i => i with { Radius = 12 }),
        "text moved" => Replace(3, i => i with { X = 122 }),
        "text size" => Replace(4, i => i with { Text = i.Text!.Value with { Size = 24 } }),
        "item added" => Card(l => l.AddShape(0, 0, 4, 4, 0, SKColors.Red)),
        _ => Copy(Card().Items.Take(4)),
    };

    private static PanelLook Replace(int index, Func<PanelItem, PanelItem> change) =>
        Copy(Card().Items.Select((item, i) => i == index ? change(item) : item));

    private static PanelLook Copy(IEnumerable<PanelItem> items)
    {
        var look = new PanelLook();
        foreach (var item in items)
        {
            if (item.Text is { } key)
            {
                // Card gives texts whole-number places and sizes, so these casts lose nothing.
                look.AddText(key, (int)item.X, (int)item.Y, (int)item.Width, (int)item.Height);
            }
            else
            {
                look.AddShape(item.X, item.Y, item.Width, item.Height, item.Radius, item.Color);
            }
        }

        return look;
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void AnyChangeOfTheLookDropsThePictureAndPaintsTheNewOneOnce(string change)
    {
        Frame(Card());
        Frame(Card());
        var changed = Changed(change);

        Assert.False(changed.SameAs(Card()));
        // The old picture is released in the very frame the change appears, although its
        // replacement is not painted before the next one.
        Assert.False(Frame(changed));
        Assert.Equal([10], mReleased);
        // The look is built anew for each frame, so it has to be recognised by its content and not
        // by its reference.
        Assert.True(Frame(Changed(change)));
        Assert.True(Frame(Changed(change)));
        Assert.Equal(2, mPaints);
    }

    [Fact]
    public void ALookThatChangesOnEveryFrameIsNeverPainted()
    {
        for (var frame = 0; frame < 30; frame++)
        {
            // A quarter of a pixel per frame is already a new look, so no look lasts the two
            // frames a painting needs.
            Assert.False(Frame(Card(x: 80 + (frame * 0.25f))));
        }

        Assert.Equal(0, mPaints);
    }

    [Fact]
    public void EachPanelKeepsItsOwnPicture()
    {
        var other = new UiElement("Seat2");
        for (var frame = 0; frame < 3; frame++)
        {
            mPictures.Get(mPanel, Card());
            mPictures.Get(other, Card(x: 1000.5f));
            mPictures.EndFrame();
        }

        Assert.Equal(2, mPaints);
        Assert.Equal(2, mPictures.Count);
        Assert.Empty(mReleased);
    }

    [Fact]
    public void APictureNotDrawnForAWhileIsReleasedAndClearReleasesTheRest()
    {
        var other = new UiElement("Toast");
        Frame(Card());
        Frame(Card());
        // The second panel gets texture 20 in its second frame and is drawn to the end, while the
        // first is left to age.
        for (var frame = 0; frame < 200; frame++)
        {
            mPictures.Get(other, Card(x: 500));
            mPictures.EndFrame();
        }

        Assert.Equal([10], mReleased);
        Assert.Equal(1, mPictures.Count);

        mPictures.Clear();

        Assert.Equal([10, 20], mReleased);
        Assert.Equal(0, mPictures.Count);
    }
}
