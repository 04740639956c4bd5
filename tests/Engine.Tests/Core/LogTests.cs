/*
 * Checks how the text log sink formats its lines and how it behaves when its output fails. A
 * writer whose flush throws stands in for a full disk, once as the log itself and once also as the
 * place for complaints, while a string writer captures what a working sink produces.
 */
using System.Text;
using Gatehold.Engine;

namespace Engine.Tests.Core;

public class LogTests
{
    /// <summary>What a log file on a full disk does: the text is taken, the flush that writes it fails.</summary>
    private sealed class FullDiskWriter : TextWriter
    {
        /// <summary>
        /// Counts attempts, including the failed ones, which shows whether the sink tries again.
        /// </summary>
        public int Flushes;
        public override Encoding Encoding => Encoding.UTF8;
        public override void Write(char value) { }
        public override void Flush()
        {
            Flushes++;
            throw new IOException("No space left on device : '/data/gatehold.log'");
        }
    }

    [Fact]
    public void A_log_that_cannot_be_written_says_so_once_and_the_game_plays_on()
    {
        var full = new FullDiskWriter();
        var complaints = new StringWriter();
        var sink = new TextLogSink(full, name: "/data/gatehold.log", complaints: complaints);
        using var capture = new LogCapture();
        Log.AddSink(sink);
        try
        {
            Log.Info("Gatehold starting");
            Log.Warning("second line");
            Log.Error("third line");
        }
        finally { Log.RemoveSink(sink); }

        Assert.True(sink.Failed);
        // Three lines were logged but only one flush was tried: after the first failure the sink
        // stops writing.
        Assert.Equal(1, full.Flushes);
        var said = complaints.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(["gatehold: the log cannot be written (No space left on device : '/data/gatehold.log'); nothing more goes there this run."], said);
        // the other sinks heard every line
        Assert.Equal(3, capture.Lines.Count);
    }

    [Fact]
    public void Standard_error_that_fails_too_is_left_quiet()
    {
        var sink = new TextLogSink(new FullDiskWriter(), complaints: new FullDiskWriter());
        // Both writers throw, so merely reaching the assertion proves that Write lets neither
        // exception out.
        sink.Write(LogLevel.Info, "one");
        sink.Write(LogLevel.Info, "two");
        Assert.True(sink.Failed);
    }

    [Fact]
    public void A_working_log_gets_tagged_lines()
    {
        var text = new StringWriter();
        var sink = new TextLogSink(text, timestamps: false);
        sink.Write(LogLevel.Info, "a");
        sink.Write(LogLevel.Warning, "b");
        sink.Write(LogLevel.Error, "c");
        // Tags are padded to five characters, which lines up the messages; line endings are
        // normalised to suit any platform.
        Assert.Equal("INFO  a\nWARN  b\nERROR c\n", text.ToString().ReplaceLineEndings("\n"));
        Assert.False(sink.Failed);
    }
}
