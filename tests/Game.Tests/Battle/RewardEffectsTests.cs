/*
 * Gains session reward cards and checks what the handler, the Gate and the buildings in the slots
 * hold afterwards. RewardEffectsTests mostly puts hand-made cards with round numbers under real
 * keys, EveryCardKeyTests gains the shipped card of each RewardKey and compares snapshots, and
 * BuildingUpgradeCardTests selects an upgrade card through its view. The first two build the same
 * scene in their constructors: config manager, reward manager filled from the shipped table, then
 * the handler, followed by two host steps. Tests that need a standing building create it before
 * the gain, because the effect is read from that building.
 */
using _Core.Game.Combat.Defence;
using _Core.Game.General;
using _Core.General.Managers;
using _Core.Home.UpgradeSystem;
using Gatehold.Engine;
using Zorvik.ZVSessionRewards;

namespace Game.Tests.Battle;

/// <summary>Each card key's effect on a small battle: the shipped table, a defence row, the Gate, no director.</summary>
public sealed class RewardEffectsTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host and the slots exist by the
    /// time the scene is built on them.
    /// </summary>
    private readonly DefenceFixture field = new(extraSlots: 2);
    private readonly ZVSessionRewardManager rewards;
    private readonly SessionRewardHandler handler;

    public RewardEffectsTests()
    {
        (rewards, handler) = field.Host.Build(() =>
        {
            new SceneObject("ConfigManager").AddComponent<ConfigManager>();
            var obj = new SceneObject("Rewards");
            var m = obj.AddComponent<ZVSessionRewardManager>();
            // The table is filled before the handler is added, so the cards are already there
            // whenever the handler starts to listen.
            foreach (var (key, card) in GameData.Current!.SessionRewards) m.SessionRewards[key] = card;
            return (m, obj.AddComponent<SessionRewardHandler>());
        });
        // Two steps pass before any test gains a card, which gives the new components time to
        // start.
        field.Host.Step(2);
    }

    public void Dispose() => field.Dispose();

    /// <summary>
    /// Builds a card whose values are plain constants. With no pairs given, Values stays empty,
    /// which the tests for missing values rely on.
    /// </summary>
    private static ZVSessionRewardSO Card(string name, params (string Key, float Value)[] values)
    {
        var card = new ZVSessionRewardSO { Name = name, DisplayName = name, Image = "icon" };
        foreach (var (key, value) in values) card.Values[key] = new ZVSessionRewardValue { ConstantValue = value };
        return card;
    }

    /// <summary>Gains a card of our own under a real key.</summary>
    private void Gain(string key, ZVSessionRewardSO card, int times = 1)
    {
        // The card has to be in the table first: the gain below is handed only the card, so its
        // key can be found only through the table.
        rewards.SessionRewards[key] = card;
        rewards.SetProgress(0, 0);
        for (int i = 0; i < times; i++) rewards.GainSessionReward(card);
    }

    /// <summary>
    /// A null from CreateBuilding stops the test here with the ID in the message, not as a null
    /// reference further on.
    /// </summary>
    private Building Place(string id) => field.Defence.CreateBuilding(id) ?? throw new InvalidOperationException("no slot for " + id);

    /// <summary>
    /// The multipliers are 1 + amount * gains / 100: 20 gained twice gives 1.4, where stacking
    /// would give 1.44. The dodge chance starts from 0 instead, so 10 gained three times gives 0.3.
    /// </summary>
    [Theory]
    [InlineData("General_MoreCoin", "Coin", 20f, 1, 1.2f)]
    [InlineData("General_MoreCoin", "Coin", 20f, 2, 1.4f)]
    [InlineData("General_MoreXP", "XP", 50f, 2, 2f)]
    [InlineData("General_MoreDMGToNear", "DMG", 25f, 1, 1.25f)]
    [InlineData("Unit_Dodge", "Dodge", 10f, 3, 0.3f)]
    [InlineData("Unit_Explode", "HPDMG", 50f, 1, 1.5f)]
    public void Battle_wide_multipliers_are_set_from_the_gain_count_not_stacked(string key, string value, float amount, int gains, float expected)
    {
        Gain(key, Card("c", (value, amount)), gains);
        // The last arm serves Unit_Explode. A new key in the data above needs an arm of its own,
        // or it is compared with the explode multiplier.
        float actual = key switch
        {
            "General_MoreCoin" => handler.CoinMultiplier,
            "General_MoreXP" => handler.XPMultiplier,
            "General_MoreDMGToNear" => handler.DamageToNearMultiplier,
            "Unit_Dodge" => handler.UnitDodgeChance,
            _ => handler.UnitExplodeDamageMultiplier,
        };
        Assert.Equal(expected, actual, 4);
    }

    [Fact]
    public void A_card_without_its_value_changes_nothing()
    {
        float health = field.Gate.MaxHealth;
        // Both cards lack the amount their key looks for. The gain still happens, but it must
        // leave the multiplier at 1 and the health as it was.
        Gain("General_MoreCoin", Card("empty"));
        Gain("Gate_HP", Card("empty gate"));
        Assert.Equal(1f, handler.CoinMultiplier);
        Assert.Equal(health, field.Gate.MaxHealth);
    }

    [Fact]
    public void Power_for_every_tower_raises_towers_only_and_their_stats_at_once()
    {
        var tower = Place("T1");
        var deployer = Place("D1");
        float before = tower.CurrentTowerStats!.Power;
        // A NeedsTower of -1 means any tower. No Process call or host step follows, so the stats
        // read below must already have been recalculated by the gain itself.
        Gain("Turret_Power", Card("p", ("Power", 20), ("NeedsTower", -1)));
        Assert.Equal(1.2f, tower.SessionPowerMultiplier, 4);
        Assert.Equal(1f, deployer.SessionPowerMultiplier);
        Assert.Equal(before * 1.2f, tower.CurrentTowerStats!.Power, 2);
    }

    /// <summary>
    /// A null leaves that value off the card. With no target at all the card reaches every
    /// building, -1 reaches each building of that kind, and another number reaches the one with
    /// that number in its ID. Naming one kind shuts the other out: NeedsDeployer 2 alone reaches D2
    /// but neither tower, while NeedsTower 1 with NeedsDeployer -1 reaches T1, D1 and D2.
    /// </summary>
    [Theory]
    // targeting values, which of (T1, T3, D1, D2) the range card reaches
    [InlineData(null, null, true, true, true, true)]
    [InlineData(null, 2f, false, false, false, true)]
    [InlineData(1f, -1f, true, false, true, true)]
    [InlineData(3f, null, false, true, false, false)]
    public void Building_cards_reach_the_buildings_their_targets_name(float? needsTower, float? needsDeployer,
        bool t1, bool t3, bool d1, bool d2)
    {
        var placed = new[] { Place("T1"), Place("T3"), Place("D1"), Place("D2") };
        var values = new List<(string, float)> { ("Range", 10) };
        if (needsTower is { } t) values.Add(("NeedsTower", t));
        if (needsDeployer is { } d) values.Add(("NeedsDeployer", d));
        // Two gains of 10 must give 1.2 and not 1.21, so the range multiplier also follows the
        // gain count.
        Gain("Turret_Range", Card("r", values.ToArray()), times: 2);
        var expected = new[] { t1, t3, d1, d2 };
        for (int i = 0; i < placed.Length; i++)
            Assert.Equal(expected[i] ? 1.2f : 1f, placed[i].SessionRangeMultiplier, 4);
    }

    [Fact]
    public void Unit_cards_need_a_deployer_target_and_ricochet_adds_whole_bounces()
    {
        var knights = Place("D1");
        var gunners = Place("D2");
        // Unlike the range card, a unit card that names no deployer reaches nobody.
        Gain("VanguardHQ_UnitHP", Card("no target", ("UnitHP", 15)));
        Assert.Equal(1f, knights.SessionUnitHPMultiplier);

        // The earlier gain under this key does not count towards the new card: the result is 1.15,
        // not 1.3.
        Gain("VanguardHQ_UnitHP", Card("all", ("UnitHP", 15), ("NeedsDeployer", -1)));
        Assert.Equal(1.15f, knights.SessionUnitHPMultiplier, 4);
        Assert.Equal(1.15f, gunners.SessionUnitHPMultiplier, 4);

        // The fraction is cut off: 1.7 gives one bounce, where rounding would give two.
        Gain("GunnerHQ_UnitRicochet", Card("bounce", ("UnitRicochet", 1.7f), ("NeedsDeployer", 2)));
        Assert.Equal(1, gunners.SessionRicochetCount);
        Assert.Equal(0, knights.SessionRicochetCount);

        Gain("VanguardHQ_UnitFrequency", Card("fast", ("UnitFrequency", 20), ("NeedsDeployer", 1)));
        Assert.Equal(1.2f, knights.SessionUnitFrequencyDivider, 4);
        Assert.Equal(1f, gunners.SessionUnitFrequencyDivider);
    }

    [Fact]
    public void A_building_card_places_its_building_until_no_slot_of_its_kind_is_free()
    {
        // The number is joined to the letter of its kind, so TowerID 3 builds the T3 looked for
        // below.
        Gain("Building_WaveEmitter", Card("cannon", ("TowerID", 3)));
        Assert.Contains(field.Defence.slots, s => s.Building?.Config.ID == "T3");
        int before = field.Defence.slots.Count(s => s.Building != null);
        // The loop is meant to run past the last free slot. The later gains find nowhere to build
        // and must leave the full row as it is without throwing.
        for (int i = 0; i < 6; i++) rewards.GainSessionReward("Building_WaveEmitter");
        Assert.True(field.Defence.slots.All(s => s.Building != null));
        Assert.True(field.Defence.slots.Count(s => s.Building != null) > before);

        // a building the game does not have is logged and places nothing
        Gain("Building_Bomber", Card("ghost", ("TowerID", 42)));
        Assert.True(field.Host.Log.Contains("no building \"T42\""));
    }

    [Fact]
    public void Gate_cards_add_on_every_gain()
    {
        float health = field.Gate.MaxHealth, regen = field.Gate.RegenPerSecond;
        // These amounts are flat points, not percentages: two gains of 50 add 100 to the health,
        // and two of 2 add 4 to the regeneration.
        Gain("Gate_HP", Card("hp", ("HP", 50)), times: 2);
        Assert.Equal(health + 100f, field.Gate.MaxHealth);
        Gain("Gate_HPRegen", Card("regen", ("Regen", 2)), times: 2);
        Assert.Equal(regen + 4f, field.Gate.RegenPerSecond);
        // This key needs no value; the gain alone switches the reflection on.
        Gain("Gate_ReflectDMG", Card("spikes"));
        Assert.True(field.Gate.ReflectDamage);
    }

    [Fact]
    public void The_provider_answers_the_home_Gate_health_and_gain_counts_and_is_replaced_per_battle()
    {
        // GetCustomValue is a static delegate shared by every card value, so this asks whatever
        // the handler in the scene installed.
        Assert.Equal(ConfigManager.GetUpgradeValue(UpgradeType.GateHP), ZVSessionRewardValue.GetCustomValue!("GateHP"));
        rewards.GainSessionReward("Gate_HP");
        // The part after CountOf is a card key, and the answer is how often it was gained, 1 by
        // now. A name the provider does not know gives 0.
        Assert.Equal(1f, ZVSessionRewardValue.GetCustomValue!("CountOfGate_HP"));
        Assert.Equal(0f, ZVSessionRewardValue.GetCustomValue!("Anything"));

        var first = ZVSessionRewardValue.GetCustomValue;
        field.Host.Build(() => new SceneObject("Next battle's handler").AddComponent<SessionRewardHandler>());
        field.Host.Step(2);
        Assert.NotNull(ZVSessionRewardValue.GetCustomValue);
        // installed by assignment, not chained: one provider answers
        Assert.Single(ZVSessionRewardValue.GetCustomValue!.GetInvocationList());
    }

    [Theory]
    [InlineData("Gate_HP", "HP", " Gate HP")]
    [InlineData("General_MoreCoin", "Coin", " More Blue Chips")]
    [InlineData("Unit_Dodge", "Dodge", " Unit Dodge")]
    [InlineData("GunnerHQ_UnitPower", "UnitPower", " Gunner DMG")]
    public void The_toast_line_is_the_value_text_and_its_suffix(string key, string value, string suffix)
    {
        var card = rewards.SessionRewards[key];
        // The amount is taken from the card itself, so new numbers in the shipped table leave this
        // test alone; only the suffix for each key is fixed here.
        Assert.Equal(card.GetTextValue(value) + suffix, SessionRewardHandler.GetRewardText(card));
    }

    [Fact]
    public void The_toast_line_falls_back_on_the_name_and_a_follow_up_speaks_for_its_key()
    {
        var turret = rewards.SessionRewards["Building_Turret"];
        // Without a value line the toast is a plus sign and the display name, while the reflect
        // card has a fixed text of its own.
        Assert.Equal("+ " + turret.DisplayName, SessionRewardHandler.GetRewardText(turret));
        Assert.Equal("Gate Reflect DMG", SessionRewardHandler.GetRewardText(rewards.SessionRewards["Gate_ReflectDMG"]));
        // a Gate_HP card without its "HP" value still gets a line
        Gain("Gate_HP", Card("bare"));
        Assert.Equal("+ bare", SessionRewardHandler.GetRewardText(rewards.SessionRewards["Gate_HP"]));

        var purse = rewards.SessionRewards["General_MoreCoin"];
        rewards.GainSessionReward(purse);
        // The follow-up is asked for its line after the purse was gained. It must still be traced
        // to General_MoreCoin, or the suffix would be lost.
        var heavy = purse.NextReward!;
        Assert.Equal(heavy.GetTextValue("Coin") + " More Blue Chips", SessionRewardHandler.GetRewardText(heavy));
    }

    [Fact]
    public void A_missing_key_is_logged_and_the_others_still_subscribe()
    {
        var partial = field.Host.Build(() =>
        {
            var m = new SceneObject("Partial").AddComponent<ZVSessionRewardManager>();
            // One key only, so the lookups for the other keys fail. The handler has to log each
            // and carry on, or a failure ahead of Unit_Dodge would leave that card without a
            // listener.
            m.SessionRewards["Unit_Dodge"] = Card("dodge", ("Dodge", 10));
            return m;
        });
        var obj = field.Host.Build(() => new SceneObject("H").AddComponent<SessionRewardHandler>());
        // Called directly because no host step runs after the handler is added; the handler's link
        // to this partial table comes from this call.
        obj.ListenSessionRewards(partial);
        Assert.True(field.Host.Log.Contains("no card under \"Building_VanguardHQ\""));
        partial.GainSessionReward("Unit_Dodge");
        Assert.Equal(0.1f, obj.UnitDodgeChance, 4);
    }
}

