using Kaudi.Desktop.Host;

namespace Kaudi.Desktop.Tests.Host;

public class DesktopOptionsTests
{
    [Fact]
    public void OptionsAreRead()
    {
        var options = DesktopOptions.Parse(["--size", "720x1280", "--profile", "/tmp/p", "--script", "s.txt", "--bench-frames", "300", "--demo", "3", "--view", "2d"]);

        Assert.Equal((720, 1280), (options.Width, options.Height));
        Assert.Equal("/tmp/p", options.ProfileDirectory);
        Assert.Equal("s.txt", options.ScriptFile);
        Assert.Equal(300, options.BenchFrames);
        Assert.Equal(3, options.DemoVariant);
        Assert.False(options.ThreeDimensional);
    }

    [Theory]
    [InlineData("--size", "big")]
    [InlineData("--size", "10x10")]
    [InlineData("--bench-frames", "0")]
    [InlineData("--demo", "9")]
    [InlineData("--view", "4d")]
    [InlineData("--colour", "red")]
    public void WrongOptionIsRefused(string name, string value)
    {
        Assert.Throws<ArgumentException>(() => DesktopOptions.Parse([name, value]));
    }

    [Fact]
    public void OptionWithoutValueIsRefused()
    {
        Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(["--script"]));
    }
}
