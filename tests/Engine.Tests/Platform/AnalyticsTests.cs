/*
 * Checks the path of an analytics event from Analytics.DesignEvent to its writer, first with a
 * writer in memory and then with real files. Events sent before PublisherSdk reports ready wait in
 * a queue, and the report lets them out. Analytics.Writer and the SDK's readiness are static, so a
 * test that uses them opens a HeadlessHost first and then sets its own writer. The file tests work
 * in a fresh temporary folder, which is deleted in a finally block after the writers are disposed.
 */
using System.Text.Json;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.Platform;

namespace Engine.Tests.Platform;

public class AnalyticsTests
{
    /// <summary>
    /// A script of sends and readiness reports: "A B | C" sends A and B, reports ready (twice,
    /// as a platform may), then sends C.
    /// </summary>
    [Theory]
    [InlineData("A B C |", "A B C")]
    [InlineData("A | B", "A B")]
    [InlineData("| A B", "A B")]
    [InlineData("A B | C | D", "A B C D")]
    public void Waiting_events_are_written_once_each_in_sending_order(string script, string expected)
    {
        using var host = new HeadlessHost();
        var writer = new MemoryAnalyticsWriter();
        Analytics.Writer = writer;
        // The script is played from left to right. For "A B | C | D", A and B wait, the first bar
        // lets them out, C goes out while ready, the second bar finds nothing waiting, and D
        // follows.
        foreach (var step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step == "|")
            {
                PublisherSdk.ReportReady();
                PublisherSdk.ReportReady();
            }
            else Analytics.DesignEvent(step);
        }
        // One more report after the last event. The exact list expected below fails if it writes
        // anything a second time.
        PublisherSdk.ReportReady();

        Assert.Equal(expected.Split(' '), writer.DesignEvents());
        // Numbers must run 1, 2, 3 and so on with no gap or repeat, whether an event waited or
        // went straight out. How many events there are is settled by the check on DesignEvents
        // above.
        var seqs = writer.Lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("seq").GetInt64()).ToList();
        Assert.Equal(Enumerable.Range(1, seqs.Count).Select(i => (long)i), seqs);
        Assert.Equal(0, Analytics.QueuedCount);
    }

    [Fact]
    public void The_file_writer_appends_one_json_object_per_line()
    {
        using var host = new HeadlessHost();
        var folder = Directory.CreateTempSubdirectory("gatehold-analytics-");
        try
        {
            // The folder "sub" does not exist yet, so the writer has to create it.
            string path = Path.Combine(folder.FullName, "sub", Analytics.FileName);
            // Ready is reported before any event, so the events reach the current writer at once
            // and are not left waiting when it is disposed.
            PublisherSdk.ReportReady();
            using (var first = new FileAnalyticsWriter(path))
            {
                Analytics.Writer = first;
                Analytics.DesignEvent("UpgradeTree:3", 2.5f);
                // The line break must be escaped inside the JSON. Written raw, it would split this
                // event over two lines, and the count of 3 below would fail.
                Analytics.DesignEvent("Quote\"and\nbreak");
            }
            // Opened on the same path after the first writer is closed: its line must land after
            // the two already there, not replace them.
            using (var second = new FileAnalyticsWriter(path))
            {
                Analytics.Writer = second;
                Analytics.DesignEvent("Extra", new Dictionary<string, string> { ["where"] = "home" });
            }

            var lines = File.ReadAllLines(path);
            Assert.Equal(3, lines.Length);
            var docs = lines.Select(l => JsonDocument.Parse(l).RootElement).ToList();
            Assert.Equal("UpgradeTree:3", docs[0].GetProperty("event").GetString());
            // 2.5 has an exact binary form, so the float that was sent equals the double read back
            // without a tolerance.
            Assert.Equal(2.5, docs[0].GetProperty("value").GetDouble());
            Assert.Equal("Quote\"and\nbreak", docs[1].GetProperty("event").GetString());
            Assert.Equal("home", docs[2].GetProperty("fields").GetProperty("where").GetString());
            Assert.All(docs, d => Assert.Equal("design", d.GetProperty("kind").GetString()));
            // These three bytes are the UTF-8 byte order mark. ReadAllLines drops it silently, so
            // the raw bytes are looked at instead.
            Assert.False(File.ReadAllBytes(path).AsSpan().StartsWith(new byte[] { 0xEF, 0xBB, 0xBF }));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void Two_running_copies_appending_to_one_file_keep_every_line()
    {
        var folder = Directory.CreateTempSubdirectory("gatehold-analytics-");
        try
        {
            string path = Path.Combine(folder.FullName, Analytics.FileName);
            File.WriteAllText(path, "{\"seq\":0}\n"); // a line from an earlier run
            // Both writers hold the file open at the same time, so neither may lock the other out.
            using (var one = new FileAnalyticsWriter(path))
            using (var two = new FileAnalyticsWriter(path))
            {
                for (int i = 0; i < 3; i++)
                {
                    one.WriteLine($"{{\"one\":{i}}}");
                    two.WriteLine($"{{\"two\":{i}}}");
                }
            }
            // Lines must alternate in the order of the calls. A writer that held its lines back
            // until Dispose would group them, and one that kept its own position in the file would
            // overwrite the other's.
            Assert.Equal(new[] { "{\"seq\":0}", "{\"one\":0}", "{\"two\":0}", "{\"one\":1}", "{\"two\":1}", "{\"one\":2}", "{\"two\":2}" },
                File.ReadAllLines(path));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_writer_that_cannot_write_turns_analytics_off_without_stopping_the_game()
    {
        using var host = new HeadlessHost();
        var folder = Directory.CreateTempSubdirectory("gatehold-analytics-");
        try
        {
            // a folder where the file should be
            string path = Path.Combine(folder.FullName, Analytics.FileName);
            // A directory of that name makes opening the file fail. Neither the constructor nor
            // the two sends below may let that out as an exception.
            Directory.CreateDirectory(path);
            PublisherSdk.ReportReady();
            using var writer = new FileAnalyticsWriter(path);
            Analytics.Writer = writer;
            Analytics.DesignEvent("A");
            Analytics.DesignEvent("B");
            // Two events were sent but one message is expected, so the failure is reported once
            // and not for each event.
            Assert.Single(host.Log.Messages, m => m.Contains("analytics are off", StringComparison.Ordinal));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
