/*
 * Replaces the device's Bluetooth layer in the lobby tests. Commands just add a line to Calls, in
 * the order they come, and queries return properties that a test can set beforehand. No command
 * raises a callback or changes a property, so the test has to play the layer's answer through
 * Callback.
 */
using Kaudi.Core.Multiplayer.Links;

namespace Kaudi.Core.Tests.Multiplayer.Links;

/// <summary>A Bluetooth layer that records every call and lets a test make every callback.</summary>
internal sealed class FakeBluetoothPlugin : IBluetoothPlugin
{
    public List<string> Calls { get; } = [];

    /// <summary>
    /// Null until Initialize has run; a second Initialize replaces it, so a test that needs the old
    /// one must keep it first.
    /// </summary>
    public IBluetoothPluginCallback Callback { get; private set; } = null!;

    public bool Available { get; set; } = true;

    /// <summary>
    /// With this default the lobby opens without asking to enable Bluetooth.
    /// </summary>
    public int State { get; set; } = 12;

    public int ScanMode { get; set; } = 21;

    public string Address { get; set; } = "11111111-1111-4111-8111-111111111111";

    public string Name { get; set; } = "this";

    public bool NeedsPermission { get; set; }

    public void Initialize(IBluetoothPluginCallback callback, string serviceName, string serviceUuid) => Callback = callback;

    public bool IsAvailable() => Available;

    public int GetState() => State;

    public int GetScanMode() => ScanMode;

    /// <summary>
    /// Stays false even after DiscoverDevices; a running search is played through the callbacks.
    /// </summary>
    public bool IsDiscovering() => false;

    public string GetAddress() => Address;

    public string GetName() => Name;

    public void RequestEnable() => Calls.Add("requestEnable");

    public void RequestDiscoverable(int seconds) => Calls.Add("requestDiscoverable " + seconds);

    public void QueryPairedDevices() => Calls.Add("queryPairedDevices");

    public void DiscoverDevices() => Calls.Add("discoverDevices");

    public void CancelDiscovery() => Calls.Add("cancelDiscovery");

    public void StartHost() => Calls.Add("startHost");

    public void StopAcceptingNewConnectionsOnHost() => Calls.Add("stopAccepting");

    public void HostCloseConnection(string address) => Calls.Add("hostCloseConnection " + address);

    public void HostRemoveConnection(string address) => Calls.Add("hostRemoveConnection " + address);

    public void CancelHost() => Calls.Add("cancelHost");

    public void StartClient(string address) => Calls.Add("startClient " + address);

    public void CancelClient() => Calls.Add("cancelClient");

    public void SendMessageToAll(string message) => Calls.Add("sendToAll");

    /// <summary>
    /// Records the addresses joined by commas, without the message text.
    /// </summary>
    public void SendMessage(string[] addresses, string message) => Calls.Add("send " + string.Join(",", addresses));

    public bool DoNeedLocationPermission() => NeedsPermission;

    public void RequestLocationPermission() => Calls.Add("requestLocationPermission");

    public void Clear() => Calls.Add("clear");
}
