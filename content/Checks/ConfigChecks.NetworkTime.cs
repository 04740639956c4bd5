/*
 * Tests the time-server settings of config.json one by one and adds a fault for each that fails,
 * so several can be told from one load.
 */
namespace _Core.Content;

internal sealed partial class DataChecker
{
    // ---- config.json: the time server asked at start-up

    private void CheckNetworkTime(GameConfig config)
    {
        if (string.IsNullOrWhiteSpace(config.NtpServer)) Fault("$.NtpServer", "a time server's host name is needed");
        else if (Uri.CheckHostName(config.NtpServer) == UriHostNameType.Unknown)
            Fault("$.NtpServer", $"\"{config.NtpServer}\" is not a host name or address");
        if (config.NtpPort is < 1 or > 65535) Fault("$.NtpPort", $"a port is 1 to 65535, found {config.NtpPort}");
        // Written as a negated range because NaN fails both comparisons and so is reported too. 10
        // passes, 0 does not.
        if (!(config.NtpTimeoutSeconds > 0 && config.NtpTimeoutSeconds <= 10))
            Fault("$.NtpTimeoutSeconds", $"must be above 0 and at most 10, found {Num(config.NtpTimeoutSeconds)}");
        if (config.NtpAttempts is < 1 or > 10) Fault("$.NtpAttempts", $"must be 1 to 10, found {config.NtpAttempts}");
        // Unlike the timeout, 0 passes here.
        if (!(config.NtpRetrySeconds >= 0 && config.NtpRetrySeconds <= 60))
            Fault("$.NtpRetrySeconds", $"must be 0 to 60, found {Num(config.NtpRetrySeconds)}");
    }
}
