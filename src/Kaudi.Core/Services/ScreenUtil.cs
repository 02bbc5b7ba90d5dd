namespace Kaudi.Core.Services;

/// <summary>Metrics of the screen the current app is drawn on.</summary>
public static class ScreenUtil
{
    public enum Orientation
    {
        Portrait,
        Landscape,
    }

    public static int width => KaudiApp.Current.Screen.Width;

    public static int height => KaudiApp.Current.Screen.Height;

    public static float dpi => KaudiApp.Current.Screen.Dpi;

    /// <summary>A desktop window reports no orientation of its own: landscape exactly when it is at least as wide as high.</summary>
    public static Orientation screenOrientation => width >= height ? Orientation.Landscape : Orientation.Portrait;

    public static float aspectRatio => (float)Math.Min(width, height) / Math.Max(width, height);

    public static float displaySize => dpi == 0 ? 0 : MathF.Sqrt(MathF.Pow(width / dpi, 2) + MathF.Pow(height / dpi, 2));

    public static float CalcPixels(float p) => p * dpi / 160f;

    public static int CalcPixels(int p) => (int)(p * dpi / 160f);

    public static float CalcDimension(float p) => p * Math.Min(width, height) / Reference(Math.Min(width, height));

    public static int CalcDimension(int p) => p * Math.Min(width, height) / Reference(Math.Min(width, height));

    private static int Reference(int shortSide) => shortSide switch
    {
        < 1000 => 1000,
        < 1500 => 1350,
        < 2000 => 1500,
        < 2500 => 1800,
        _ => 2200,
    };
}
