using System.Text.Json;

namespace Kaudi.Cli.Tracing;

/// <summary>Writes the trace: one JSON object per line, in the order they are written.</summary>
public sealed class TraceWriter : IDisposable
{
    private readonly Stream mStream;
    private readonly Utf8JsonWriter mWriter;

    public TraceWriter(Stream stream)
    {
        mStream = stream;
        mWriter = new Utf8JsonWriter(stream);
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
        mStream.WriteByte((byte)'\n');
    }

    public void Dispose()
    {
        mWriter.Dispose();
        mStream.Flush();
    }
}
