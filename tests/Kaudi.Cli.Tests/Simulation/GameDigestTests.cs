using System.Security.Cryptography;
using System.Text;

namespace Kaudi.Cli.Tests.Simulation;

/// <summary>
/// Guards against any change that alters a game: a fixed seeded run of every variant must give
/// the same output and trace, byte for byte. Re-recording the digest is a deliberate act that
/// its commit explains.
/// </summary>
public class GameDigestTests
{
    private const string RECORDED_DIGEST = "f3f6f239a517a0e8808d939b5337f37ae6e4b5f6fc73c1a48bd4b479572e7786";

    [Fact]
    public void TwentyGamesOfEveryVariantPlayExactlyAsRecorded()
    {
        var (run, trace) = CliRun.WithTrace("simulate", "--variant", "all", "--games", "20", "--seed", "1");
        Assert.Equal(0, run.Status);
        var text = new StringBuilder(run.Output);
        foreach (var line in trace)
        {
            text.Append(line).Append('\n');
        }

        var digest = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
        Assert.Equal(RECORDED_DIGEST, digest);
    }
}
