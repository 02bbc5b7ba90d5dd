/*
 * Checks how FrameDecoder cuts a byte stream into frames and refuses bytes that are none. A frame
 * is a four-byte big-endian length, one kind byte and UTF-8 text, and the length counts the kind
 * byte too. Tests push bytes, then call TryRead until it returns false.
 */
using System.Buffers.Binary;
using Kaudi.Links.Transport;

namespace Kaudi.Links.Tests.Transport;

public class FrameDecoderTests
{
    private const int LIMIT = 1024;

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(10_000)]
    public void FramesComeOutWholeWhateverPiecesTheBytesArriveIn(int pieceSize)
    {
        // Covers an empty text, three-byte characters that small pieces cut in the middle, and a
        // text exactly at the limit. The largest piece size exceeds the whole stream, so one push
        // must then yield all four frames.
        var texts = new[] { "<m><_t>31</_t></m>", "", "खेल की किस्म", new string('x', LIMIT) };
        var bytes = texts.SelectMany(t => FrameCodec.Encode(FrameKind.Message, t, LIMIT)).ToArray();
        var decoder = new FrameDecoder(LIMIT);
        var read = new List<string>();
        for (var i = 0; i < bytes.Length; i += pieceSize)
        {
            decoder.Push(bytes.AsSpan(i, Math.Min(pieceSize, bytes.Length - i)));
            while (decoder.TryRead(out var frame))
            {
                Assert.Equal(FrameKind.Message, frame.Kind);
                read.Add(frame.Text);
            }
        }

        Assert.Equal(texts, read);
        Assert.Equal(0, decoder.Pending);
    }

    /// <summary>
    /// As the length includes the kind byte, LIMIT + 1 is the largest allowed and LIMIT + 2 the
    /// first refused. In the last case 0xC3 opens a two-byte character that 0x28 cannot continue.
    /// </summary>
    public static TheoryData<byte[], string> Malformed => new()
    {
        { Header(uint.MaxValue, 4), "frame-too-large" },
        { Header(LIMIT + 2, 4), "frame-too-large" },
        { Header(0, 4), "frame-empty" },
        { [.. Header(2, 99), 65], "frame-kind-unknown" },
        { [.. Header(3, 4), 0xC3, 0x28], "frame-not-utf8" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void BytesThatAreNoFrameAreRefusedWithTheirFault(byte[] bytes, string fault)
    {
        var decoder = new FrameDecoder(LIMIT);
        decoder.Push(bytes);

        var e = Assert.Throws<FrameFormatException>(() => decoder.TryRead(out _));
        Assert.StartsWith(fault, e.Message);
    }

    [Fact]
    public void AHugeLengthIsRefusedBeforeItsBytesArrive()
    {
        var decoder = new FrameDecoder(LIMIT);
        decoder.Push(Header(100_000_000, 4));

        Assert.Throws<FrameFormatException>(() => decoder.TryRead(out _));
        // The five header bytes stay pending: refusing a frame does not consume it.
        Assert.Equal(5, decoder.Pending);
    }

    [Fact]
    public void ATextOverTheLimitIsNotEncoded()
    {
        Assert.Throws<ArgumentException>(() => FrameCodec.Encode(FrameKind.Message, new string('a', LIMIT + 1), LIMIT));
    }

    private static byte[] Header(uint length, byte kind)
    {
        var bytes = new byte[5];
        BinaryPrimitives.WriteUInt32BigEndian(bytes, length);
        bytes[4] = kind;
        return bytes;
    }
}
