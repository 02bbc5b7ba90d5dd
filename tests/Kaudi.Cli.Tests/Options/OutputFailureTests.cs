/*
 * Makes the places the program writes to fail, and checks what is left behind and who hears of it.
 * FailingWriter stands in for standard output and is passed to Program.Run, which must turn the
 * exception into one error line and status 1. FullDisk sits under a TraceWriter used directly,
 * where the exception must reach the caller and the bytes already stored must still be readable as
 * whole lines.
 */
using System.Text;
using System.Text.Json;
using Kaudi.Core.Replays;

namespace Kaudi.Cli.Tests.Options;

public class OutputFailureTests
{
    /// <summary>
    /// With 3, the fourth WriteLine throws and three lines were taken. With int.MaxValue no line
    /// fails, so the ten games write ten lines and only the flush throws; a run that never flushed
    /// would wrongly end with status 0.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(int.MaxValue, true)]
    public void AStandardOutputThatCannotBeWrittenEndsTheRunWithOneLineAndStatusOne(int linesBeforeFailing, bool failsOnFlush)
    {
        var output = new FailingWriter(linesBeforeFailing, failsOnFlush);
        var error = new StringWriter();

        var status = Program.Run(["simulate", "--variant", "3", "--games", "10"], output, error);

        Assert.Equal(1, status);
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("error: the output could not be written", line, StringComparison.Ordinal);
        Assert.Equal(Math.Min(linesBeforeFailing, 10), output.Lines);
    }

    [Fact]
    public void ATraceOnAFullDiskKeepsOnlyWholeLinesAndTheErrorReachesTheCaller()
    {
        var disk = new FullDisk(capacity: 150_000);
        var writer = new TraceWriter(disk);
        var fullReached = Assert.Throws<IOException>(() =>
        {
            // The loop is only an upper bound: 100,000 lines hold far more than 150,000 bytes, so
            // the disk fills before it ends.
            for (var i = 0; i < 100_000; i++)
            {
                writer.BeginLine("throw").WriteNumber("n", i);
                writer.EndLine();
            }
        });
        // Disposed before the bytes are read, so whatever the writer does on closing is checked
        // too; a second exception here would fail the test. ToArray still works on a closed
        // MemoryStream.
        writer.Dispose();

        Assert.Contains("space", fullReached.Message, StringComparison.Ordinal);
        var text = Encoding.UTF8.GetString(disk.ToArray());
        Assert.NotEmpty(text);
        // The disk keeps part of the write that fails, so the text ends in a line break only if
        // the writer takes the torn line back.
        Assert.EndsWith("\n", text, StringComparison.Ordinal);
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        for (var i = 0; i < lines.Length; i++)
        {
            using var line = JsonDocument.Parse(lines[i]);
            // Numbers that match their index show that no line was lost or doubled before the cut.
            Assert.Equal(i, line.RootElement.GetProperty("n").GetInt32());
        }
    }

    /// <summary>Takes a number of lines, then fails; with <paramref name="failsOnFlush"/> it fails when flushed, as a buffered writer on a full device does.</summary>
    private sealed class FailingWriter(int linesBeforeFailing, bool failsOnFlush) : TextWriter
    {
        public int Lines { get; private set; }

        public override Encoding Encoding => Encoding.UTF8;

        public override void WriteLine(string? value)
        {
            if (Lines == linesBeforeFailing)
            {
                throw new IOException("Bad file descriptor");
            }

            Lines++;
        }

        public override void Flush()
        {
            if (failsOnFlush)
            {
                throw new IOException("No space left on device");
            }
        }
    }

    /// <summary>A stream in memory that takes a number of bytes and then fails as a full disk does, after taking part of the write.</summary>
    private sealed class FullDisk(int capacity) : MemoryStream
    {
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (Length + buffer.Length > capacity)
            {
                // With 149,990 bytes stored and 30 to write, the first 10 are kept before the
                // exception, which leaves a torn line unless the caller repairs it.
                base.Write(buffer[..(int)(capacity - Length)]);
                throw new IOException("No space left on device");
            }

            base.Write(buffer);
        }
    }
}
