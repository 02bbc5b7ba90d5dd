using Kaudi.Core.Services;
using Kaudi.Engine.Storage;

namespace Kaudi.Links;

/// <summary>
/// Where the local links listen and search, read from the store. By default everything stays on the
/// loopback interface, so several instances on one computer find each other; <see cref="UseLan"/>
/// opens the host and the search to the local network.
/// </summary>
public sealed record LinkSettings
{
    /// <summary>Search and host on the local network instead of the loopback interface.</summary>
    public bool UseLan { get; init; }

    /// <summary>First UDP port of the range a host answers searches on.</summary>
    public int DiscoveryPort { get; init; } = SettingsKeys.LinkDiscoveryPort.Default;

    /// <summary>Ports in the search range: each host on a computer takes the first free one.</summary>
    public int DiscoveryPortCount { get; init; } = SettingsKeys.LinkDiscoveryPortCount.Default;

    /// <summary>TCP port of a Wi-Fi Direct host; 0 takes any free port (the search tells it).</summary>
    public int WifiHostPort { get; init; } = SettingsKeys.LinkWifiHostPort.Default;

    /// <summary>TCP port of a Bluetooth host; 0 takes any free port.</summary>
    public int BluetoothHostPort { get; init; } = SettingsKeys.LinkBluetoothHostPort.Default;

    /// <summary>Largest text a frame may carry, in UTF-8 bytes.</summary>
    public int MaxFrameBytes { get; init; } = SettingsKeys.LinkMaxFrameBytes.Default;

    /// <summary>Only devices with the same group name find and join each other (empty: the common group).</summary>
    public string Group { get; init; } = "";

    /// <summary>The name a link goes by on the wire: the link's own name and the group.</summary>
    public string LinkName(string link) => Group.Length == 0 ? link : link + "#" + Group;

    /// <summary>How long a device search runs.</summary>
    public float DiscoverySeconds { get; init; } = SettingsKeys.LinkDiscoverySeconds.Default;

    /// <summary>Time a new connection has to introduce itself, and a client to be answered.</summary>
    public float JoinTimeoutSeconds { get; init; } = 5f;

    /// <summary>The settings in the store; an entry out of its range, or a group name that is not one, reads as its default.</summary>
    public static LinkSettings Load(PrefsStore prefs)
    {
        var group = SettingsKeys.LinkGroup.Read(prefs);
        return new LinkSettings
        {
            UseLan = SettingsKeys.LinkUseLan.Read(prefs),
            DiscoveryPort = SettingsKeys.LinkDiscoveryPort.Read(prefs),
            DiscoveryPortCount = SettingsKeys.LinkDiscoveryPortCount.Read(prefs),
            WifiHostPort = SettingsKeys.LinkWifiHostPort.Read(prefs),
            BluetoothHostPort = SettingsKeys.LinkBluetoothHostPort.Read(prefs),
            MaxFrameBytes = SettingsKeys.LinkMaxFrameBytes.Read(prefs),
            DiscoverySeconds = SettingsKeys.LinkDiscoverySeconds.Read(prefs),
            Group = IsGroupName(group) ? group : SettingsKeys.LinkGroup.Default,
        };
    }

    /// <summary>
    /// A group name goes into the search's and the join's texts, whose fields are split by line
    /// breaks and whose link name ends at '#': letters, digits, '-', '_' and '.' only.
    /// </summary>
    public static bool IsGroupName(string name) =>
        name.Length <= SettingsKeys.MAX_LINK_GROUP_LENGTH && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.');
}
