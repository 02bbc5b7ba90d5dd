using Kaudi.Desktop.Text;
using SkiaSharp;

namespace Kaudi.Desktop.Rendering;

/// <summary>
/// What the renderers need before the first frame and can make without the window: the fonts and
/// the pictures of dice, wood and shadow. Made on a worker thread while the window opens.
/// </summary>
internal sealed class StartupPictures
{
    private StartupPictures()
    {
        Fonts = new FontSet(FontSet.DefaultDirectory);
        LongDie = [DicePainter.LongDie(0), DicePainter.LongDie(1)];
        CubicalDie = DicePainter.CubicalDie();
        Wood = ScenePictures.Wood();
        Shadow = ScenePictures.Shadow();
    }

    public FontSet Fonts { get; }

    public SKBitmap[] LongDie { get; }

    public SKBitmap CubicalDie { get; }

    public SKBitmap Wood { get; }

    public SKBitmap Shadow { get; }

    public static Task<StartupPictures> PaintAsync() => Task.Run(() => new StartupPictures());
}
