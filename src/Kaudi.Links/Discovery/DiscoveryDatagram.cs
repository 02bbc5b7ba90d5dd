/*
 * Builds and parses the UDP texts that DiscoverySearch and DiscoveryResponder exchange: UTF-8
 * fields joined by line breaks, the first naming the message type and version. Each reader first
 * checks size and encoding through TryText, then matches the exact field layout. A datagram that
 * fails yields false, not an exception, so the receive loops simply go on.
 */
using System.Globalization;
using System.Text;

namespace Kaudi.Links.Discovery;

/// <summary>
/// The texts of the search: a probe ("search" every host that is visible, or "locate" one host by its
/// participant id) and a host's answer with its TCP port. Anything else is ignored.
/// </summary>
public static class DiscoveryDatagram
{
    public const string PROBE = "kaudi-probe/1";
    public const string ANSWER = "kaudi-host/1";
    public const string SEARCH = "search";
    public const string LOCATE = "locate";
    /// <summary>
    /// Receivers use a buffer one byte larger, so an oversized datagram shows as too long.
    /// </summary>
    public const int MAX_BYTES = 1024;
    /// <summary>
    /// 200 chars take at most 600 UTF-8 bytes, leaving 424 of the 1024 for the other fields.
    /// </summary>
    private const int MAX_NAME_CHARS = 200;

    public static byte[] Probe(string link, string kind, string target) =>
        Encoding.UTF8.GetBytes(string.Join('\n', PROBE, link, kind, target));

    public static byte[] Answer(string link, string hostId, int port, string hostName)
    {
        var name = hostName.Length > MAX_NAME_CHARS ? hostName[..MAX_NAME_CHARS] : hostName;
        return Encoding.UTF8.GetBytes(string.Join('\n', ANSWER, link, hostId, port.ToString(CultureInfo.InvariantCulture), name));
    }

    public static bool TryReadProbe(ReadOnlySpan<byte> bytes, out string link, out string kind, out string target)
    {
        link = kind = target = "";
        if (!TryText(bytes, out var text) || text.Split('\n') is not [PROBE, var l, var k, var t] || k is not (SEARCH or LOCATE))
        {
            return false;
        }

        (link, kind, target) = (l, k, t);
        return true;
    }

    public static bool TryReadAnswer(ReadOnlySpan<byte> bytes, out string link, out string hostId, out int port, out string hostName)
    {
        link = hostId = hostName = "";
        port = 0;
        // The limit of 5 leaves any line breaks in the host name, which is why it comes last.
        // NumberStyles.None accepts digits only, so "+80" or " 80" fails.
        if (!TryText(bytes, out var text) || text.Split('\n', 5) is not [ANSWER, var l, var id, var p, var name]
            || !ParticipantIdentity.IsValid(id)
            || !int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out port) || port is < 1 or > 65535)
        {
            return false;
        }

        (link, hostId, hostName) = (l, id, name);
        return true;
    }

    private static bool TryText(ReadOnlySpan<byte> bytes, out string text)
    {
        text = "";
        if (bytes.Length > MAX_BYTES)
        {
            return false;
        }

        try
        {
            text = Transport.FrameCodec.STRICT_UTF8.GetString(bytes);
            return true;
        }
        catch (ArgumentException)
        {
            // A strict decoder reports malformed bytes with DecoderFallbackException, which is an
            // ArgumentException.
            return false;
        }
    }
}
