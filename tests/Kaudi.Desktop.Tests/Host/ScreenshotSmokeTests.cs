/*
 * Runs the built desktop app as a separate process under xvfb-run and judges it by its exit
 * status, its output and the screenshots it saves. Each test writes a script into mDirectory,
 * hands it to Run, and then decodes the pictures that the script's shot lines stored there. Run
 * repeats RunOnce while the virtual screen fails to start. xUnit builds a new instance for each
 * test, so no two tests share a directory, and Dispose removes it afterwards.
 */
using System.Diagnostics;
using SkiaSharp;

namespace Kaudi.Desktop.Tests.Host;

public sealed class ScreenshotSmokeTests : IDisposable
{
    /// <summary>
    /// Searched for in the combined output to tell a screen that did not start from a failure of
    /// the app, which must not be retried.
    /// </summary>
    private const string SCREEN_FAILED = "Xvfb failed to start";
    private const int SCREEN_ATTEMPTS = 3;

    /// <summary>
    /// Applies to each attempt separately. Running out of it throws from RunOnce and is not
    /// retried.
    /// </summary>
    private static readonly TimeSpan TIME_OUT = TimeSpan.FromMinutes(4);

    private readonly string mDirectory = Directory.CreateTempSubdirectory("kaudi-smoke-").FullName;
    private readonly string mAuthority;

    public ScreenshotSmokeTests()
    {
        mAuthority = Path.Combine(mDirectory, "Xauthority");
        File.WriteAllBytes(mAuthority, []);
    }

    [XvfbFact]
    public void DemoGameUnderAVirtualScreenDrawsABoardWithPiecesAndText()
    {
        var shot = Path.Combine(mDirectory, "demo.png");
        var script = Path.Combine(mDirectory, "shot.txt");
        // The closing quit lets the process end by itself, which RunOnce waits for.
        File.WriteAllLines(script, ["wait 1", "shot " + shot, "quit"]);

        var (status, output) = Run("--demo", "3", "--view", "3d", "--size", "960x540", "--profile", mDirectory, "--script", script);

        Assert.True(status == 0, "the app ended with status " + status + ": " + output);
        using var picture = SKBitmap.Decode(shot);
        Assert.Equal((960, 540), (picture.Width, picture.Height));
        var colours = new HashSet<SKColor>();
        // One pixel near the bottom left corner, at (2, 537) in a 960 x 540 picture, is taken as
        // the background that the others are compared with.
        var background = picture.GetPixel(2, picture.Height - 3);
        var drawn = 0;
        // Looking at every third pixel both ways gives 320 x 180 = 57,600 samples, a ninth of the
        // picture.
        for (var y = 0; y < picture.Height; y += 3)
        {
            for (var x = 0; x < picture.Width; x += 3)
            {
                var pixel = picture.GetPixel(x, y);
                colours.Add(pixel);
                drawn += pixel == background ? 0 : 1;
            }
        }

        Assert.True(colours.Count > 200, "only " + colours.Count + " colours");
        // Dividing by 9 gives the number of samples and by 4 a quarter of them, so more than
        // 14,400 of the 57,600 must differ from the background.
        Assert.True(drawn > picture.Width * picture.Height / 9 / 4, "too little is drawn");
    }

    [XvfbFact]
    public void ScriptLineThatCannotBeCarriedOutEndsTheRunWithStatusOne()
    {
        var script = Path.Combine(mDirectory, "bad.txt");
        File.WriteAllLines(script, ["wait 0.2", "click Canvas/NoSuchPanel/Button", "quit"]);

        var (status, output) = Run("--size", "640x360", "--profile", mDirectory, "--script", script);

        Assert.Equal(1, status);
        // Script lines count from one: the click is the second line. The message may come on
        // either stream, as Run joins them.
        Assert.Contains("script line 2", output);
        Assert.Contains("no element Canvas/NoSuchPanel/Button", output);
    }

