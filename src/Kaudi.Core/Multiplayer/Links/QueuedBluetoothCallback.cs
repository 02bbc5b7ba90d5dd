/*
 * Wraps each plug-in callback in an action and hands it to the app's queue through Post, which
 * calls the link only while it still holds the plug-in object given to the constructor. The
 * Bluetooth link can thus keep its state without locks for these calls. Connection state changes
 * are ignored, and a failed connect is passed on without its address.
 */
namespace Kaudi.Core.Multiplayer.Links;

/// <summary>
/// Brings the Bluetooth layer's callbacks, made on its own threads, onto the frame loop in the order
/// they were made. A callback of a plug-in object the link has released is dropped.
/// </summary>
internal sealed class QueuedBluetoothCallback(KaudiApp app, Bluetooth link, IBluetoothPlugin plugin) : IBluetoothPluginCallback
{
    public void OnStateChanged(int state, int previousState) => Post(() => link.OnStateChanged(state, previousState));

    public void OnScanModeChanged(int scanMode, int previousScanMode) => Post(() => link.OnScanModeChanged(scanMode, previousScanMode));

    public void OnConnectionStateChanged(int connectionState, int previousConnectionState)
    {
    }

    public void OnDiscoveryStarted() => Post(link.OnDiscoveryStarted);

    public void OnDiscoveryFinished() => Post(link.OnDiscoveryFinished);

    public void OnDeviceFound(string address, string name) => Post(() => link.OnDeviceFound(address, name));

    public void OnQueryPairedDevice(string address, string name) => Post(() => link.OnQueryPairedDevice(address, name));

    public void OnDeviceConnected(string address, string name) => Post(() => link.OnDeviceConnected(address, name));

    public void OnDeviceDisconnected(string address) => Post(() => link.OnDeviceDisconnected(address));

    public void OnConnectedToHost(string address, string name) => Post(() => link.OnConnectedToHost(address, name));

    public void OnMessageReceived(string address, string message) => Post(() => link.OnMessageReceived(address, message));

    public void OnConnectFailed(string address) => Post(link.OnConnectFailed);

    public void OnError(string script, string method, string message) => Post(() => link.OnError(script, method, message));

    /// <summary>
    /// The check sits inside the queued action, so it is made when the action runs: a callback
    /// queued just before the link released its plug-in is dropped as well.
    /// </summary>
    private void Post(Action action) => app.Post(() =>
    {
        if (link.IsCurrent(plugin))
        {
            action();
        }
    });
}
