/*
 * Turns each plugin callback into one text line in Log, where a test waits for it by prefix.
 * CallbackLog compares from the start of the line, so the first word and the order of the
 * arguments are what the tests depend on. Changing either here makes waits elsewhere time out.
 */
using Kaudi.Core.Multiplayer.Links;

namespace Kaudi.Links.Tests.Plugins;

/// <summary>Writes each callback as one line ("name arg arg") for a test to wait for.</summary>
public sealed class BluetoothCallbackRecorder : IBluetoothPluginCallback
{
    public CallbackLog Log { get; } = new();

    public void OnStateChanged(int state, int previousState) => Log.Add($"state {state} {previousState}");

    public void OnScanModeChanged(int scanMode, int previousScanMode) => Log.Add($"scan-mode {scanMode} {previousScanMode}");

    /// <summary>
    /// Both values are dropped, so a test can wait for the change but not check its states.
    /// </summary>
    public void OnConnectionStateChanged(int connectionState, int previousConnectionState) => Log.Add("connection-state");

    public void OnDiscoveryStarted() => Log.Add("discovery-started");

    public void OnDiscoveryFinished() => Log.Add("discovery-finished");

    public void OnDeviceFound(string address, string name) => Log.Add($"found {address} {name}");

    public void OnQueryPairedDevice(string address, string name) => Log.Add($"paired {address} {name}");

    /// <summary>
    /// The prefix "connected" also fits "connected-to-host" lines, so a wait for the short word
    /// accepts either.
    /// </summary>
    public void OnDeviceConnected(string address, string name) => Log.Add($"connected {address} {name}");

    public void OnDeviceDisconnected(string address) => Log.Add($"disconnected {address}");

    public void OnConnectedToHost(string address, string name) => Log.Add($"connected-to-host {address} {name}");

    public void OnMessageReceived(string address, string message) => Log.Add($"message {address} {message}");

    public void OnConnectFailed(string address) => Log.Add($"connect-failed {address}");

    public void OnError(string script, string method, string message) => Log.Add($"error {script} {method} {message}");
}
