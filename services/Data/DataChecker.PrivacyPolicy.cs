using Gatehold.Engine.Platform;

namespace _Core.General.Data;

internal sealed partial class DataChecker
{
    // ---- config.json: the page the home settings open

    private void CheckPrivacyPolicy(GameConfig config)
    {
        // the same test the opener makes, so an address that loads is one that opens
        if (!Application.TryParseHttpsUrl(config.PrivacyPolicyUrl, out _))
            Fault("$.PrivacyPolicyUrl", $"the privacy page needs an absolute https address, found \"{config.PrivacyPolicyUrl}\"");
    }
}
