using System.Collections;
using System.Numerics;
using _Core.Game.General;
using _Core.General.Managers;
using Gatehold.Engine;
using Gatehold.Engine.Platform;
using Gatehold.Engine.Tweening;
using Gatehold.Engine.UI;
using Zorvik.ZVEffects.ValueIndicator;
using Zorvik.ZVHelpers.Methods;

namespace _Core.Game.Combat.Defence;

/// <summary>
/// The player's wall at the bottom of the field. Enemies march on it; the battle is lost when it
/// falls. It shows its health on a bar, flashes and shows a number when hit, regenerates once a
/// second and offers one rewarded-video heal when low.
/// </summary>
public sealed class Gate : Component, ITargetable
{
    public const string HealPlacement = "RV_hpheal";
    private const float HealButtonThreshold = 0.4f;
    private const int SafeGuardSeconds = 3;

    /// <summary>Raised when a hit takes the health to 0 or below (once per fall).</summary>
    public readonly GameEvent OnDie = new();

    public ProgressBar? healthBar;
    public SpriteRenderer? spriteRenderer;
    public RewardedVideoButton? healButton;
    public Template? healEffect;

    public float CurrentHealth;
    public float MaxHealth;
    public float RegenPerSecond;
    public bool ReflectDamage;
    private const float FlashRise = 0.1f;
    private float flashTime = 2f * FlashRise;
    public bool isHealed;
    public bool safeGuard;

    private Action<string>? onReward;
    private Action? resetSafeGuard;

    Transform ITargetable.transform => Transform;

    public Vector2 Position
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    public bool IsAlive => CurrentHealth > 0f;

    protected override void Start()
    {
        CalculateHealth();
        StartRoutine(HPRegen());
    }

    protected override void OnEnable() => PublisherSdk.RewardedVideoRewarded.AddListener(onReward ??= OnReward);

    protected override void OnDisable()
    {
        if (onReward != null) PublisherSdk.RewardedVideoRewarded.RemoveListener(onReward);
    }

    public void CalculateHealth()
    {
        float value = ConfigManager.GetUpgradeValue(UpgradeType.GateHP);
        // the data check refuses a Gate of no hit points; this keeps a broken store from making one
        CurrentHealth = MaxHealth = value > 0f && float.IsFinite(value) ? value : 1f;
        UpdateHealthBar();
    }

    public void TakeDamage(float damage, ITargetable? source)
    {
        if (!(CurrentHealth > 0f) || safeGuard) return;
        if (!float.IsFinite(damage)) return;
        CurrentHealth -= damage;

        // the flash restarts: up to 0.75 over 0.1 s, back to 0 over 0.1 s (stepped in Update, so a
        // hit every frame makes no garbage)
        flashTime = 0f;

        IndicateDamageTaken(damage, source?.Position.X ?? Position.X);
        HapticConfig.Instance?.ImpactHaptic();
        UpdateHealthBar();

        // the fall is told before any reflected damage, so a reflect that kills the attacker
        // cannot reach the director ahead of the defeat
        bool fell = !(CurrentHealth > 0f);
        if (fell) OnDie.Invoke();
        if (source != null && ReflectDamage) source.TakeDamage(damage, this);
    }

    /// <summary>The hit flash now, 0 to 0.75.</summary>
    public float Flash => flashTime < FlashRise ? 0.75f * flashTime / FlashRise
        : flashTime < 2f * FlashRise ? 0.75f * (2f - flashTime / FlashRise) : 0f;

    protected override void Update()
    {
        if (flashTime >= 2f * FlashRise) return;
        flashTime += Time.DeltaTime;
        spriteRenderer?.SetFloat(BattleArt.FlashProperty, Flash);
    }

    /// <summary>Raises both; a fallen Gate only gains the maximum (the revive alone lifts it).</summary>
    public void IncreaseMaxHealth(float amount)
    {
        if (!float.IsFinite(amount)) return;
        MaxHealth += amount;
        if (CurrentHealth > 0f) CurrentHealth += amount;
        UpdateHealthBar();
    }

    public void IncreaseRegenPerSecond(float amount)
    {
        if (float.IsFinite(amount)) RegenPerSecond += amount;
    }

