using Kaudi.Engine.Storage;

namespace Kaudi.Links;

/// <summary>
/// Where the local links listen and search, read from the store. By default everything stays on the
/// loopback interface, so several instances on one computer find each other; <see cref="UseLan"/>
/// opens the host and the search to the local network.
/// </summary>
public sealed record LinkSettings
{
    public const string KEY_USE_LAN = "link_use_lan";
    public const string KEY_DISCOVERY_PORT = "link_discovery_port";
    public const string KEY_DISCOVERY_PORT_COUNT = "link_discovery_port_count";
    public const string KEY_WIFI_HOST_PORT = "link_wifip2p_host_port";
    public const string KEY_BLUETOOTH_HOST_PORT = "link_bluetooth_host_port";
    public const string KEY_MAX_FRAME_BYTES = "link_max_frame_bytes";
    public const string KEY_DISCOVERY_SECONDS = "link_discovery_seconds";
    public const string KEY_GROUP = "link_group";

    public const int DEFAULT_DISCOVERY_PORT = 28360;
    public const int DEFAULT_WIFI_HOST_PORT = 28363;
    public const int DEFAULT_BLUETOOTH_HOST_PORT = 28364;

    /// <summary>Search and host on the local network instead of the loopback interface.</summary>
    public bool UseLan { get; init; }

    /// <summary>First UDP port of the range a host answers searches on.</summary>
    public int DiscoveryPort { get; init; } = DEFAULT_DISCOVERY_PORT;

    /// <summary>Ports in the search range: each host on a computer takes the first free one.</summary>
    public int DiscoveryPortCount { get; init; } = 8;

    /// <summary>TCP port of a Wi-Fi Direct host; 0 takes any free port (the search tells it).</summary>
    public int WifiHostPort { get; init; } = DEFAULT_WIFI_HOST_PORT;

    /// <summary>TCP port of a Bluetooth host; 0 takes any free port.</summary>
    public int BluetoothHostPort { get; init; } = DEFAULT_BLUETOOTH_HOST_PORT;

    /// <summary>Largest text a frame may carry, in UTF-8 bytes.</summary>
    public int MaxFrameBytes { get; init; } = 64 * 1024;

    /// <summary>Only devices with the same group name find and join each other (empty: the common group).</summary>
    public string Group { get; init; } = "";

    /// <summary>The name a link goes by on the wire: the link's own name and the group.</summary>
    public string LinkName(string link) => Group.Length == 0 ? link : link + "#" + Group;

    /// <summary>How long a device search runs.</summary>
    public float DiscoverySeconds { get; init; } = 3f;

    /// <summary>Time a new connection has to introduce itself, and a client to be answered.</summary>
    public float JoinTimeoutSeconds { get; init; } = 5f;

    public static LinkSettings Load(PrefsStore prefs)
    {
        var defaults = new LinkSettings();
        return new LinkSettings
        {
            UseLan = prefs.Load(KEY_USE_LAN, false),
            DiscoveryPort = prefs.Load(KEY_DISCOVERY_PORT, defaults.DiscoveryPort),
            DiscoveryPortCount = Math.Max(1, prefs.Load(KEY_DISCOVERY_PORT_COUNT, defaults.DiscoveryPortCount)),
            WifiHostPort = prefs.Load(KEY_WIFI_HOST_PORT, defaults.WifiHostPort),
            BluetoothHostPort = prefs.Load(KEY_BLUETOOTH_HOST_PORT, defaults.BluetoothHostPort),
            MaxFrameBytes = Math.Max(1024, prefs.Load(KEY_MAX_FRAME_BYTES, defaults.MaxFrameBytes)),
            DiscoverySeconds = Math.Max(0.2f, prefs.Load(KEY_DISCOVERY_SECONDS, defaults.DiscoverySeconds)),
            Group = prefs.Load(KEY_GROUP, ""),
        };
    }
}
