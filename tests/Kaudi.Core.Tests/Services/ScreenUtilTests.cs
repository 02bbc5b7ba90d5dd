/*
 * Tests ScreenUtil's static size calculations, which read the screen of the current app.
 * WithScreen builds an app with a fixed screen for each reading, so no case affects another.
 */
using Kaudi.Core.Services;
using Kaudi.Engine;
using Kaudi.Engine.Platform;

namespace Kaudi.Core.Tests.Services;

public class ScreenUtilTests
{
    /// <summary>
    /// The value is passed as a function because it must be read while the scope is open; read by
    /// the caller beforehand, it would not see this screen.
    /// </summary>
    private static float WithScreen(int width, int height, float dpi, Func<float> read)
    {
        var app = KaudiApp.Create(new EngineServices { Screen = new FixedScreen(width, height, dpi) });
        using var scope = app.Enter();
        return read();
    }

    [Fact]
    public void PhoneOfFullHdAt480DpiHasDiagonalOfAboutFourAndAHalfInches()
    {
        // The diagonal is the square root of 1080² + 1920², about 2203 pixels, and 2203 / 480 is
        // 4.59 inches.
        Assert.Equal(4.59f, WithScreen(1080, 1920, 480, () => ScreenUtil.displaySize), 2);
    }

    [Fact]
    public void UnknownDpiGivesNoDiagonal()
    {
        // A DPI of 0 means unknown, and the result must be 0 and not the infinity a float division
        // would give.
        Assert.Equal(0, WithScreen(1080, 1920, 0, () => ScreenUtil.displaySize));
    }

    /// <summary>
    /// Turning the screen changes nothing, as only the short side counts. The reference differs
    /// between sizes: 1080 gives 80, but 720 gives 72 where a shared reference would give 53.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 80)]
    [InlineData(1920, 1080, 80)]
    [InlineData(1500, 2000, 100)]
    [InlineData(720, 1280, 72)]
    [InlineData(2560, 1600, 106)]
    [InlineData(2600, 3000, 118)]
    public void CalcDimensionScalesByShortSideOverItsReference(int width, int height, int expected)
    {
        Assert.Equal(expected, WithScreen(width, height, 160, () => ScreenUtil.CalcDimension(100)));
    }

    [Fact]
    public void FloatCalcDimensionKeepsTheFraction()
    {
        Assert.Equal(80.0f, WithScreen(1080, 1920, 160, () => ScreenUtil.CalcDimension(100f)), 3);
        Assert.Equal(0.8f, WithScreen(1080, 1920, 160, () => ScreenUtil.CalcDimension(1f)), 3);
    }

    /// <summary>
    /// For example 3 * 200 / 160 is 3.75, which is cut to 3 and not rounded to 4.
    /// </summary>
    [Theory]
    [InlineData(10, 320, 20)]
    [InlineData(10, 240, 15)]
    [InlineData(3, 200, 3)]
    public void CalcPixelsScalesByDpiOver160AndTruncates(int p, float dpi, int expected)
    {
        Assert.Equal(expected, WithScreen(800, 600, dpi, () => ScreenUtil.CalcPixels(p)));
    }

    /// <summary>
    /// A square window counts as landscape.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, ScreenUtil.Orientation.Landscape)]
    [InlineData(720, 1280, ScreenUtil.Orientation.Portrait)]
    [InlineData(800, 800, ScreenUtil.Orientation.Landscape)]
    public void WindowShapeDecidesTheOrientation(int width, int height, ScreenUtil.Orientation expected)
    {
        // Cast to float only because WithScreen returns floats.
        Assert.Equal((float)expected, WithScreen(width, height, 96, () => (float)ScreenUtil.screenOrientation));
    }

    [Fact]
    public void AspectRatioIsShortSideOverLongSide()
    {
        Assert.Equal(0.5625f, WithScreen(720, 1280, 96, () => ScreenUtil.aspectRatio), 4);
        Assert.Equal(0.5625f, WithScreen(1280, 720, 96, () => ScreenUtil.aspectRatio), 4);
    }
}
