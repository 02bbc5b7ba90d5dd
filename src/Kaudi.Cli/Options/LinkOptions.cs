/*
 * Parses the two commands that play over a local link, one hosting and one joining, into a single
 * type. ParseHost and ParseJoin each split the arguments with their own CommandSpec and share the
 * private Parse, whose flag decides whether the host-only values are read. The network choices go
 * into Settings, built from the defaults of LinkSettings; the rest stays on this object.
 */
using Kaudi.Core.Multiplayer;
using Kaudi.Core.Services;
using Kaudi.Links;

namespace Kaudi.Cli.Options;

/// <summary>The options of <c>link-host</c> and <c>link-join</c>.</summary>
public sealed class LinkOptions
{
    public const int MAX_SECONDS = 24 * 3600;

    /// <summary>
    /// These shared specs must stay above the two commands: static fields are initialised in
    /// textual order, and a command placed higher would take null entries into its list.
    /// </summary>
    private static readonly OptionSpec LINK = new("--link", "wifi|bluetooth", "the local link (default wifi)");
    private static readonly OptionSpec SEED = new("--seed", "S", "seed of this device's random source (default 1)");
    private static readonly OptionSpec LAN = new("--lan", null, "search and host on the local network instead of the loopback interface");
    private static readonly OptionSpec DISCOVERY_PORT = new("--discovery-port", "P", "first UDP port of the search range (default " + SettingsKeys.LinkDiscoveryPort.Default + ")");
    private static readonly OptionSpec DISCOVERY_PORTS = new("--discovery-ports", "N", "ports in the search range, 1 to 64 (default 8)");
    private static readonly OptionSpec GROUP = new("--group", "NAME", "only devices of the same group name meet (default none)");
    private static readonly OptionSpec SPEED = new("--speed", "X", "game seconds per real second, 1 to 20 (default 8)");
    private static readonly OptionSpec TIMEOUT = new("--timeout", "S", "real seconds before the run gives up (default 900)");

    public static readonly CommandSpec HOST_COMMAND = new(
        "link-host",
        "Hosts a match over a local link and starts it when the other devices have joined; a computer player plays this device's seat. Prints one line per game: the variant, the seed, the state hash and the ranking; \"playing\" goes to standard error when the game starts.",
        [
            LINK,
            new("--devices", "K", "devices of the match, this one included, 2 to 6 (default 2)"),
            new("--variant", "V", "game variant 0 to 5 (default 3); five or six devices play variant 5"),
            SEED, LAN,
            new("--port", "P", "TCP port of the host (default 28363 for wifi, 28364 for bluetooth; 0 any free one)"),
            DISCOVERY_PORT, DISCOVERY_PORTS, GROUP, SPEED, TIMEOUT,
        ]);

    public static readonly CommandSpec JOIN_COMMAND = new(
        "link-join",
        "Joins the first host found over a local link; a computer player plays this device's seat. Prints one line per game like link-host.",
        [LINK, SEED, LAN, DISCOVERY_PORT, DISCOVERY_PORTS, GROUP, SPEED, TIMEOUT]);

    public Technology Link { get; private init; } = Technology.Wifi;

    /// <summary>Devices of the match when hosting; 0 when joining.</summary>
    public int Devices { get; private init; }

    /// <summary>
    /// Fixed at 3 when joining, since that command has no such option.
    /// </summary>
    public int Variant { get; private init; } = 3;

    public int Seed { get; private init; } = 1;

    public int Speed { get; private init; } = 8;

    public int TimeoutSeconds { get; private init; } = 900;

    public LinkSettings Settings { get; private init; } = new();

    public static LinkOptions ParseHost(IReadOnlyList<string> args) => Parse(HOST_COMMAND.Parse(args), true);

    public static LinkOptions ParseJoin(IReadOnlyList<string> args) => Parse(JOIN_COMMAND.Parse(args), false);

    private static LinkOptions Parse(ParsedArguments parsed, bool host)
    {
        // An absent option and "wifi" are the same case; the match is exact, so "WiFi" is refused.
        var link = parsed.Text("--link") switch
        {
            null or "wifi" => Technology.Wifi,
            "bluetooth" => Technology.Bluetooth,
            var other => throw new OptionsException($"--link must be wifi or bluetooth, not '{other}'"),
        };
        var defaults = new LinkSettings();
        // -1 means no port was given. It has to lie outside the accepted range, as 0 is a valid
        // request for any free port; Int returns the absent value without a range check.
        var port = host ? parsed.Int("--port", 0, 65535, -1) : -1;
        // Read before the first port, because it limits that one: the whole search range must end
        // by 65535. With 8 ports the highest first port is 65528, and 65528 + 7 = 65535.
        var ports = parsed.Int("--discovery-ports", 1, SettingsKeys.MAX_DISCOVERY_PORTS, defaults.DiscoveryPortCount);
        // Only the port of the chosen link is replaced: --port 4000 with bluetooth changes
        // BluetoothHostPort and leaves WifiHostPort at its default. Members not listed here keep
        // the values of the defaults.
        var settings = defaults with
        {
            UseLan = parsed.Has("--lan"),
            DiscoveryPort = parsed.Int("--discovery-port", 1, 65536 - ports, defaults.DiscoveryPort),
            DiscoveryPortCount = ports,
            Group = Group(parsed.Text("--group") ?? ""),
            WifiHostPort = link == Technology.Wifi && port >= 0 ? port : defaults.WifiHostPort,
            BluetoothHostPort = link == Technology.Bluetooth && port >= 0 ? port : defaults.BluetoothHostPort,
        };
        return new LinkOptions
        {
            Link = link,
            Devices = host ? parsed.Int("--devices", 2, 6, 2) : 0,
            Variant = host ? parsed.Int("--variant", 0, 5, 3) : 3,
            Seed = parsed.Int("--seed", int.MinValue, int.MaxValue, 1),
            Speed = parsed.Int("--speed", 1, 20, 8),
            TimeoutSeconds = parsed.Int("--timeout", 1, MAX_SECONDS, 900),
            Settings = settings,
        };
    }

    /// <summary>
    /// An absent --group arrives as an empty string and passes through the same check as a given
    /// name.
    /// </summary>
    private static string Group(string name) => LinkSettings.IsGroupName(name)
        ? name
        : throw new OptionsException("--group takes up to " + SettingsKeys.MAX_LINK_GROUP_LENGTH + " letters, digits, '-', '_' or '.'");
}
