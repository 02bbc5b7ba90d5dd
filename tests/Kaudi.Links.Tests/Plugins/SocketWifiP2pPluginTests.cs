/*
 * Runs socket-backed Wi-Fi P2P plugins against simulated radios and checks the callbacks of hosts
 * and clients. Device builds one plugin with its log, and Joined takes a pair through group,
 * search and connection for tests that start from there. Faults the plugin passes to its
 * constructor's delegate go to mQuiet instead of a callback log, so a test can tell quiet reports
 * from OnError. Waits on a log consume lines, so their order is part of what is checked.
 */
using System.Net;
using System.Net.Sockets;
using Kaudi.Core.Services;
using Kaudi.Links.Plugins;

namespace Kaudi.Links.Tests.Plugins;

public sealed class SocketWifiP2pPluginTests : IDisposable
{
    private readonly LinkSettings mSettings = LoopbackSettings.Create();
    private readonly List<SocketWifiP2pPlugin> mPlugins = [];
    /// <summary>
    /// Shared by the plugins of a test; each entry reads "script method message".
    /// </summary>
    private readonly Signal<string> mQuiet = new();

    public void Dispose()
    {
        foreach (var plugin in mPlugins)
        {
            plugin.Clear();
        }
    }

    [Fact]
    public void AGroupOwnerIsFoundJoinedAndTalkedTo()
    {
        var (host, hostLog, _, hostId) = Device("host");
        var (client, clientLog, _, clientId) = Device("client");
        hostLog.WaitFor("initialized 3 True");
        Assert.Equal($"this-device {hostId} host", hostLog.WaitFor("this-device"));
        host.CreateGroup();
        Assert.Equal($"group-formed True {hostId}", hostLog.WaitFor("group-formed"));
        host.StartHost(SettingsKeys.LinkWifiHostPort.Default);

        client.DiscoverPeers();
        clientLog.WaitFor("discovery 2");
        Assert.Equal($"found {hostId} host", clientLog.WaitFor("found"));
        client.Connect(hostId);
        Assert.Equal($"group-formed False {hostId}", clientLog.WaitFor("group-formed"));
        client.StartClient(hostId, SettingsKeys.LinkWifiHostPort.Default);

        Assert.Equal($"connected-to-host {hostId} {clientId}", clientLog.WaitFor("connected-to-host"));
        Assert.Equal($"peer-connected {clientId}", hostLog.WaitFor("peer-connected"));
        // One of the two ids belongs to nobody, and the message must still reach the host.
        client.SendMessage([hostId, Guid.NewGuid().ToString("D")], "<m/>");
        Assert.Equal($"message {clientId} <m/>", hostLog.WaitFor("message"));
        host.SendMessageToAll("<m>2</m>");
        Assert.Equal($"message {hostId} <m>2</m>", clientLog.WaitFor("message"));
        // Only lines after the message matched above count, so the end of the search has to be
        // logged later than that message.
        clientLog.WaitFor("discovery 1");
    }

    [Fact]
    public void AClientThatGoesIsAChangeOfThePeerListNotADisconnect()
    {
        var (_, hostLog, client, _, _) = Joined();

        client.Disconnect();

        hostLog.WaitFor("peers-changed");
        // Contains sees the whole log up to this moment, so a disconnect reported before the peer
        // change would fail the test.
        Assert.False(hostLog.Contains("peer-disconnected"));
    }

    [Fact]
    public void GarbageOnTheHostPortIsReportedQuietlyAndTheClientStaysConnected()
    {
        var (host, hostLog, client, clientLog, _) = Joined();
        // The host was started with port 0, so the test has no fixed number and must look the port
        // up.
        var port = ((IPEndPoint)HostPortOf(host)).Port;
        using var garbage = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        garbage.Connect(new IPEndPoint(IPAddress.Loopback, port));
        // The first four bytes are a big-endian length, here 2,147,483,647, and the fifth is the
        // frame kind. The length alone gets the frame refused.
        garbage.Send([0x7F, 0xFF, 0xFF, 0xFF, 4, 1, 2, 3]);

        Assert.StartsWith("WifiP2pPlugin ReadFrame frame-too-large", mQuiet.Next());
        Assert.False(hostLog.Contains("error"));
        host.SendMessageToAll("still");
        // The line also carries the sender's id before the text, hence the check of its end only.
        Assert.EndsWith("still", clientLog.WaitFor("message"));
        // This covers the log from its beginning, so neither the join nor the garbage may have
        // changed the peer list.
        Assert.False(hostLog.Contains("peers-changed"));
        _ = client;
    }

