namespace Kaudi.Core.Multiplayer.Links;

/// <summary>
/// The Wi-Fi Direct layer the Wi-Fi Direct link drives: the radio, peer search, group forming, one
/// socket per client on the host's port, and whole message texts. It reports through the callback
/// given to <see cref="Initialize"/>, from threads of its own.
/// </summary>
public interface IWifiP2pPlugin : ILinkSendPlugin
{
    void Initialize(IWifiP2pPluginCallback callback);

    void EnableWifi();

    void DiscoverPeers();

    void StopDiscovery();

    void Connect(string address);

    void CreateGroup();

    void RemoveGroup();

    void StartHost(int port);

    void StopAcceptingNewConnectionsOnHost();

    void HostCloseConnection(string address);

    void HostRemoveConnection(string address);

    void StartClient(string address, int port);

    void Disconnect();

    void CancelConnect();

    void RestartWifi();

    void OnPause();

    void OnResume();

    /// <summary>Closes every connection and forgets the callback.</summary>
    void Clear();
}
