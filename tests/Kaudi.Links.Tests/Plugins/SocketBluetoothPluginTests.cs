/*
 * Runs two or more socket-backed Bluetooth plugins in one process and checks what each reports
 * when they search, join, talk and go away. Device builds a plugin with its own simulated adapter,
 * id and callback log, while the settings are shared within a test. Calls return before their
 * effect is known, so tests wait on a log line before the next step. WaitFor moves past the line
 * it matched, so successive waits on one log also check order.
 */
using Kaudi.Links.Plugins;

namespace Kaudi.Links.Tests.Plugins;

public sealed class SocketBluetoothPluginTests : IDisposable
{
    private const string SERVICE = "c0ffee00-0000-4000-8000-000000000000";
    private readonly LinkSettings mSettings = LoopbackSettings.Create();
    private readonly List<SocketBluetoothPlugin> mPlugins = [];

    /// <summary>
    /// xUnit makes a new instance for each test and disposes it afterwards, so plugins are cleared
    /// even when an assertion failed.
    /// </summary>
    public void Dispose()
    {
        foreach (var plugin in mPlugins)
        {
            plugin.Clear();
        }
    }

    [Fact]
    public void ADiscoverableHostIsFoundJoinedPairedAndTalkedTo()
    {
        var (host, hostLog, hostAdapter, hostId) = Device("host");
        var (client, clientLog, clientAdapter, clientId) = Device("client");
        host.StartHost();
        host.RequestDiscoverable(120);
        // The line holds the new mode, then the previous one. The client must not search before
        // the host has reported this, or it could miss the host.
        hostLog.WaitFor("scan-mode 23 21");

        client.DiscoverDevices();
        clientLog.WaitFor("discovery-started");
        Assert.Equal($"found {hostId} host", clientLog.WaitFor("found"));
        clientLog.WaitFor("discovery-finished");
        client.StartClient(hostId);

        Assert.Equal($"connected-to-host {hostId} host", clientLog.WaitFor("connected-to-host"));
        Assert.Equal($"connected {clientId} client", hostLog.WaitFor("connected"));
        client.SendMessageToAll("<m/>");
        Assert.Equal($"message {clientId} <m/>", hostLog.WaitFor("message"));
        host.SendMessage([clientId], "<m>1</m>");
        Assert.Equal($"message {hostId} <m>1</m>", clientLog.WaitFor("message"));
        // The test never calls Pair here, so both entries must come from the join itself.
        Assert.Equal([(clientId, "client")], hostAdapter.PairedDevices);
        Assert.Equal([(hostId, "host")], clientAdapter.PairedDevices);
    }

    [Fact]
    public void AHostThatIsOnlyConnectableIsNotFoundButAPairedDeviceStillJoinsIt()
    {
        var (host, _, _, hostId) = Device("host");
        var (client, clientLog, clientAdapter, _) = Device("client");
        host.StartHost();
        clientAdapter.Pair(hostId, "host");

        client.DiscoverDevices();
        clientLog.WaitFor("discovery-finished");
        // Checking for absence only means something once the search has finished. Contains looks
        // through all lines, also those a wait has passed.
        Assert.False(clientLog.Contains("found"));
        client.QueryPairedDevices();
        Assert.Equal($"paired {hostId} host", clientLog.WaitFor("paired"));
        client.StartClient(hostId);
        clientLog.WaitFor("connected-to-host");
    }

    [Fact]
    public void JoiningADeviceThatDoesNotHostFails()
    {
        var (client, clientLog, _, _) = Device("client");
        // A fresh id that no plugin uses, so there is no host to find.
        var absent = Guid.NewGuid().ToString("D");

        client.StartClient(absent);

        Assert.Equal($"connect-failed {absent}", clientLog.WaitFor("connect-failed"));
    }

    [Fact]
    public void TheHostsAdapterSwitchedOffDropsItsClients()
    {
        var (host, hostLog, hostAdapter, hostId) = Device("host");
        var (client, clientLog, clientAdapter, _) = Device("client");
        host.StartHost();
        clientAdapter.Pair(hostId, "host");
        client.StartClient(hostId);
        // The host must know its client before the adapter goes off, otherwise there would be no
        // connection to drop.
        hostLog.WaitFor("connected");

        hostAdapter.SwitchOff();

        // Each line is new state, then previous, so the waits follow a chain: 12 to 13, 13 to 10,
        // and after RequestEnable 10 to 11 and 11 to 12.
        hostLog.WaitFor("state 13 12");
        hostLog.WaitFor("state 10 13");
        Assert.Equal($"disconnected {hostId}", clientLog.WaitFor("disconnected"));
        // With the adapter off, the search reports its failure through OnError.
        host.DiscoverDevices();
        Assert.StartsWith("error BluetoothPlugin discoverDevices adapter-off", hostLog.WaitFor("error"));
        hostAdapter.RequestEnable();
        hostLog.WaitFor("state 11 10");
        hostLog.WaitFor("state 12 11");
    }

    [Fact]
    public void AClientThatGoesIsReportedDisconnectedOnTheHost()
    {
        var (host, hostLog, _, hostId) = Device("host");
        var (client, _, clientAdapter, clientId) = Device("client");
        host.StartHost();
        clientAdapter.Pair(hostId, "host");
        client.StartClient(hostId);
        hostLog.WaitFor("connected");

        client.CancelClient();

        Assert.Equal($"disconnected {clientId}", hostLog.WaitFor("disconnected"));
    }

    [Fact]
    public void DevicesOfAnotherServiceDoNotFindEachOther()
    {
        var (host, hostLog, _, _) = Device("host");
        // Only the service id differs in a way that matters: the settings are the same and the
        // host is discoverable, so the id alone must keep them apart.
        var (other, otherLog, _, _) = Device("other", "deadbeef-0000-4000-8000-000000000000");
        host.StartHost();
        host.RequestDiscoverable(120);
        hostLog.WaitFor("scan-mode 23");

        other.DiscoverDevices();
        otherLog.WaitFor("discovery-finished");

        Assert.False(otherLog.Contains("found"));
    }

    /// <summary>
    /// Initialize comes before the plugin is handed out, so its callbacks already reach the
    /// returned log. The id is random, which keeps devices distinct.
    /// </summary>
    private (SocketBluetoothPlugin Plugin, CallbackLog Log, SimulatedBluetoothAdapter Adapter, string Id) Device(string name, string service = SERVICE)
    {
        var adapter = new SimulatedBluetoothAdapter();
        var id = Guid.NewGuid().ToString("D");
        var plugin = new SocketBluetoothPlugin(mSettings, adapter, id, name);
        var recorder = new BluetoothCallbackRecorder();
        plugin.Initialize(recorder, "Kaudi", service);
        mPlugins.Add(plugin);
        return (plugin, recorder.Log, adapter, id);
    }
}
