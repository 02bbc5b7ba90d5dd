namespace Kaudi.Core.Multiplayer.Links;

/// <summary>What the Wi-Fi Direct layer reports; it may call from any thread.</summary>
public interface IWifiP2pPluginCallback
{
    /// <summary>Wi-Fi states: 0 disabling, 1 disabled, 2 enabling, 3 enabled, 4 unknown.</summary>
    void OnInitialized(int wifiState);

    void OnInitialized(int wifiState, bool p2pSupported);

    void OnWifiStateChanged(int state, int previousState);

    /// <summary>Wi-Fi Direct state: 1 disabled, 2 enabled.</summary>
    void OnStateChanged(int state);

    void OnConnectionChanged(bool isAvailable, bool isConnected);

    void OnPeersChanged();

    void OnThisDeviceChanged(int status, string name, string address, bool isGroupOwner);

    /// <summary>Discovery state: 1 stopped, 2 started.</summary>
    void OnDiscoveryChanged(int discoveryState);

    void OnDeviceFound(string address, string name);

    void OnGroupFormed(bool isGroupOwner, string hostAddress);

    /// <summary>On the host: a client's socket connected.</summary>
    void OnPeerConnected(string address);

    void OnPeerDisconnected(string address);

    /// <summary>On a joining device: the socket to the host stands.</summary>
    void OnConnectedToHost(string hostAddress, string localAddress);

    void OnMessageReceived(string address, string message);

    void OnConnectFailed(string address);

    /// <summary>A radio action failed; reasons: 0 error, 1 not supported, 2 busy.</summary>
    void OnFailure(string action, int reason);

    void OnError(string script, string method, string message);
}
