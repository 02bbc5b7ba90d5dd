/*
 * Checks that the cache shapes and uploads a text once, hands out the same texture while the key
 * stays equal, and releases it after enough frames without use. Textures are plain integers: the
 * upload callback counts up and the release callback writes to a list, so no graphics device is
 * needed. Time is counted in calls to EndFrame.
 */
using Kaudi.Desktop.Text;
using Kaudi.Engine.Ui;
using SkiaSharp;

namespace Kaudi.Desktop.Tests.Text;

public sealed class TextTextureCacheTests : IDisposable
{
    private readonly FontSet mFonts = new(FontSet.DefaultDirectory);
    private readonly TextShaper mShaper;
    private readonly List<int> mReleased = [];
    private readonly TextTextureCache<int> mCache;
    private int mUploads;

    public TextTextureCacheTests()
    {
        mShaper = new TextShaper(mFonts);
        // Textures are numbered 1, 2 and so on in order of upload, so the number also tells how
        // many there were.
        mCache = new TextTextureCache<int>(new TextLayout(mShaper), _ => ++mUploads, mReleased.Add);
    }

    private static TextKey Key(string text) => new(text, 36, 1, false, SKColors.White, 0, TextAlignment.Center, true);

    [Fact]
    public void UnchangedTextIsNotShapedAgainOnLaterFrames()
    {
        mCache.Get(Key("खिलाड़ी 1 की बारी"));
        // The first Get has done the shaping, so this count must stay put through the frames that
        // follow.
        var shaped = mShaper.ShapeCount;

        for (var frame = 0; frame < 10; frame++)
        {
            mCache.Get(Key("खिलाड़ी 1 की बारी"));
            mCache.EndFrame();
        }

        Assert.Equal(shaped, mShaper.ShapeCount);
        Assert.Equal(1, mUploads);
    }

    [Fact]
    public void ChangedTextGetsItsOwnTexture()
    {
        var first = mCache.Get(Key("खिलाड़ी 1 की बारी"));
        var second = mCache.Get(Key("खिलाड़ी 2 की बारी"));

        Assert.NotEqual(first.Texture, second.Texture);
        Assert.Equal(2, mCache.Count);
    }

    [Fact]
    public void TextureUnusedForTwoSecondsOfFramesIsReleased()
    {
        var entry = mCache.Get(Key("old"));
        for (var frame = 0; frame < 200; frame++)
        {
            // Asking for this text in each frame keeps its texture, while the other one ages until
            // it is released.
            mCache.Get(Key("new"));
            mCache.EndFrame();
        }

        Assert.Equal([entry.Texture], mReleased);
        Assert.Equal(1, mCache.Count);
    }

    [Fact]
    public void RichTextSizesScaleWithThePixelScale()
    {
        var small = mCache.Lay(new TextKey("<size=20>a</size>", 36, 1, false, SKColors.White, 0, TextAlignment.Center, true));
        var large = mCache.Lay(new TextKey("<size=20>a</size>", 36, 2, false, SKColors.White, 0, TextAlignment.Center, true));

        // The size in the tag is scaled too: 20 at a pixel scale of 2 is set at 40, twice as wide
        // to within rounding.
        Assert.Equal(small.Width * 2, large.Width, 1);
    }

    public void Dispose()
    {
        mShaper.Dispose();
        mFonts.Dispose();
    }
}