/// <summary>Every key's shipped card, gained on a row holding each building it could name, changes the battle.</summary>
public sealed class EveryCardKeyTests : IDisposable
{
    private readonly DefenceFixture field = new(extraSlots: 4);
    private readonly ZVSessionRewardManager rewards;
    private readonly SessionRewardHandler handler;

    public EveryCardKeyTests()
    {
        (rewards, handler) = field.Host.Build(() =>
        {
            new SceneObject("ConfigManager").AddComponent<ConfigManager>();
            var obj = new SceneObject("Rewards");
            var m = obj.AddComponent<ZVSessionRewardManager>();
            foreach (var (key, card) in GameData.Current!.SessionRewards) m.SessionRewards[key] = card;
            return (m, obj.AddComponent<SessionRewardHandler>());
        });
        field.Host.Step(2);
    }

    public void Dispose() => field.Dispose();

    /// <summary>
    /// The keys come from the enum and not from the table, so a key without a shipped card fails
    /// its own case instead of being left out unnoticed.
    /// </summary>
    public static IEnumerable<object[]> Keys() =>
        Enum.GetValues<RewardKey>().Where(k => k != RewardKey.None).Select(k => new object[] { k.ToString() });

    /// <summary>Everything a card can change, as one comparable line.</summary>
    private string Snapshot()
    {
        // A session property missing from this line makes a card that changes only that property
        // look idle, so new ones must be added here. An empty slot is written as a dash, which
        // lets a newly placed building show up as a change too.
        var parts = new List<string>
        {
            $"{handler.CoinMultiplier} {handler.XPMultiplier} {handler.DamageToNearMultiplier} {handler.UnitDodgeChance} {handler.UnitExplodeDamageMultiplier}",
            $"{field.Gate.MaxHealth} {field.Gate.RegenPerSecond} {field.Gate.ReflectDamage}",
        };
        foreach (var slot in field.Defence.slots)
        {
            var b = slot.Building;
            parts.Add(b == null ? "-" : $"{b.Config.ID} {b.SessionPowerMultiplier} {b.SessionFrequencyDivider} {b.SessionRangeMultiplier} {b.SessionCooldownDivider} {b.SessionUnitHPMultiplier} {b.SessionUnitFrequencyDivider} {b.SessionUnitPowerMultiplier} {b.SessionRicochetCount}");
        }
        return string.Join(" | ", parts);
    }

