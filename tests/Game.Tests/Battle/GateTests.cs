/*
 * Checks the Gate's health: hits, the fall, reflected damage, regeneration, the revive and the
 * one-time video heal. The constructor builds a fresh world for each test, with a health bar and a
 * pool of damage numbers, and Dispose tears it down. Tests strike or heal the Gate directly, step
 * the host where time matters, and then read the health, the label text or the indicators found in
 * the scene. A second class starts a whole battle run and reaches the same heal through a click on
 * the button.
 */
using _Core.Game.Combat;
using _Core.Game.Combat.Defence;
using _Core.General.Managers;
using Gatehold.Engine;
using Gatehold.Engine.Platform;
using Gatehold.Engine.UI;
using Zorvik.ZVEffects.ValueIndicator;
using Zorvik.ZVObjectPooler;

namespace Game.Tests.Battle;

public sealed class GateTests : IDisposable
{
    private readonly UnitWorld world;
    private readonly Gate gate;
    private readonly ProgressBar bar;
    /// <summary>
    /// Shared by the OnDie listener and the Attacker, so one list shows which of the two came
    /// first.
    /// </summary>
    private readonly List<string> order = new();

    /// <summary>
    /// The pools must be listed before Initialize, and the bar needs its label before the Gate gets
    /// it. UpdateHealthBar is then called by hand so that the label already reads 500 before any
    /// hit.
    /// </summary>
    public GateTests()
    {
        world = new UnitWorld();
        gate = world.Gate;
        bar = world.Host.Build(() =>
        {
            var canvas = UIObject.CreateCanvas("hud");
            var b = UIObject.Create("bar", canvas.Transform).AddComponent<ProgressBar>();
            b.ValueLabel = UIObject.Create("label", b.Transform).AddComponent<Label>();
            var pooler = new SceneObject("pooler").AddComponent<ObjectPooler>();
            var list = new ObjectPoolsSO();
            list.pools.Add(Pool.Of<ValueIndicator>(ValueIndicator.CreateTemplate(), 4));
            pooler.PoolsCollection.Add(list);
            pooler.Initialize();
            return b;
        });
        gate.healthBar = bar;
        gate.UpdateHealthBar();
        gate.OnDie.AddListener(() => order.Add("die"));
    }

    public void Dispose() => world.Dispose();

    /// <summary>An attacker that writes down when it is struck back.</summary>
    private sealed class Attacker : ITargetable
    {
        private readonly List<string> order;
        public float Taken;
        public Attacker(List<string> order) => this.order = order;
        /// <summary>
        /// A null transform means the Gate has to deal reflected damage without touching the
        /// attacker's transform.
        /// </summary>
        public Transform transform => null!;
        public System.Numerics.Vector2 Position => new(1f, -6f);
        public bool IsAlive => true;
        public void TakeDamage(float damage, ITargetable? source)
        {
            Taken += damage;
            order.Add("reflect");
        }
    }

    private string Label => bar.ValueLabel!.Text;

    /// <summary>
    /// Collects what is in the scene at the moment of the call, so call it again after each hit.
    /// Assert.Single on the result holds only while indicators waiting in the pool are not found.
    /// </summary>
    private List<ValueIndicator> Numbers()
    {
        var all = new List<ValueIndicator>();
        SceneManager.FindAll(all);
        return all;
    }

    /// <summary>
    /// The two texts come from different roundings: a hit of 7.9 shows as 7, its fraction cut off,
    /// while the remaining 462.1 shows as 462.
    /// </summary>
    [Fact]
    public void The_Gate_starts_full_from_the_upgrade_and_a_hit_shows_its_number()
    {
        Assert.Equal(500f, gate.MaxHealth);
        Assert.Equal("500", Label);

        gate.TakeDamage(30f, null);
        Assert.Equal(470f, gate.CurrentHealth);
        var number = Assert.Single(Numbers());
        Assert.Equal("30", number.label!.Text);

        gate.TakeDamage(7.9f, null);
        // Contains rather than Single, because the 30 from the first hit may still be on show.
        Assert.Contains(Numbers(), n => n.label!.Text == "7");
        Assert.Equal("462", Label);

        // the hit flash rises to 0.75 at 0.1 s and is gone by 0.2 s
        world.Host.Step(3);
        Assert.Equal(0.75f, gate.Flash, 2);
        world.Host.Step(4);
        Assert.Equal(0f, gate.Flash);
    }