    public void EnableReflectDamage() => ReflectDamage = true;

    /// <summary>The revive's heal: the one way back up for a fallen Gate.</summary>
    public void HealPercentage(float fraction)
    {
        if (!float.IsFinite(fraction)) return;
        CurrentHealth = System.Math.Clamp(MathF.Max(CurrentHealth, 0f) + MaxHealth * fraction, 0f, MaxHealth);
        UpdateHealthBar();
    }

    public void Heal(float amount)
    {
        if (!(CurrentHealth > 0f) || !float.IsFinite(amount)) return;
        CurrentHealth = System.Math.Clamp(CurrentHealth + amount, 0f, MaxHealth);
        UpdateHealthBar();
    }

    private void IndicateDamageTaken(float damage, float x)
    {
        var config = GameData.Require().Config;
        // a bare test world leaves the numbers out
        var indicator = Zorvik.ZVObjectPooler.ObjectPooler.HasPool<ValueIndicator>() ? ValueIndicator.GetFromPool() : null;
        if (indicator == null) return;
        float y = Position.Y;
        var j = Rng.InsideUnitCircle();
        DamageNumber.Pop(indicator, DamageText.Floor(damage), new Vector3(x + 0.5f * j.X, y + 0.5f * j.Y, 0f),
            damage, MaxHealth, config.DamageTakenIndicatorMinMaxSize, config.DefaultDamageColor);
    }

    public void UpdateHealthBar()
    {
        if (healthBar != null)
        {
            healthBar.MinValue = 0f;
            healthBar.MaxValue = MaxHealth;
            healthBar.Value = CurrentHealth;
            if (healthBar.ValueLabel != null)
            {
                // written into the label's buffer: a Gate of millions of points shows a new value at every hit
                float shown = MathF.Max(0f, MathF.Round(CurrentHealth, MidpointRounding.ToEven));
                healthBar.ValueLabel.SetNumber(shown == 0f ? 0f : shown, "0");
            }
        }
        CheckHealButton();
    }

    public void CheckHealButton()
    {
        if (healButton == null) return;
        // a fallen Gate waits for the revive: the heal could not lift it, so it is not offered
        bool show = ConfigManager.ReadyToShowAds && !isHealed && IsAlive && CurrentHealth <= MaxHealth * HealButtonThreshold;
        if (healButton.SceneObject.ActiveSelf != show) healButton.SceneObject.SetActive(show);
    }

    public void OnReward(string placement)
    {
        if (!string.Equals(placement, HealPlacement, StringComparison.Ordinal)) return;
        // the heal is the battle's one; a repeated notice must not pay it twice
        if (isHealed) return;
        isHealed = true;
        // like the other heals it does not lift a fallen Gate: that is the revive's
        if (CurrentHealth > 0f) CurrentHealth = System.Math.Clamp(CurrentHealth + MaxHealth * 0.5f, 0f, MaxHealth);
        UpdateHealthBar();

        if (healEffect != null)
        {
            var fx = healEffect.Instantiate(Transform);
            var particles = fx.GetComponentInChildren<ParticleSystem>();
            float life = particles != null && particles.Duration > 0 ? particles.Duration : 1f;
            Invoke(() => SceneObject.Destroy(fx), life);
        }
        SafeGuardCountdown(SafeGuardSeconds);
        AnalyticsManager.CustomEvent("RV_RewardCollected", HealPlacement);
    }

    public void SafeGuardCountdown(int seconds)
    {
        safeGuard = true;
        Invoke(resetSafeGuard ??= ResetSafeGuard, seconds);
    }

    public void ResetSafeGuard() => safeGuard = false;

    /// <summary>
    /// Once a second of game time. It keeps running through a fall, so a revived Gate goes on
    /// regenerating; while fallen it adds nothing (only the revive lifts the Gate).
    /// </summary>
    private IEnumerator HPRegen()
    {
        while (true)
        {
            yield return CoroutineHelper.WaitFor1Second;
            if (RegenPerSecond > 0f && CurrentHealth > 0f && CurrentHealth < MaxHealth)
            {
                CurrentHealth = System.Math.Clamp(CurrentHealth + RegenPerSecond, 0f, MaxHealth);
                UpdateHealthBar();
            }
        }
    }
}
