using System.Numerics;
using System.Text.Json.Serialization;
using Gatehold.Engine;

namespace _Core.Content;

/// <summary>The configuration's own values (data/config.json): per-wave pay, sprites, colours, indicator sizes.</summary>
public sealed class GameConfig
{
    /// <summary>Sprite name of the flying experience icons.</summary>
    [JsonRequired]
    public string ExperienceSprite { get; set; } = "";

    /// <summary>Sprite name of the flying tower-currency icons.</summary>
    [JsonRequired]
    public string TowerCurrency { get; set; } = "";

    public int SoftCurrencyPerWave { get; set; } = 10;

    public int TowerCurrencyPerWave { get; set; } = 5;

    /// <summary>Name of the difficulty curve the battle scales enemies by.</summary>
    [JsonRequired]
    [JsonPropertyName("DifficultyData")]
    public string DifficultyDataName { get; set; } = "";

    public Color FreezeColor { get; set; } = Color.White;

    [JsonRequired]
    public Color DefaultDamageColor { get; set; } = Color.White;

    public Color CriticalDamageColor { get; set; } = Color.White;

    public Color LightningDamageColor { get; set; } = Color.White;

    public Color DivineDamageColor { get; set; } = Color.White;

    [JsonRequired]
    public Color HealColor { get; set; } = Color.Green;

    public Color MissDamageColor { get; set; } = Color.White;

    public Color FireBallTrailColor { get; set; } = Color.White;

    public Color WaterBallTrailColor { get; set; } = Color.White;

    public Color PurpleBallTrailColor { get; set; } = Color.White;

    /// <summary>Font size range of damage numbers, by the damage fraction.</summary>
    public Vector2 DamageTakenIndicatorMinMaxSize { get; set; } = new(28, 38);

    public Vector2 HealIndicatorMinMaxSize { get; set; } = new(28, 38);

    public int MissDamageIndicatorSize { get; set; } = 28;

    /// <summary>The privacy page the home settings open; an absolute https address.</summary>
    [JsonRequired]
    public string PrivacyPolicyUrl { get; set; } = "";

    /// <summary>Host name or address of the time server asked at start-up.</summary>
    public string NtpServer { get; set; } = "pool.ntp.org";

    /// <summary>The time server's UDP port.</summary>
    public int NtpPort { get; set; } = 123;

    /// <summary>Seconds one time request (lookup, send, answer) may take.</summary>
    public float NtpTimeoutSeconds { get; set; } = 3f;

    /// <summary>Time requests tried before the device clock is used for the run.</summary>
    public int NtpAttempts { get; set; } = 3;

    /// <summary>Real seconds before the second time request; each later pause doubles.</summary>
    public float NtpRetrySeconds { get; set; } = 1f;
}