    /// <summary>
    /// Rounding halves to even would give 12 for 12.5, 0 for 0.5 and 1234 for 1234.5, so those rows
    /// tell the two rules apart; 13.5 gives 14 under both. The second assertion ties DamageText to
    /// the framework's own "0" format.
    /// </summary>
    [Theory]
    [InlineData(12.5f, "13")]
    [InlineData(13.5f, "14")]
    [InlineData(0.5f, "1")]
    [InlineData(12.49f, "12")]
    [InlineData(1234.5f, "1235")]
    public void A_unit_s_number_rounds_halves_away_from_zero_as_the_whole_number_format_does(float amount, string shown)
    {
        Assert.Equal(shown, DamageText.Of(amount));
        Assert.Equal(amount.ToString("0", System.Globalization.CultureInfo.InvariantCulture), DamageText.Of(amount));
    }

    /// <summary>
    /// Both sides meet a half here. The unit's 2.5 heal shows 3 where halves to even would show 2,
    /// and the Gate's 500 - 487.5 = 12.5 shows 12 where the unit's rule would show 13.
    /// </summary>
    [Fact]
    public void A_unit_s_12_5_hit_shows_13_while_the_Gate_s_label_keeps_its_halves_to_even()
    {
        var enemy = world.Spawn("orc_brute", 0f, 3f);
        enemy.TakeDamage(12.5f, null);
        Assert.Equal("13", Assert.Single(Numbers()).label!.Text);
        enemy.Heal(2.5f);
        Assert.Contains(Numbers(), n => n.label!.Text == "3");

        gate.TakeDamage(487.5f, null);
        Assert.Equal(12.5f, gate.CurrentHealth);
        Assert.Equal("12", Label);
    }

    /// <summary>
    /// Health may go below zero, 500 - 512 = -12, but the label stops at 0. The attacker gets back
    /// the full 512, not just the 500 that was left. The later hit of 5 adds nothing to the list or
    /// to Taken, so a fallen Gate neither falls again nor reflects.
    /// </summary>
    [Fact]
    public void A_killing_hit_raises_the_fall_once_and_before_the_reflected_damage()
    {
        gate.EnableReflectDamage();
        var attacker = new Attacker(order);
        gate.TakeDamage(512f, attacker);
        Assert.Equal(-12f, gate.CurrentHealth);
        Assert.Equal("0", Label);
        Assert.Equal(new[] { "die", "reflect" }, order);
        gate.TakeDamage(5f, attacker);
        Assert.Equal(new[] { "die", "reflect" }, order);
        Assert.Equal(512f, attacker.Taken);
    }

    /// <summary>
    /// The first hit lands before reflection is enabled and returns nothing, so the final 15 comes
    /// from the second hit alone. The third has a null source, which the Gate must accept.
    /// </summary>
    [Fact]
    public void Reflect_sends_the_hit_back_and_a_hit_without_source_reflects_nothing()
    {
        var attacker = new Attacker(order);
        gate.TakeDamage(15f, attacker);
        Assert.Equal(0f, attacker.Taken);
        gate.EnableReflectDamage();
        gate.TakeDamage(15f, attacker);
        gate.TakeDamage(15f, null);
        Assert.Equal(15f, attacker.Taken);
    }

    /// <summary>
    /// Healing, a higher maximum and regeneration all leave the Gate fallen, yet the maximum still
    /// grows to 600. HealPercentage(0.5) then gives half of that, 300, with nothing deducted for
    /// the 100 points of damage beyond zero.
    /// </summary>
    [Fact]
    public void A_fallen_Gate_is_lifted_by_the_revive_only()
    {
        gate.TakeDamage(600f, null);
        gate.Heal(100f);
        gate.IncreaseMaxHealth(100f);
        gate.IncreaseRegenPerSecond(50f);
        world.Host.StepSeconds(2.1f);
        Assert.False(gate.IsAlive);
        Assert.Equal(600f, gate.MaxHealth);

        gate.HealPercentage(0.5f);
        Assert.Equal(300f, gate.CurrentHealth);
        // the regeneration outlived the fall
        world.Host.StepSeconds(1.05f);
        // One tick of 50 has landed. Regeneration pays in whole steps; a continuous flow over 1.05
        // s would have given 352.5.
        Assert.Equal(350f, gate.CurrentHealth);
    }