    [Theory]
    [MemberData(nameof(Keys))]
    public void The_card_under_each_key_does_what_it_says_or_is_never_drawn(string key)
    {
        var card = rewards.SessionRewards[key];
        // A card that cannot be drawn must change nothing even when it is gained by force. The
        // expectation is read from the card, so switching one on or off in the data needs no edit
        // here.
        bool drawable = card.Commonality > 0 && !card.HasKey("Special");
        // the row holds the building the card targets, and keeps a slot free for a building card
        if (!card.HasKey("NeedsSlot"))
        {
            var ids = new List<string>();
            // A negative target accepts any building of its kind, so T1 or D1 is enough, while 3
            // asks for T3. A card that names no target gets one of each kind.
            if (card.TryGetValue("NeedsTower", out var t)) ids.Add((int)t < 0 ? "T1" : "T" + (int)t);
            if (card.TryGetValue("NeedsDeployer", out var d)) ids.Add((int)d < 0 ? "D1" : "D" + (int)d);
            if (ids.Count == 0) ids.AddRange(new[] { "T1", "D1" });
            foreach (var id in ids) Assert.NotNull(field.Defence.CreateBuilding(id));
        }
        string before = Snapshot();
        rewards.GainSessionReward(key);
        string after = Snapshot();
        if (drawable) Assert.NotEqual(before, after);
        else Assert.Equal(before, after);
        // A changed snapshot is not enough: an error logged during the set-up or the gain fails
        // the case as well.
        Assert.DoesNotContain(field.Host.Log.Lines, l => l.Level >= LogLevel.Error);
    }
}

