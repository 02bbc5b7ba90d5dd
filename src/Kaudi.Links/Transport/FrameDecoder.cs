using System.Buffers.Binary;

namespace Kaudi.Links.Transport;

/// <summary>
/// Turns the bytes of one connection, in whatever pieces they arrive, back into whole frames. A length
/// above the limit, an unknown kind or text that is not UTF-8 is a <see cref="FrameFormatException"/>;
/// the decoder is then of no further use, and neither is the connection.
/// </summary>
public sealed class FrameDecoder
{
    private readonly int mMaxTextBytes;
    private byte[] mBuffer = new byte[256];
    private int mStart;
    private int mEnd;

    public FrameDecoder(int maxTextBytes)
    {
        mMaxTextBytes = maxTextBytes;
    }

    /// <summary>Bytes received but not yet part of a whole frame.</summary>
    public int Pending => mEnd - mStart;

    public void Push(ReadOnlySpan<byte> bytes)
    {
        if (mBuffer.Length - mEnd < bytes.Length)
        {
            Compact(bytes.Length);
        }

        bytes.CopyTo(mBuffer.AsSpan(mEnd));
        mEnd += bytes.Length;
    }

    public bool TryRead(out Frame frame)
    {
        frame = default;
        if (Pending < 4)
        {
            return false;
        }

        var length = BinaryPrimitives.ReadUInt32BigEndian(mBuffer.AsSpan(mStart, 4));
        if (length == 0)
        {
            throw new FrameFormatException("frame-empty");
        }

        if (length - 1 > (uint)mMaxTextBytes)
        {
            throw new FrameFormatException($"frame-too-large;length-{length};limit-{mMaxTextBytes}");
        }

        if (Pending < 4 + length)
        {
            return false;
        }

        var kind = (FrameKind)mBuffer[mStart + 4];
        if (!Enum.IsDefined(kind))
        {
            throw new FrameFormatException($"frame-kind-unknown;kind-{(byte)kind}");
        }

        string text;
        try
        {
            text = FrameCodec.STRICT_UTF8.GetString(mBuffer, mStart + FrameCodec.HEADER_BYTES, (int)length - 1);
        }
        catch (ArgumentException e)
        {
            throw new FrameFormatException("frame-not-utf8", e);
        }

        mStart += 4 + (int)length;
        if (mStart == mEnd)
        {
            mStart = mEnd = 0;
        }

        frame = new Frame(kind, text);
        return true;
    }

    private void Compact(int incoming)
    {
        var pending = Pending;
        var needed = pending + incoming;
        var target = mBuffer.Length >= needed ? mBuffer : new byte[Math.Max(needed, mBuffer.Length * 2)];
        Buffer.BlockCopy(mBuffer, mStart, target, 0, pending);
        mBuffer = target;
        mStart = 0;
        mEnd = pending;
    }
}