    [Fact]
    public void ARestartGoesThroughEveryWifiStateAndDropsTheGroup()
    {
        var (host, hostLog, _, clientLog, _) = Joined();

        host.RestartWifi();

        // New state, then previous: the radio goes 3, 0, 1, 2, 3, and each wait starts after the
        // line before it.
        hostLog.WaitFor("wifi-state 0 3");
        hostLog.WaitFor("wifi-state 1 0");
        hostLog.WaitFor("wifi-state 2 1");
        hostLog.WaitFor("wifi-state 3 2");
        clientLog.WaitFor("peers-changed");
    }

    [Fact]
    public void ConnectingToAnUnknownDeviceAndCreatingAGroupWithWifiOffFail()
    {
        // With the radio off the plugin still initializes, but reports state 1 where a radio that
        // is on gives 3.
        var radio = new SimulatedWifiRadio(on: false);
        var (plugin, log, _, _) = Device("x", radio);
        log.WaitFor("initialized 1 True");

        plugin.Connect(Guid.NewGuid().ToString("D"));
        plugin.CreateGroup();

        // The connect failure must be logged before the createGroup failure, as the waits run in
        // that order.
        log.WaitFor("failure connect 0");
        log.WaitFor("failure createGroup 0");
        plugin.EnableWifi();
        log.WaitFor("wifi-state 2 1");
        log.WaitFor("wifi-state 3 2");
    }

    /// <summary>
    /// Finds the host by its id through the same discovery the link uses, blocking for up to 60
    /// seconds. It works only for hosts made by Joined; for others the lookup in mHostIds throws.
    /// </summary>
    private IPEndPoint HostPortOf(SocketWifiP2pPlugin host)
    {
        var probe = new Kaudi.Links.Discovery.DiscoverySearch(mSettings, mSettings.LinkName("wifi"));
        var found = probe.Locate(mHostIds[host]).WaitAsync(TimeSpan.FromSeconds(60)).GetAwaiter().GetResult();
        return found!.Endpoint;
    }

    private readonly Dictionary<SocketWifiP2pPlugin, string> mHostIds = [];

    /// <summary>
    /// Each wait guards the next call: the group exists before hosting, the host is found before
    /// Connect, and the group has formed before StartClient. Waiting on both logs at the end means
    /// both sides know of the connection when the test starts.
    /// </summary>
    private (SocketWifiP2pPlugin Host, CallbackLog HostLog, SocketWifiP2pPlugin Client, CallbackLog ClientLog, string ClientId) Joined()
    {
        var (host, hostLog, _, hostId) = Device("host");
        var (client, clientLog, _, clientId) = Device("client");
        mHostIds[host] = hostId;
        host.CreateGroup();
        hostLog.WaitFor("group-formed");
        host.StartHost(0);
        client.DiscoverPeers();
        clientLog.WaitFor("found");
        client.Connect(hostId);
        clientLog.WaitFor("group-formed");
        client.StartClient(hostId, 0);
        clientLog.WaitFor("connected-to-host");
        hostLog.WaitFor("peer-connected");
        return (host, hostLog, client, clientLog, clientId);
    }

    /// <summary>
    /// Without a radio argument the device gets one of its own, so restarting one radio leaves the
    /// other device's alone.
    /// </summary>
    private (SocketWifiP2pPlugin Plugin, CallbackLog Log, SimulatedWifiRadio Radio, string Id) Device(string name, SimulatedWifiRadio? radio = null)
    {
        radio ??= new SimulatedWifiRadio();
        var id = Guid.NewGuid().ToString("D");
        var plugin = new SocketWifiP2pPlugin(mSettings, radio, id, name, (script, method, message) => mQuiet.Add($"{script} {method} {message}"));
        var recorder = new WifiP2pCallbackRecorder();
        plugin.Initialize(recorder);
        mPlugins.Add(plugin);
        return (plugin, recorder.Log, radio, id);
    }
}
