using Kaudi.Desktop.Text;
using Kaudi.Engine.Ui;
using Raylib_cs;
using SkiaSharp;

namespace Kaudi.Desktop.Rendering;

/// <summary>
/// What the renderers need before the first frame and can make without the window: the fonts (each
/// shaped and painted once, so the first frame's texts find their code compiled and their fonts
/// read), the wood's grain to paint boards on, and the pictures of dice, wood and shadow ready for
/// upload (their mipmaps and pixel formats made too). Made on a worker thread while the window opens.
/// </summary>
internal sealed class StartupPictures
{
    private StartupPictures()
    {
        Fonts = new FontSet(FontSet.DefaultDirectory);
        WarmUp(Fonts);
        LongDie = [Prepared(DicePainter.LongDie(0)), Prepared(DicePainter.LongDie(1))];
        CubicalDie = Prepared(DicePainter.CubicalDie());
        Wood = ScenePictures.Wood();
        WoodTexture = Textures.Prepare(Wood, true, true);
        using var shadow = ScenePictures.Shadow();
        Shadow = Textures.Prepare(shadow, false, false);
    }

    public FontSet Fonts { get; }

    public Image[] LongDie { get; }

    public Image CubicalDie { get; }

    /// <summary>The grain the boards are painted on; its owner disposes it.</summary>
    public SKBitmap Wood { get; }

    public Image WoodTexture { get; }

    public Image Shadow { get; }

    public static Task<StartupPictures> PaintAsync() => Task.Run(() => new StartupPictures());

    private static void WarmUp(FontSet fonts)
    {
        using var shaper = new TextShaper(fonts);
        var layout = new TextLayout(shaper);
        foreach (var bold in new[] { false, true })
        {
            var block = layout.Lay([new TextSpan("खिलाड़ी 1 की बारी · Kaudi", new TextStyle(24, bold, SKColors.White))], 0, TextAlignment.Center);
            TextRasterizer.Paint(block).Dispose();
        }
    }

    /// <summary>An opaque picture with mipmaps, ready for upload; the bitmap is let go.</summary>
    private static Image Prepared(SKBitmap bitmap)
    {
        using (bitmap)
        {
            return Textures.Prepare(bitmap, true, true);
        }
    }
}