    /// <summary>The move-choice panel dims the board faintly at most: the board's middle looks as it did before the panel opened.</summary>
    [XvfbFact]
    public void TheBoardStaysInSightWhileTheMoveChoicePanelIsOpen()
    {
        var before = Path.Combine(mDirectory, "before.png");
        var open = Path.Combine(mDirectory, "open.png");
        var script = Path.Combine(mDirectory, "panel.txt");
        // Both shots come from one run, one on each side of the tap that opens the panel, so they
        // can be compared pixel by pixel. The steps before them set the game up through the menus
        // and wait for a move to be open.
        File.WriteAllLines(script, [
            "wait 0.3",
            "click MainMenuPanel/Menu/Settings",
            "click SettingsPanel/ScrollView/Viewport/Content/AutoThrowToggle",
            "click SettingsPanel/BackButton",
            "click MainMenuPanel/Menu/Singleplayer",
            "click GameVariantsPanel/Main/Variants/Variant1",
            "click GameSetupPanel/PlayButton",
            "until move 90",
            "wait 2",
            "shot " + before,
            "tap piece",
            "wait 0.3",
            "shot " + open,
            "quit",
        ]);

        var (status, output) = Run("--size", "960x540", "--profile", mDirectory, "--script", script);

        Assert.True(status == 0, "the app ended with status " + status + ": " + output);
        using var without = SKBitmap.Decode(before);
        using var with = SKBitmap.Decode(open);
        var outsideColour = new SKColor(237, 140, 41);
        // For 960 x 540 this is (480, 290), slightly below the centre.
        var (x, y) = (with.Width / 2, (with.Height / 2) + 20);
        // Guards the comparison below: if the sampled middle had the colour named as outside, it
        // would say nothing about the board.
        Assert.NotEqual(outsideColour, with.GetPixel(x, y));
        var changed = 0;
        var seen = 0;
        // 21 steps each way make 441 samples in a square of 120 pixels.
        for (var dy = -60; dy <= 60; dy += 6)
        {
            for (var dx = -60; dx <= 60; dx += 6)
            {
                var a = without.GetPixel(x + dx, y + dy);
                var b = with.GetPixel(x + dx, y + dy);
                seen++;
                // The differences of the three channels are added up. Dimming each by 30 gives 90
                // and is let pass; dimming each by 50 gives 150 and counts as changed.
                changed += Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) > 120 ? 1 : 0;
            }
        }

        // With 441 samples the limit is 110, so at most 109 may change, which leaves room for the
        // panel's own buttons and marks.
        Assert.True(changed < seen / 4, $"{changed} of {seen} pixels of the board's middle changed under the panel");
    }

    public void Dispose() => Directory.Delete(mDirectory, true);

    /// <summary>
    /// Runs the app on a virtual screen. The authority file lives in the test's own directory, so
    /// xvfb-run keeps no temporary directory whose removal could fail and replace the app's status.
    /// A screen that could not be started (displays taken by runs elsewhere) is tried again.
    /// </summary>
    private (int Status, string Output) Run(params string[] arguments)
    {
        // The loop has no end condition of its own: the return below ends it, at the latest on the
        // third attempt. That attempt's output is returned even if the screen failed again, so the
        // caller's assertion can show it.
        for (var attempt = 1; ; attempt++)
        {
            var (status, output) = RunOnce(arguments);
            if (!output.Contains(SCREEN_FAILED, StringComparison.Ordinal) || attempt == SCREEN_ATTEMPTS)
            {
                return (status, output);
            }
        }
    }

    private (int Status, string Output) RunOnce(string[] arguments)
    {
        // XvfbRun is not null here because XvfbFact skips the tests when the program is not found.
        var start = new ProcessStartInfo(XvfbFactAttribute.XvfbRun!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // Everything up to the dll is for xvfb-run and dotnet; the arguments added after it reach
        // the app. ArgumentList passes each entry whole, so the -s value with its spaces stays one
        // argument.
        var wrapper = new[] { "-a", "-f", mAuthority, "-s", "-screen 0 1280x800x24", "dotnet", Path.Combine(AppContext.BaseDirectory, "Kaudi.Desktop.dll") };
        foreach (var argument in wrapper.Concat(arguments))
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        // Both streams are read from the start, before the wait. A child that fills an unread pipe
        // blocks on writing and would never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TIME_OUT))
        {
            // Kills the whole process tree, because the app runs as a descendant of the xvfb-run
            // script and would outlive it.
            process.Kill(true);
            throw new TimeoutException("the desktop app did not end within " + TIME_OUT);
        }

        // Standard output comes first and errors after it, not in the order they were written.
        return (process.ExitCode, output.GetAwaiter().GetResult() + errors.GetAwaiter().GetResult());
    }
}
