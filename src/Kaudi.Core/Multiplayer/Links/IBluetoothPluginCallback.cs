namespace Kaudi.Core.Multiplayer.Links;

/// <summary>What the Bluetooth layer reports; it may call from any thread.</summary>
public interface IBluetoothPluginCallback
{
    void OnStateChanged(int state, int previousState);

    void OnScanModeChanged(int scanMode, int previousScanMode);

    void OnConnectionStateChanged(int connectionState, int previousConnectionState);

    void OnDiscoveryStarted();

    void OnDiscoveryFinished();

    void OnDeviceFound(string address, string name);

    void OnQueryPairedDevice(string address, string name);

    /// <summary>On the host: a client connected.</summary>
    void OnDeviceConnected(string address, string name);

    void OnDeviceDisconnected(string address);

    /// <summary>On a joining device: the connection to the host stands.</summary>
    void OnConnectedToHost(string address, string name);

    void OnMessageReceived(string address, string message);

    void OnConnectFailed(string address);

    void OnError(string script, string method, string message);
}
