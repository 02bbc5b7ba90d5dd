/*
 * Forwards the plug-in's callbacks to the Wi-Fi Direct link by queueing them with the app, one
 * action per callback. Each instance belongs to one plug-in object, which lets Post tell callbacks
 * of the current object from late ones of an earlier object. Some arguments the link doesn't use
 * are left out on the way.
 */
namespace Kaudi.Core.Multiplayer.Links;

/// <summary>
/// Brings the Wi-Fi Direct layer's callbacks, made on its own threads, onto the frame loop in the
/// order they were made. A callback of a plug-in object the link has released is dropped.
/// </summary>
internal sealed class QueuedWifiP2pCallback(KaudiApp app, WifiP2p link, IWifiP2pPlugin plugin) : IWifiP2pPluginCallback
{
    /// <summary>
    /// This form says nothing about Wi-Fi Direct support; null tells the link to leave its support
    /// flag as it is.
    /// </summary>
    public void OnInitialized(int wifiState) => Post(() => link.OnInitialized(wifiState, null));

    public void OnInitialized(int wifiState, bool p2pSupported) => Post(() => link.OnInitialized(wifiState, p2pSupported));

    public void OnWifiStateChanged(int state, int previousState) => Post(() => link.OnWifiStateChanged(state, previousState));

    public void OnStateChanged(int state) => Post(() => link.OnStateChanged(state));

    /// <summary>
    /// Ignored: the link follows group formation and single peers instead.
    /// </summary>
    public void OnConnectionChanged(bool isAvailable, bool isConnected)
    {
    }

    public void OnPeersChanged() => Post(link.OnPeersChanged);

    public void OnThisDeviceChanged(int status, string name, string address, bool isGroupOwner) => Post(() => link.OnThisDeviceChanged(name, address));

    public void OnDiscoveryChanged(int discoveryState) => Post(() => link.OnDiscoveryChanged(discoveryState));

    public void OnDeviceFound(string address, string name) => Post(() => link.OnDeviceFound(address, name));

    public void OnGroupFormed(bool isGroupOwner, string hostAddress) => Post(() => link.OnGroupFormed(isGroupOwner, hostAddress));

    public void OnPeerConnected(string address) => Post(() => link.OnPeerConnected(address));

    public void OnPeerDisconnected(string address) => Post(() => link.OnPeerDisconnected(address));

    public void OnConnectedToHost(string hostAddress, string localAddress) => Post(() => link.OnConnectedToHost(hostAddress, localAddress));

    public void OnMessageReceived(string address, string message) => Post(() => link.OnMessageReceived(address, message));

    public void OnConnectFailed(string address) => Post(link.OnConnectFailed);

    public void OnFailure(string action, int reason) => Post(() => link.OnFailure(action, reason));

    public void OnError(string script, string method, string message) => Post(() => link.OnError(script, method, message));

    /// <summary>
    /// Whether the plug-in is still current is decided on the frame loop, not on the calling
    /// thread, so a release between queueing and running also counts.
    /// </summary>
    private void Post(Action action) => app.Post(() =>
    {
        if (link.IsCurrent(plugin))
        {
            action();
        }
    });
}
