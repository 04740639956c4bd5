/*
 * Ties the PrivacyPolicyUrl setting to the test the link opener applies. The shipped value must
 * pass Application.TryParseHttpsUrl, while values of the wrong form, and a missing field, must
 * stop the load with an error that points at config.json.
 */
using System.Text.Json.Nodes;
using Gatehold.Engine.Platform;

namespace Game.Tests.Data;

/// <summary>The privacy page's address lives in config.json and is checked at load with the opener's own test.</summary>
public class PrivacyPolicyConfigTests
{
    [Fact]
    public void The_shipped_address_is_one_the_opener_accepts()
    {
        var config = DataLoader.Load(DataLoader.DefaultDirectory, checkSprites: false).Config;
        // The address is also passed as the assertion's message, so a failure shows the refused
        // value.
        Assert.True(Application.TryParseHttpsUrl(config.PrivacyPolicyUrl, out _), config.PrivacyPolicyUrl);
    }

    [Theory]
    [InlineData("\"\"", "found \"\"")]
    [InlineData("\"http://example.com/privacy\"", "absolute https address, found \"http://example.com/privacy\"")]
    [InlineData("\"example.com/privacy\"", "absolute https address")]
    [InlineData("\"https://example.com/a b\"", "absolute https address")]
    [InlineData("\"javascript:alert(1)\"", "absolute https address")]
    public void An_address_the_opener_would_refuse_stops_the_load(string json, string fault)
    {
        using var data = new DataFixture();
        data.Edit(DataLoader.ConfigFile, n => { n["PrivacyPolicyUrl"] = JsonNode.Parse(json); return ""; });

        var e = data.LoadFails();

        Assert.Equal("data/config.json", e.First.File);
        Assert.Equal("$.PrivacyPolicyUrl", e.First.Path);
        Assert.Contains(fault, e.First.Message);
    }

    [Fact]
    public void A_config_without_the_address_names_the_field()
    {
        using var data = new DataFixture();
        // Removing the key is a different case from an empty value: the loader must report the
        // field as missing, not as a malformed address.
        data.Edit(DataLoader.ConfigFile, n => { n.AsObject().Remove("PrivacyPolicyUrl"); return ""; });

        var e = data.LoadFails();

        Assert.Equal("data/config.json", e.First.File);
        Assert.Contains("missing required field \"PrivacyPolicyUrl\"", e.First.Message);
    }
}
