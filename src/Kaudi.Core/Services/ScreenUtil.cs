using Kaudi.Engine.Platform;

namespace Kaudi.Core.Services;

/// <summary>Metrics of the screen the current app is drawn on.</summary>
public static class ScreenUtil
{
    public enum Orientation
    {
        Portrait = 0,
        Landscape = 1,
    }

    private static IScreen Screen => KaudiApp.Current.Screen;

    public static int width => Screen.Width;

    public static int height => Screen.Height;

    public static float dpi => Screen.Dpi;

    /// <summary>
    /// A window has no reported device orientation, so its shape decides: landscape exactly when it
    /// is at least as wide as it is high.
    /// </summary>
    public static Orientation screenOrientation => OrientationOf(width, height);

    /// <summary>The shorter side divided by the longer.</summary>
    public static float aspectRatio => AspectRatioOf(width, height);

    /// <summary>The diagonal in inches; 0 when the dpi is unknown.</summary>
    public static float displaySize => DisplaySizeOf(width, height, dpi);

    public static float CalcPixels(float p) => p * dpi / 160f;

    public static int CalcPixels(int p) => (int)(p * dpi / 160f);

    public static float CalcDimension(float p) => p * ShortSide(width, height) / ReferenceOf(ShortSide(width, height));

    public static int CalcDimension(int p)
    {
        var shortSide = ShortSide(width, height);
        return p * shortSide / ReferenceOf(shortSide);
    }

    internal static Orientation OrientationOf(int screenWidth, int screenHeight) =>
        screenWidth >= screenHeight ? Orientation.Landscape : Orientation.Portrait;

    internal static float AspectRatioOf(int screenWidth, int screenHeight)
    {
        var longSide = Math.Max(screenWidth, screenHeight);
        return longSide == 0 ? 0 : (float)ShortSide(screenWidth, screenHeight) / longSide;
    }

    internal static float DisplaySizeOf(int screenWidth, int screenHeight, float screenDpi)
    {
        if (screenDpi == 0)
        {
            return 0;
        }

        var w = screenWidth / screenDpi;
        var h = screenHeight / screenDpi;
        return MathF.Sqrt((w * w) + (h * h));
    }

    /// <summary>The short side a dimension is designed for, by the size class of the screen.</summary>
    internal static int ReferenceOf(int shortSide) => shortSide switch
    {
        < 1000 => 1000,
        < 1500 => 1350,
        < 2000 => 1500,
        < 2500 => 1800,
        _ => 2200,
    };

    private static int ShortSide(int screenWidth, int screenHeight) => Math.Min(screenWidth, screenHeight);
}
