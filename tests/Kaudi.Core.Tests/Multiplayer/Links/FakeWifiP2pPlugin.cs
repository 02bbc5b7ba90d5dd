/*
 * Keeps a plain-text log of the commands a Wi-Fi Direct link gives, so a test can check what was
 * asked and in which order. A command adds one entry to Calls: a short name, then its addresses or
 * port if it has them. Nothing answers by itself; the test raises events through Callback, which
 * holds whatever Initialize was given.
 */
using Kaudi.Core.Multiplayer.Links;

namespace Kaudi.Core.Tests.Multiplayer.Links;

/// <summary>A Wi-Fi Direct layer that records every call and lets a test make every callback.</summary>
internal sealed class FakeWifiP2pPlugin : IWifiP2pPlugin
{
    public List<string> Calls { get; } = [];

    /// <summary>
    /// Null until Initialize has run, so a test must bring the link up before it raises an event.
    /// </summary>
    public IWifiP2pPluginCallback Callback { get; private set; } = null!;

    /// <summary>
    /// Adds no entry to Calls.
    /// </summary>
    public void Initialize(IWifiP2pPluginCallback callback) => Callback = callback;

    public void EnableWifi() => Calls.Add("enableWifi");

    public void DiscoverPeers() => Calls.Add("discoverPeers");

    public void StopDiscovery() => Calls.Add("stopDiscovery");

    public void Connect(string address) => Calls.Add("connect " + address);

    public void CreateGroup() => Calls.Add("createGroup");

    public void RemoveGroup() => Calls.Add("removeGroup");

    public void StartHost(int port) => Calls.Add("startHost " + port);

    public void StopAcceptingNewConnectionsOnHost() => Calls.Add("stopAccepting");

    public void HostCloseConnection(string address) => Calls.Add("hostCloseConnection " + address);

    public void HostRemoveConnection(string address) => Calls.Add("hostRemoveConnection " + address);

    public void StartClient(string address, int port) => Calls.Add($"startClient {address} {port}");

    public void Disconnect() => Calls.Add("disconnect");

    public void CancelConnect() => Calls.Add("cancelConnect");

    public void SendMessageToAll(string message) => Calls.Add("sendToAll");

    /// <summary>
    /// Logs the recipients without the text: addresses a and b give "send a,b", a single one gives
    /// "send a".
    /// </summary>
    public void SendMessage(string[] addresses, string message) => Calls.Add("send " + string.Join(",", addresses));

    public void RestartWifi() => Calls.Add("restartWifi");

    public void OnPause() => Calls.Add("onPause");

    public void OnResume() => Calls.Add("onResume");

    public void Clear() => Calls.Add("clear");
}
