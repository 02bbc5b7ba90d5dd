using Kaudi.Server.Tests.Support;

namespace Kaudi.Server.Tests.Online;

/// <summary>
/// A server for whole games played faster than real time: the devices then call the hub several
/// times as often as players would, so the per-connection call budget is raised to match.
/// </summary>
public sealed class PlayServerFixture : ServerFixture
{
    public static readonly IReadOnlyDictionary<string, string> FAST_PLAY = new Dictionary<string, string>
    {
        ["Limits__HubCallsPerSecond"] = "400",
        ["Limits__HubCallBurst"] = "800",
    };

    protected override IReadOnlyDictionary<string, string> Settings => FAST_PLAY;
}
