using Kaudi.Cli.Options;
using Kaudi.Core.Replays;

namespace Kaudi.Cli.Verification;

/// <summary>
/// Runs <c>verify</c>: one line on standard output, <c>verified: ...</c> with exit status 0 when the
/// commitment and every throw match, <c>differs: ...</c> naming the first difference and status 1 when
/// not; a log that cannot be read is status 1 with one error line.
/// </summary>
public sealed class VerifyRunner(VerifyOptions options, TextWriter output, TextWriter error)
{
    public int Run()
    {
        IReadOnlyList<GameLog> games;
        try
        {
            games = GameLogReader.Read(new StringReader(options.LogText));
        }
        catch (GameLogException e)
        {
            error.WriteLine($"error: {options.LogPath}: {e.Message}");
            return 1;
        }

        var log = options.Game is { } number ? games.FirstOrDefault(g => g.Start.Game == number) : games[0];
        if (log is null)
        {
            error.WriteLine($"error: {options.LogPath} holds no game {options.Game}");
            return 1;
        }

        var seed = options.Seed ?? log.Start.Seed;
        var salt = options.Salt ?? log.Start.Salt;
        if (seed.Length == 0 || salt.Length == 0)
        {
            error.WriteLine($"error: game {log.Start.Game} of {options.LogPath} names no seed and salt; give --seed and --salt");
            return 1;
        }

        var result = ThrowVerification.Verify(log, seed, salt);
        if (!result.Matches)
        {
            output.WriteLine($"differs: game {log.Start.Game}: {result.Difference}");
            return 1;
        }

        output.WriteLine($"verified: game {log.Start.Game}, commitment {result.Commitment}, {result.ThrowsChecked} throws drawn from the seed");
        return 0;
    }
}
