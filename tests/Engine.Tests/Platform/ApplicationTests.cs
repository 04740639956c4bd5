using Gatehold.Engine.Hosting;
using Gatehold.Engine.Platform;

namespace Engine.Tests.Platform;

public class ApplicationTests
{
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

        Assert.Equal(opened, Application.OpenUrl(url));
        Assert.Equal(opened ? 1 : 0, opener.Opened.Count);
    }

    [Fact]
    public void The_desktop_opener_gets_the_address_as_one_argument_without_a_shell()
    {
        var url = new Uri("https://example.com/privacy?x=1&y=$(id)");
        var info = DesktopUrlOpener.StartInfoFor(url);
        Assert.False(info.UseShellExecute);
        Assert.Equal(DesktopUrlOpener.OpenerProgram, info.FileName);
        Assert.Equal("", info.Arguments);
        Assert.Equal(new[] { url.AbsoluteUri }, info.ArgumentList);
    }

    [Fact]
    public void Frame_settings_count_their_changes_for_the_backend()
    {
        using var host = new HeadlessHost();
        int version = Application.SettingsVersion;
        Application.TargetFrameRate = 60;
        Application.VSyncCount = 0;
        Application.TargetFrameRate = 60; // same value: no change
        Assert.Equal(version + 2, Application.SettingsVersion);
        Assert.IsType<RecordingUrlOpener>(Application.UrlOpener); // tests never launch a program
    }
}
