using Kaudi.Server.Tests.Support;

namespace Kaudi.Server.Tests.Online;

/// <summary>
/// A server for whole games played faster than real time: the devices then call the hub several
/// times as often as players would, so the per-connection call budget is raised to match. A quick
/// match waits long enough for every device of a test to join under a loaded machine, so no room
/// starts with only the first few.
/// </summary>
public sealed class PlayServerFixture : ServerFixture
{
    public static readonly IReadOnlyDictionary<string, string> FAST_PLAY = new Dictionary<string, string>
    {
        ["Limits__HubCallsPerSecond"] = "400",
        ["Limits__HubCallBurst"] = "800",
    };

    protected override IReadOnlyDictionary<string, string> Settings =>
        new Dictionary<string, string>(FAST_PLAY) { ["Rooms__QuickMatchWaitSeconds"] = "10" };
}
