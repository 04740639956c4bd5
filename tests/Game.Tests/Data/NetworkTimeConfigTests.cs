
/*
 * Guards the time server settings of config.json from both sides. The shipped folder must load
 * with values inside the allowed ranges, and a config with one setting overwritten must fail to
 * load with an error that names the file, the JSON path and the rule broken.
 */
namespace Game.Tests.Data;

/// <summary>The time server's settings in config.json are checked at load like every other value.</summary>
public class NetworkTimeConfigTests
{
    [Fact]
    public void The_shipped_settings_load()
    {
        var config = DataLoader.Load(DataLoader.DefaultDirectory, checkSprites: false).Config;
        Assert.False(string.IsNullOrWhiteSpace(config.NtpServer));
        Assert.Equal(123, config.NtpPort);
        Assert.InRange(config.NtpTimeoutSeconds, 0.1f, 10f);
        Assert.InRange(config.NtpAttempts, 1, 10);
    }

    [Theory]
    [InlineData("NtpServer", "\"\"", "a time server's host name is needed")]
    [InlineData("NtpServer", "\"time server/../x\"", "is not a host name or address")]
    [InlineData("NtpPort", "0", "a port is 1 to 65535, found 0")]
    [InlineData("NtpPort", "70000", "a port is 1 to 65535, found 70000")]
    [InlineData("NtpTimeoutSeconds", "0", "must be above 0 and at most 10, found 0")]
    [InlineData("NtpTimeoutSeconds", "30", "must be above 0 and at most 10, found 30")]
    [InlineData("NtpAttempts", "0", "must be 1 to 10, found 0")]
    [InlineData("NtpRetrySeconds", "-1", "must be 0 to 60, found -1")]
    public void A_bad_time_server_setting_names_its_field(string field, string json, string fault)
    {
        using var data = new DataFixture();
        // The text is parsed as JSON, so "0" becomes a number and "\"\"" an empty string. The
        // returned path stays empty because the expected one is built from the field name, such as
        // $.NtpPort.
        data.Edit(DataLoader.ConfigFile, n => { n[field] = System.Text.Json.Nodes.JsonNode.Parse(json); return ""; });

        var e = data.LoadFails();

        Assert.Equal("data/config.json", e.First.File);
        Assert.Equal("$." + field, e.First.Path);
        Assert.Contains(fault, e.First.Message);
    }
}
