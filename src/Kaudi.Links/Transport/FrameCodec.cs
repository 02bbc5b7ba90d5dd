using System.Buffers.Binary;
using System.Text;

namespace Kaudi.Links.Transport;

/// <summary>
/// The frame layout: a 4-byte big-endian length of what follows, one kind byte, then the text in
/// UTF-8. Texts are limited to <see cref="LinkSettings.MaxFrameBytes"/> bytes.
/// </summary>
public static class FrameCodec
{
    public const int HEADER_BYTES = 5;

    /// <summary>UTF-8 that refuses malformed bytes instead of replacing them.</summary>
    public static readonly UTF8Encoding STRICT_UTF8 = new(false, true);

    public static byte[] Encode(FrameKind kind, string text, int maxTextBytes)
    {
        var length = STRICT_UTF8.GetByteCount(text);
        if (length > maxTextBytes)
        {
            throw new ArgumentException($"frame-too-large;length-{length};limit-{maxTextBytes}", nameof(text));
        }

        var bytes = new byte[HEADER_BYTES + length];
        BinaryPrimitives.WriteUInt32BigEndian(bytes, (uint)(length + 1));
        bytes[4] = (byte)kind;
        STRICT_UTF8.GetBytes(text, 0, text.Length, bytes, HEADER_BYTES);
        return bytes;
    }
}
