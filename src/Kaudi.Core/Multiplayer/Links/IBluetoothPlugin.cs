namespace Kaudi.Core.Multiplayer.Links;

/// <summary>
/// The Bluetooth layer the Bluetooth link drives: adapter state, visibility, search, the paired list,
/// one listening host with a connection per client, and whole message texts. It reports through the
/// callback given to <see cref="Initialize"/>, from threads of its own.
/// </summary>
public interface IBluetoothPlugin : ILinkSendPlugin
{
    /// <summary>Binds the callback and the service every device of a match must share.</summary>
    void Initialize(IBluetoothPluginCallback callback, string serviceName, string serviceUuid);

    bool IsAvailable();

    /// <summary>The adapter state (10 off, 11 turning on, 12 on, 13 turning off); -1 without an adapter.</summary>
    int GetState();

    /// <summary>The scan mode (20 none, 21 connectable, 23 connectable and discoverable); -1 without an adapter.</summary>
    int GetScanMode();

    bool IsDiscovering();

    string GetAddress();

    string GetName();

    void RequestEnable();

    void RequestDiscoverable(int seconds);

    /// <summary>Answered by one <see cref="IBluetoothPluginCallback.OnQueryPairedDevice"/> per paired device.</summary>
    void QueryPairedDevices();

    void DiscoverDevices();

    void CancelDiscovery();

    void StartHost();

    void StopAcceptingNewConnectionsOnHost();

    void HostCloseConnection(string address);

    void HostRemoveConnection(string address);

    void CancelHost();

    void StartClient(string address);

    void CancelClient();

    bool DoNeedLocationPermission();

    void RequestLocationPermission();

    /// <summary>Closes every connection and forgets the callback.</summary>
    void Clear();
}
