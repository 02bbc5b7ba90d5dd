/*
 * Turns each Wi-Fi P2P callback into one line in Log, which tests read by prefix from the start of
 * the line. The leading word and the order of the values are therefore relied on by the waits.
 * Some callbacks write fewer values than they receive, and those left out cannot be checked.
 */
using Kaudi.Core.Multiplayer.Links;

namespace Kaudi.Links.Tests.Plugins;

/// <summary>Writes each callback as one line ("name arg arg") for a test to wait for.</summary>
public sealed class WifiP2pCallbackRecorder : IWifiP2pPluginCallback
{
    public CallbackLog Log { get; } = new();

    /// <summary>
    /// Shares its first word with the overload below. A wait for "initialized 3 True" fits only the
    /// line with two values, while "initialized 3" would fit both.
    /// </summary>
    public void OnInitialized(int wifiState) => Log.Add($"initialized {wifiState}");

    public void OnInitialized(int wifiState, bool p2pSupported) => Log.Add($"initialized {wifiState} {p2pSupported}");

    public void OnWifiStateChanged(int state, int previousState) => Log.Add($"wifi-state {state} {previousState}");

    public void OnStateChanged(int state) => Log.Add($"p2p-state {state}");

    /// <summary>
    /// Neither flag is written, so only the fact of a change can be seen.
    /// </summary>
    public void OnConnectionChanged(bool isAvailable, bool isConnected) => Log.Add("connection-changed");

    public void OnPeersChanged() => Log.Add("peers-changed");

    /// <summary>
    /// The address is written before the name, the reverse of the parameters, which matches the
    /// "found" lines. Status and group ownership are left out.
    /// </summary>
    public void OnThisDeviceChanged(int status, string name, string address, bool isGroupOwner) => Log.Add($"this-device {address} {name}");

    public void OnDiscoveryChanged(int discoveryState) => Log.Add($"discovery {discoveryState}");

    public void OnDeviceFound(string address, string name) => Log.Add($"found {address} {name}");

    public void OnGroupFormed(bool isGroupOwner, string hostAddress) => Log.Add($"group-formed {isGroupOwner} {hostAddress}");

    public void OnPeerConnected(string address) => Log.Add($"peer-connected {address}");

    public void OnPeerDisconnected(string address) => Log.Add($"peer-disconnected {address}");

    public void OnConnectedToHost(string hostAddress, string localAddress) => Log.Add($"connected-to-host {hostAddress} {localAddress}");

    public void OnMessageReceived(string address, string message) => Log.Add($"message {address} {message}");

    public void OnConnectFailed(string address) => Log.Add($"connect-failed {address}");

    public void OnFailure(string action, int reason) => Log.Add($"failure {action} {reason}");

    public void OnError(string script, string method, string message) => Log.Add($"error {script} {method} {message}");
}
