/*
 * Tests how hosts are found over UDP, using real sockets on the loopback interface. Responder
 * starts a DiscoveryResponder that announces a host, and SearchAll or Locate then looks for it
 * through a DiscoverySearch with the same settings. Those settings give a port range of two and a
 * group of its own, so a test sees just its own hosts. Whatever is opened goes into mOwned and is
 * closed by Dispose after the test.
 */
using System.Net;
using Kaudi.Links.Discovery;

namespace Kaudi.Links.Tests.Discovery;

public sealed class DiscoveryTests : IDisposable
{
    private readonly LinkSettings mSettings = LoopbackSettings.Create();
    private readonly List<IDisposable> mOwned = [];

    public void Dispose()
    {
        foreach (var owned in mOwned)
        {
            owned.Dispose();
        }
    }

    [Fact]
    public async Task ASearchFindsEveryVisibleHostOfItsLinkOnThisComputerOnceAndNoOther()
    {
        var first = Responder("wifi", "दीपा", 40001);
        var second = Responder("wifi", "deep", 40002);
        // Both hosts run on one computer, so each must have taken its own port of the range for a
        // search to reach both.
        Assert.NotEqual(first.Port, second.Port);

        var found = await SearchAll("wifi");

        // Comparing the whole list also catches a host announced twice. In ordinal order the Latin
        // name comes before the Devanagari one.
        Assert.Equal(["deep", "दीपा"], found.Select(a => a.HostName).Order(StringComparer.Ordinal));
        Assert.Contains(found, a => a.Endpoint.Equals(new IPEndPoint(IPAddress.Loopback, 40001)));
        Assert.Empty(await SearchAll("bluetooth"));
    }

    [Fact]
    public async Task AnInvisibleHostIsNotSearchedButCanBeLocatedByItsId()
    {
        var hidden = Responder("bluetooth", "hidden", 40010);
        // Set after Start, so the change has to take effect on a responder that is already
        // running.
        hidden.Visible = false;

        Assert.Empty(await SearchAll("bluetooth"));
        var search = new DiscoverySearch(mSettings, "bluetooth");
        mOwned.Add(search);
        var located = await search.Locate(Id(hidden));
        Assert.Equal(40010, located?.Endpoint.Port);
        Assert.Null(await search.Locate(Guid.NewGuid().ToString("D")));
    }

    [Fact]
    public void AHostFindsNoFreePortWhenTheRangeIsTaken()
    {
        Responder("wifi", "a", 1);
        Responder("wifi", "b", 2);

        // The settings allow two discovery ports and both are held, so the third responder has
        // none left.
        Assert.ThrowsAny<System.Net.Sockets.SocketException>(() => Responder("wifi", "c", 3));
    }

    /// <summary>
    /// The rows fail for different reasons: an id that is no GUID, a port above 65535, a negative
    /// port, and a probe where an answer is expected.
    /// </summary>
    [Theory]
    [InlineData("kaudi-host/1\nwifi\nnot-a-guid\n5\nx")]
    [InlineData("kaudi-host/1\nwifi\n6f1c2d3e-0000-4000-8000-000000000001\n70000\nx")]
    [InlineData("kaudi-host/1\nwifi\n6f1c2d3e-0000-4000-8000-000000000001\n-3\nx")]
    [InlineData("kaudi-probe/1\nwifi\nsearch\n")]
    public void AnswersThatAreMalformedAreIgnored(string text)
    {
        Assert.False(DiscoveryDatagram.TryReadAnswer(System.Text.Encoding.UTF8.GetBytes(text), out _, out _, out _, out _));
    }

    [Fact]
    public void TheBroadcastAddressComesFromTheInterfacesAddressAndMask()
    {
        var address = new IPAddress([10, 1, 2, 3]);
        var mask = new IPAddress([255, 255, 252, 0]);

        // The bits that the mask leaves free are set to one: in the third byte 252 leaves 3, and 2
        // | 3 = 3; in the fourth 0 leaves 255.
        Assert.Equal(new IPAddress([10, 1, 3, 255]), DiscoveryTargets.Broadcast(address, mask));
        Assert.Equal([IPAddress.Loopback], DiscoveryTargets.For(mSettings));
    }

    /// <summary>
    /// Keeps the id given to each responder, so that a test can pass it to Locate.
    /// </summary>
    private readonly Dictionary<DiscoveryResponder, string> mIds = [];

    private DiscoveryResponder Responder(string link, string name, int tcpPort)
    {
        var id = Guid.NewGuid().ToString("D");
        var responder = new DiscoveryResponder(mSettings, link, id, name, tcpPort);
        // Registered before Start, so a responder that fails to start is disposed as well.
        mOwned.Add(responder);
        mIds[responder] = id;
        responder.Start();
        return responder;
    }

    private string Id(DiscoveryResponder responder) => mIds[responder];

    private async Task<List<HostAnnouncement>> SearchAll(string link)
    {
        var found = new List<HostAnnouncement>();
        var search = new DiscoverySearch(mSettings, link);
        mOwned.Add(search);
        // The lock protects the list if answers arrive on several threads at once. The time limit
        // turns a search that hangs into a failed test.
        await search.Search(a =>
        {
            lock (found)
            {
                found.Add(a);
            }
        }).WaitAsync(TimeSpan.FromSeconds(60));
        return found;
    }
}
