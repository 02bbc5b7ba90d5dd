using System.Buffers;
using System.Text.Json;

namespace Kaudi.Core.Replays;

/// <summary>
/// Writes the trace: one JSON object per line, in the order they are written. Whole lines go to the
/// stream in blocks; when a block cannot be written (a full disk), the stream is cut back to the last
/// whole block, so what is on disk stays a valid trace, and the error goes to the caller.
/// </summary>
public sealed class TraceWriter : IDisposable
{
    private const int BLOCK_BYTES = 1 << 16;

    private readonly Stream mStream;
    private readonly ArrayBufferWriter<byte> mPending = new(BLOCK_BYTES * 2);
    private readonly Utf8JsonWriter mWriter;
    private long mWritten;
    private bool mFailed;

    public TraceWriter(Stream stream)
    {
        mStream = stream;
        mWriter = new Utf8JsonWriter(mPending);
    }

    /// <summary>Starts a line's object; the caller writes its fields and then calls <see cref="EndLine"/>.</summary>
    public Utf8JsonWriter BeginLine(string kind)
    {
        mWriter.WriteStartObject();
        mWriter.WriteString("e", kind);
        return mWriter;
    }

    public void EndLine()
    {
        mWriter.WriteEndObject();
        mWriter.Flush();
        mWriter.Reset();
        mPending.GetSpan(1)[0] = (byte)'\n';
        mPending.Advance(1);
        if (mPending.WrittenCount >= BLOCK_BYTES)
        {
            WritePending();
        }
    }

    /// <summary>Adds whole lines written by another trace writer (a game played on another thread).</summary>
    public void Append(ReadOnlySpan<byte> lines)
    {
        lines.CopyTo(mPending.GetSpan(lines.Length));
        mPending.Advance(lines.Length);
        if (mPending.WrittenCount >= BLOCK_BYTES)
        {
            WritePending();
        }
    }

    /// <summary>Writes the whole lines held so far to the stream.</summary>
    public void Flush()
    {
        if (!mFailed)
        {
            WritePending();
        }
    }

    public void Dispose()
    {
        mWriter.Dispose();
        if (!mFailed)
        {
            WritePending();
        }
    }

    private void WritePending()
    {
        try
        {
            mStream.Write(mPending.WrittenSpan);
            mStream.Flush();
            mWritten += mPending.WrittenCount;
            mPending.Clear();
        }
        catch (IOException)
        {
            mFailed = true;
            CutBack();
            throw;
        }
    }

    private void CutBack()
    {
        try
        {
            if (mStream.CanSeek)
            {
                mStream.SetLength(mWritten);
            }
        }
        catch (IOException)
        {
            // Nothing more can be done for a stream that refuses even this.
        }
    }
}
