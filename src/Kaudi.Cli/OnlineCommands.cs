using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Kaudi.Cli.Options;

namespace Kaudi.Cli;

/// <summary>
/// Whether this build has the commands that talk to the online room service (<c>loadtest</c>,
/// <c>online-play</c>). Their hub protocol and service calls make their serializers at run time,
/// which the native build cannot do: there the answer is fixed at false, their code is left out and
/// they are refused with one line.
/// </summary>
internal static class OnlineCommands
{
    public const string WHY = "The hub protocol and the JSON of the online service make their serializers at run time.";

    /// <summary>The justification of the trimming warnings inside those commands: only this check reaches them.</summary>
    public const string UNTRIMMED = "Reached only where OnlineCommands.IsSupported, which the native build, the only trimmed one, never is.";

    [FeatureGuard(typeof(RequiresDynamicCodeAttribute))]
    public static bool IsSupported => RuntimeFeature.IsDynamicCodeSupported;

    public static int Refuse(CommandSpec command, TextWriter error)
    {
        error.WriteLine($"error: {command.Name} is not in the native build (its online protocol makes code at run time); run it with dotnet Kaudi.Cli.dll");
        return 2;
    }
}
