using Kaudi.Core;
using Kaudi.Core.Services;
using Kaudi.Links.Plugins;

namespace Kaudi.Links;

/// <summary>
/// Gives an app its Bluetooth and Wi-Fi Direct layers over the local network, with one simulated
/// adapter and one simulated radio for the app's whole run. The participant id is this installation's
/// (kept in the store); the device name is the computer's name with the id's first characters, so
/// several instances on one computer tell apart. What a connection that never joined sends wrong is
/// reported quietly: a stranger on the port neither interrupts the player nor counts as a radio problem.
/// </summary>
public sealed class LocalLinks
{
    private readonly KaudiApp mApp;
    private readonly LinkSettings? mFixedSettings;

    private LocalLinks(KaudiApp app, LinkSettings? fixedSettings, string participantId, string deviceName)
    {
        mApp = app;
        mFixedSettings = fixedSettings;
        this.participantId = participantId;
        this.deviceName = deviceName;
    }

    /// <summary>The settings given at install, or else those in the app's store now (the lobby's LAN switch writes there).</summary>
    public LinkSettings settings => mFixedSettings ?? LinkSettings.Load(mApp.Prefs);

    public string participantId { get; }

    public string deviceName { get; }

    public SimulatedBluetoothAdapter bluetoothAdapter { get; } = new();

    public SimulatedWifiRadio wifiRadio { get; } = new();

    /// <summary>Sets the app's plug-in factories; unless settings are given, each plug-in reads them from the app's store when it is made.</summary>
    public static LocalLinks Install(KaudiApp app, LinkSettings? settings = null, string? deviceName = null)
    {
        var id = ParticipantIdentity.Load(app.Prefs);
        var links = new LocalLinks(app, settings, id, deviceName ?? Environment.MachineName + "-" + id[..4]);
        void Quietly(string script, string method, string message) => app.Post(() => Error.Report(script, method, message, false));
        app.BluetoothPlugins = () => new SocketBluetoothPlugin(links.settings, links.bluetoothAdapter, links.participantId, links.deviceName, Quietly);
        app.WifiP2pPlugins = () => new SocketWifiP2pPlugin(links.settings, links.wifiRadio, links.participantId, links.deviceName, Quietly);
        return links;
    }
}
