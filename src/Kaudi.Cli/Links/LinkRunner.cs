using Kaudi.Cli.Options;
using Kaudi.Cli.Simulation;
using Kaudi.Core;
using Kaudi.Engine;
using Kaudi.Engine.Platform;
using Kaudi.Links;
using Kaudi.Links.Play;

namespace Kaudi.Cli.Links;

/// <summary>Plays one device of a match over a local link: the game's line on the output, 0 when it ended, 1 when the match broke or time ran out.</summary>
public sealed class LinkRunner(LinkOptions options, TextWriter output, TextWriter error)
{
    public int Run()
    {
        var app = KaudiApp.Create(new EngineServices { Random = new SeededRandom(options.Seed), Audio = new HeadlessAudio(), AllowTimeJumps = false });
        LocalLinks.Install(app, options.Settings);
        var player = new LinkPlayer(app, options.Link, options.Devices, options.Variant, options.Seed);
        player.Start();
        var hosting = false;
        var playing = false;
        var done = PacedLoop.Run([player], options.Speed, TimeSpan.FromSeconds(options.TimeoutSeconds), () =>
        {
            if (!hosting && player.Hosting)
            {
                hosting = true;
                Say("hosting");
            }

            if (!playing && player.Playing)
            {
                playing = true;
                Say("playing");
            }

            return false;
        });
        if (player.Outcome == LinkPlayer.Result.Ended)
        {
            output.WriteLine(player.Line);
            return 0;
        }

        error.WriteLine(done ? "the match broke" : $"no game ended within {options.TimeoutSeconds} s");
        error.WriteLine(player.Describe());
        foreach (var report in app.Errors)
        {
            error.WriteLine($"error {report.Script} {report.Method} {report.Message}");
        }

        return 1;
    }

    /// <summary>A step of the match on the error output, at once: others wait for it.</summary>
    private void Say(string line)
    {
        error.WriteLine(line);
        error.Flush();
    }
}
