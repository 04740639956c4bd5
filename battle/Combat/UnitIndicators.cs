/*
 * Shows hits and heals on one unit by two separate paths: Damage and Heal pop a pooled number at
 * once, while Flash only sets a timer, which later Step calls run down as they fade the body.
 */
using System.Numerics;
using _Core.Game.General;
using _Core.General.Managers;
using Gatehold.Engine;
using Zorvik.ZVEffects.ValueIndicator;

namespace _Core.Game.Combat;

/// <summary>What a unit shows of the hits and heals it takes: the floating number and the body's flash.</summary>
internal sealed class UnitIndicators
{
    private const float FlashTime = 0.2f;

    private readonly Unit unit;
    private float flash;

    public UnitIndicators(Unit unit) => this.unit = unit;

    public void Reset()
    {
        // Step writes the closing 0 when a flash runs out, so only one cut short still has a value
        // to clear.
        if (flash > 0f) unit.SpriteRenderer?.SetFloat(BattleArt.FlashProperty, 0f);
        flash = 0f;
    }

    public void Damage(float amount)
    {
        var config = GameData.Require().Config;
        Pop(amount, config.DamageTakenIndicatorMinMaxSize, config.DefaultDamageColor);
    }

    public void Heal(float amount)
    {
        var config = GameData.Require().Config;
        Pop(amount, config.HealIndicatorMinMaxSize, config.HealColor);
    }

    public void Flash() => flash = FlashTime;

    public void Step(float deltaTime)
    {
        var body = unit.SpriteRenderer;
        if (flash <= 0f || body == null) return;
        flash -= deltaTime;
        // Fades linearly with the time left: 0.1 s of 0.2 gives 0.375. The step that reaches zero
        // or below writes exactly 0.
        body.SetFloat(BattleArt.FlashProperty, flash > 0f ? flash / FlashTime * 0.75f : 0f);
    }

    private void Pop(float amount, Vector2 sizes, Color colour)
    {
        // a bare test world leaves the numbers out
        if (!Zorvik.ZVObjectPooler.ObjectPooler.HasPool<ValueIndicator>()) return;
        var indicator = ValueIndicator.GetFromPool();
        if (indicator == null) return;
        var j = Rng.InsideUnitCircle();
        // Normalizing a near-zero vector could give NaN, so such a draw puts the number on the
        // unit itself; any other lands 0.5 away.
        var jn = j.Length() > 1e-5f ? Vector2.Normalize(j) : Vector2.Zero;
        var place = unit.Position + 0.5f * jn;
        DamageNumber.Pop(indicator, DamageText.Of(amount), new Vector3(place, 0f), amount, unit.CurrentStats.Health, sizes, colour);
    }
}