    /// <summary>
    /// Current health rises by the same 100 as the maximum: 200 of 500 becomes 300 of 600. The
    /// large heal is capped at 600, and after the hit of 2 a tick of 4 from 598 must end at 600,
    /// not 602.
    /// </summary>
    [Fact]
    public void Raising_the_maximum_raises_both_and_regeneration_stops_at_the_top()
    {
        gate.TakeDamage(300f, null);
        gate.IncreaseMaxHealth(100f);
        Assert.Equal((300f, 600f), (gate.CurrentHealth, gate.MaxHealth));

        gate.Heal(1000f);
        gate.TakeDamage(2f, null);
        gate.IncreaseRegenPerSecond(4f);
        world.Host.StepSeconds(2.1f);
        Assert.Equal(600f, gate.CurrentHealth);
    }

    /// <summary>
    /// Only the heal placement pays, and just once: 150 + half of 500 = 400, with the other
    /// placement and the repeat ignored. The hit of 50 straight afterwards is absorbed by the
    /// guard, and the same hit after 3.1 s counts. The last hit brings health back to 150, where
    /// the button appeared before, but the heal is spent.
    /// </summary>
    [Fact]
    public void The_video_heal_pays_once_shows_no_more_button_and_guards_for_three_seconds()
    {
        PrefsHandler.SetCurrentLevel(1);
        var button = world.Host.Build(() =>
        {
            var b = UIObject.Create("heal").AddComponent<Button>();
            return b.SceneObject.AddComponent<RewardedVideoButton>();
        });
        gate.healButton = button;
        gate.TakeDamage(350f, null);
        Assert.True(button.SceneObject.ActiveSelf);

        gate.OnReward("RV_revive");
        Assert.Equal(150f, gate.CurrentHealth);
        gate.OnReward(Gate.HealPlacement);
        gate.OnReward(Gate.HealPlacement);
        Assert.Equal(400f, gate.CurrentHealth);
        Assert.False(button.SceneObject.ActiveSelf);

        gate.TakeDamage(50f, null);
        Assert.Equal(400f, gate.CurrentHealth);
        world.Host.StepSeconds(3.1f);
        gate.TakeDamage(50f, null);
        Assert.Equal(350f, gate.CurrentHealth);
        gate.TakeDamage(200f, null);
        Assert.False(button.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The first hit leaves 200 and shows the button; the second takes health to -100 and must hide
    /// it again.
    /// </summary>
    [Fact]
    public void The_heal_is_offered_only_to_a_standing_Gate()
    {
        PrefsHandler.SetCurrentLevel(2);
        var button = world.Host.Build(() => UIObject.Create("heal").AddComponent<RewardedVideoButton>());
        gate.healButton = button;
        gate.TakeDamage(300f, null);
        Assert.True(button.SceneObject.ActiveSelf);
        gate.TakeDamage(300f, null);
        Assert.False(button.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// No level is set here, unlike in the two tests above, so this relies on the stored level
    /// being the first one. Health drops to 50, lower than where the button appears on later
    /// levels.
    /// </summary>
    [Fact]
    public void On_the_first_level_the_heal_button_never_shows()
    {
        var button = world.Host.Build(() => UIObject.Create("heal").AddComponent<RewardedVideoButton>());
        gate.healButton = button;
        gate.TakeDamage(450f, null);
        Assert.False(button.SceneObject.ActiveSelf);
    }
}

public sealed class GateSceneTests
{
    [Fact]
    public void In_the_Game_scene_the_heal_button_plays_a_video_that_heals_half_once()
    {
        using var run = new BattleRun(level: 1, seed: 2, data: ShippedData.WithoutBuildings());
        run.Host.StepUntil(() => WaitAgent.Instance is { IsDone: true }, 200);
        run.Gate.TakeDamage(350f, null);
        var button = run.Gate.healButton!;
        Assert.True(button.SceneObject.ActiveInHierarchy);

        run.Host.ClickUI(button.SceneObject);
        run.Host.StepSeconds(PublisherSdk.VideoSeconds + 0.5f);
        Assert.True(run.Gate.isHealed);
        // 150 left after the hit plus 250, half of the maximum, makes 400; the 60 is slack for
        // enemies that strike while the battle goes on.
        Assert.True(run.Gate.CurrentHealth >= 150f + 250f - 60f, $"{run.Gate.CurrentHealth}"); // a few hits may land after the heal
        Assert.False(button.SceneObject.ActiveSelf);
    }
}