/// <summary>
/// Selects an upgrade card through its view on a row with two towers of the same kind, so only the
/// target given to the view can tell them apart.
/// </summary>
public sealed class BuildingUpgradeCardTests : IDisposable
{
    private readonly DefenceFixture field = new(extraSlots: 1);

    public void Dispose() => field.Dispose();

    [Fact]
    public void An_upgrade_card_upgrades_its_target_only_and_is_not_a_framework_gain()
    {
        var rewards = field.Host.Build(() => new SceneObject("Rewards").AddComponent<ZVSessionRewardManager>());
        var first = field.Defence.CreateBuilding("T1")!;
        var second = field.Defence.CreateBuilding("T1")!;
        var card = GameData.Current!.FindCard("up_arrow_longbow")!;
        var view = field.Host.Build(() => new SceneObject("Upgrade Card").AddComponent<_Core.Game.UI.BuildingUpgradeCard>());
        field.Host.Step();
        view.SetTarget(second);
        view.SetReward(card);
        int selected = 0;
        view.OnSelected.AddListener(() => selected++);
        view.Select();
        // The second press must neither raise OnSelected again nor apply the card twice, hence the
        // count of 1.
        view.Select();
        Assert.Equal(1, selected);
        Assert.True(second.SpecialUpgrades.ContainsKey(SpecialUpgrade.Range));
        Assert.False(first.SpecialUpgrades.ContainsKey(SpecialUpgrade.Range));
        // The upgrade goes straight to the building, so the reward manager's count for the card
        // stays at 0.
        Assert.Equal(0, rewards.CountOf(card));
    }
}
