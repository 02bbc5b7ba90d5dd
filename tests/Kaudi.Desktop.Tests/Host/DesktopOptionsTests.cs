/*
 * Checks how the desktop app's command line becomes options and which input is refused. Argument
 * arrays go straight into DesktopOptions.Parse, which throws ArgumentException for a bad name,
 * value or combination. Whether the named files are usable is checked by a separate CheckFiles
 * call on the parsed result. The last test covers WindowSizeMemory.Fits, which works on plain
 * numbers. The tests share no state.
 */
using Kaudi.Desktop.Host;

namespace Kaudi.Desktop.Tests.Host;

public class DesktopOptionsTests
{
    [Fact]
    public void OptionsAreRead()
    {
        var options = DesktopOptions.Parse(["--size", "720x1280", "--profile", "/tmp/p", "--script", "s.txt", "--bench-frames", "300", "--demo", "3", "--view", "2d", "--msaa", "off"]);

        Assert.Equal((720, 1280), (options.Width, options.Height));
        Assert.Equal("/tmp/p", options.ProfileDirectory);
        Assert.Equal("s.txt", options.ScriptFile);
        Assert.Equal(300, options.BenchFrames);
        Assert.Equal(3, options.DemoVariant);
        Assert.False(options.ThreeDimensional);
        Assert.False(options.Multisampling);
        // An empty command line is valid and leaves multisampling on, so the "off" above is a real
        // change from the default.
        Assert.True(DesktopOptions.Parse([]).Multisampling);
    }

    [Theory]
    [InlineData("--size", "big")]
    [InlineData("--size", "10x10")]
    [InlineData("--size", "100000x720")]
    [InlineData("--size", "1280x2147483647")]
    [InlineData("--bench-frames", "2000000")]
    [InlineData("--bench-frames", "0")]
    [InlineData("--demo", "9")]
    [InlineData("--view", "4d")]
    [InlineData("--msaa", "4x")]
    [InlineData("--colour", "red")]
    [InlineData("--local-match", "1")]
    [InlineData("--local-match", "7")]
    [InlineData("--local-variant", "6")]
    public void WrongOptionIsRefused(string name, string value)
    {
        // Assert.Throws accepts the exact type, so a derived exception such as
        // ArgumentOutOfRangeException, or a FormatException or OverflowException from number
        // parsing, would fail these cases.
        Assert.Throws<ArgumentException>(() => DesktopOptions.Parse([name, value]));
    }

    [Fact]
    public void ALocalMatchIsRead()
    {
        var options = DesktopOptions.Parse(["--local-match", "6", "--local-variant", "0", "--local-idle"]);

        // Variant 0 is a real choice and 6 devices is accepted, while 7 is refused above.
        Assert.Equal((6, 0, true), (options.LocalMatchDevices, options.LocalVariant, options.LocalIdle));
        // Without --local-match the device count is null rather than 0, which is how callers can
        // tell that no local match was asked for.
        Assert.Null(DesktopOptions.Parse(["--size", "800x600"]).LocalMatchDevices);
    }

    [Theory]
    [InlineData("--local-idle")]
    [InlineData("--local-variant", "3")]
    [InlineData("--local-match", "3", "--demo", "3")]
    public void TheLocalMatchOptionsGoOnlyWithALocalMatchAndNotWithADemo(params string[] args)
    {
        Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(args));
    }

    [Fact]
    public void OptionWithoutValueIsRefused()
    {
        Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(["--script"]));
    }

    [Fact]
    public void AnOptionGivenTwiceIsRefused()
    {
        var error = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(["--demo", "3", "--demo", "4"]));
        // The whole message is compared, so the exception must be built without a parameter name,
        // which .NET would append to the text.
        Assert.Equal("--demo is given twice", error.Message);
    }

    [Theory]
    [InlineData("--profile", "file")]
    [InlineData("--profile", "")]
    [InlineData("--script", "folder")]
    [InlineData("--script", "missing.txt")]
    [InlineData("--script", "large.txt")]
    public void AProfileThatIsAFileOrAScriptThatIsNoReadableFileIsRefusedBeforeTheWindowOpens(string name, string value)
    {
        var folder = Directory.CreateTempSubdirectory("kaudi-options-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, "file"), "");
            Directory.CreateDirectory(Path.Combine(folder, "folder"));
            // '#' takes one byte in UTF-8 and WriteAllText adds no byte order mark, so the file is
            // exactly one byte over the limit.
            File.WriteAllText(Path.Combine(folder, "large.txt"), new string('#', DesktopOptions.MAX_SCRIPT_BYTES + 1));
            // An empty value stands for a blank path and is passed as a single space; joined to
            // the folder it would name the folder itself, a usable profile. Parse runs outside the
            // assertion, so a refusal at this stage would fail the test.
            var options = DesktopOptions.Parse([name, value.Length == 0 ? " " : Path.Combine(folder, value)]);
            Assert.Throws<ArgumentException>(options.CheckFiles);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Theory]
    [InlineData(1280, 720, 1920, 1080, true)]
    [InlineData(1920, 1080, 1920, 1080, true)]
    [InlineData(2560, 720, 1920, 1080, false)]
    [InlineData(1280, 720, 0, 0, true)]
    public void ARememberedWindowSizeIsUsedOnlyWhenItFitsTheMonitor(int width, int height, int monitorWidth, int monitorHeight, bool fits)
    {
        // Both sides must fit, and an equal size still does: 2560 x 720 fails on width alone. A
        // monitor size of 0 x 0 rules nothing out.
        Assert.Equal(fits, WindowSizeMemory.Fits(width, height, monitorWidth, monitorHeight));
    }
}
