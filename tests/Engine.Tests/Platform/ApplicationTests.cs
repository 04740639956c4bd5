/*
 * Covers the two jobs of Application seen here: handing web addresses to an opener and counting
 * changes to the frame settings. OpenUrl decides whether an address is acceptable, passes it to
 * Application.UrlOpener and returns an opening that tells how it went. The rules are tested with
 * an opener that just records, while DesktopUrlOpener is tried directly with harmless programs.
 */
using Gatehold.Engine.Hosting;
using Gatehold.Engine.Platform;

namespace Engine.Tests.Platform;

public class ApplicationTests
{
    /// <summary>
    /// The rows with a space, a line break and a semicolon begin like a good address, so looking at
    /// the scheme alone would let them through. Null and empty text must come back as a failed
    /// opening, not as an exception.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("https://example.com/p?q=a&b=c", true)]
    [InlineData("http://example.com/privacy", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/privacy", false)]
    [InlineData("example.com/privacy", false)]
    [InlineData("https://example.com/a b", false)]
    [InlineData("https://example.com/\n--help", false)]
    [InlineData("https://example.com/;rm -rf ~", false)]
    [InlineData("--https://example.com", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_absolute_https_addresses_are_opened(string? url, bool opened)
    {
        using var host = new HeadlessHost();
        var opener = new RecordingUrlOpener();
        Application.UrlOpener = opener;

        Assert.Equal(opened, !Application.OpenUrl(url).IsFailed);
        // A refused address must not reach the opener at all; a failed result alone is not enough.
        Assert.Equal(opened ? 1 : 0, opener.Opened.Count);
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("false", false)] // an opener with nothing behind it starts, then exits with an error
    [InlineData("/nonexistent/opener", false)]
    public void The_desktop_opener_reports_what_became_of_the_address(string program, bool opened)
    {
        // "true" and "false" are standard Unix commands that exit with 0 and 1. On other systems
        // the test returns here and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        using var log = new Gatehold.Engine.LogCapture();
        var opening = new DesktopUrlOpener(program).Open(new Uri("https://example.com/privacy"));
        // The outcome is known after the program has exited, so the test polls for it. The limit
        // of 10 seconds keeps an opening that does not settle from hanging the run.
        var wait = System.Diagnostics.Stopwatch.StartNew();
        while (opening.IsPending && wait.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(10);
        Assert.Equal(opened, opening.IsOpened);
        Assert.Equal(!opened, opening.IsFailed);
        // A failure logs one warning, whether the program could not start or ended with an error;
        // success logs none.
        Assert.Equal(opened ? 0 : 1, log.Count(Gatehold.Engine.LogLevel.Warning));
    }

    [Fact]
    public void An_opening_keeps_its_first_outcome()
    {
        var opening = new UrlOpening();
        Assert.True(opening.IsPending);
        opening.Settle(false);
        opening.Settle(true);
        Assert.True(opening.IsFailed);
    }

    [Fact]
    public void The_desktop_opener_gets_the_address_as_one_argument_without_a_shell()
    {
        // The characters & and $( ) have a meaning in a shell. They have to arrive as plain text
        // in the single argument.
        var url = new Uri("https://example.com/privacy?x=1&y=$(id)");
        var info = DesktopUrlOpener.StartInfoFor(url);
        Assert.False(info.UseShellExecute);
        Assert.Equal(DesktopUrlOpener.OpenerProgram, info.FileName);
        // .NET refuses to start a process when both Arguments and ArgumentList are filled, so this
        // one must stay empty.
        Assert.Equal("", info.Arguments);
        Assert.Equal(new[] { url.AbsoluteUri }, info.ArgumentList);
    }

    [Fact]
    public void Frame_settings_count_their_changes_for_the_backend()
    {
        using var host = new HeadlessHost();
        // The count is taken as a starting point, so the test does not depend on its value in a
        // new host.
        int version = Application.SettingsVersion;
        Application.TargetFrameRate = 60;
        Application.VSyncCount = 0;
        Application.TargetFrameRate = 60; // same value: no change
        // Three assignments make two changes. This holds as long as a new host starts with values
        // other than 60 and 0; a default equal to either would lower the count.
        Assert.Equal(version + 2, Application.SettingsVersion);
        Assert.IsType<RecordingUrlOpener>(Application.UrlOpener); // tests never launch a program
    }
}
