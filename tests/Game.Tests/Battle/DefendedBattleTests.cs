/*
 * Plays the first level of the real scene through BattleRun, with a fixed seed so that runs
 * repeat. The tests first step until the opening buildings stand in their slots, then watch a
 * whole battle, buy upgrades through the button, or check that arrows reach a unit.
 */
using _Core.Game.Combat.Defence;
using Gatehold.Engine;
using Gatehold.Engine.UI;

namespace Game.Tests.Battle;

/// <summary>The real Game scene, headless: level 1 defended by the opening tower and deployer.</summary>
public sealed class DefendedBattleTests
{
    [Fact]
    public void Level_one_with_the_opening_tower_and_deployer_runs_to_victory()
    {
        using var run = new BattleRun(level: 0, seed: 5);
        var defence = DefenceManager.Instance!;
        // TrueForAll is true for an empty list, so the count check keeps the wait from ending
        // before the slots exist.
        Assert.True(run.Host.StepUntil(() => defence.slots.Count > 0 && defence.slots.TrueForAll(s => s.Building != null), 600));
        var tower = defence.slots.Find(s => s.Building!.IsTower)!.Building!;
        var deployer = defence.slots.Find(s => s.Building!.IsDeployer)!.Building!;
        Assert.Equal(("T1", "D1"), (tower.Config.ID, deployer.Config.ID));

        int towerActions = 0, allies = 0;
        // The condition is evaluated as the host steps, so it also collects figures on the way.
        // The peak number of allies is kept because they may be dead by the end.
        bool ended = run.Host.StepUntil(() =>
        {
            if (tower.DidAction) towerActions++;
            allies = System.Math.Max(allies, run.Units.ActiveAllies.Count);
            return run.Director.IsEnded;
        }, 60 * 30 * 10);

        Assert.True(ended, "the battle did not end");
        Assert.True(run.Director.IsWin);
        Assert.True(run.Gate.IsAlive);
        Assert.True(towerActions > 0 && allies > 0);
        Assert.True(run.Director.EnemiesKilled > 0);
        Assert.DoesNotContain(run.Host.Log.Lines, l => l.Level >= LogLevel.Error);
    }

    [Fact]
    public void The_upgrade_button_shows_when_the_coins_cover_the_price_and_buys_the_next_level()
    {
        using var run = new BattleRun(level: 0, seed: 5);
        var defence = DefenceManager.Instance!;
        Assert.True(run.Host.StepUntil(() => defence.slots.Count > 0 && defence.slots.TrueForAll(s => s.Building != null), 600));
        var slot = defence.slots.Find(s => s.Building!.IsTower)!;
        var tower = slot.Building!;
        var game = run.Director;
        // Emptying the wallet makes the amounts below exact: the button must stay hidden at one
        // coin short and appear at the full price.
        game.TrySpendCoin(game.InGameCoins);
        int price = tower.Config.InGameUpgrades.GetCost(1);
        Assert.Equal(price.ToString(), slot.costText.Text);

        game.GainCoins(price - 1);
        Assert.False(slot.UpgradeButton.SceneObject.ActiveSelf);
        game.GainCoins(1);
        Assert.True(slot.UpgradeButton.SceneObject.ActiveSelf);

        run.Host.ClickUI(slot.UpgradeButton.SceneObject);
        Assert.Equal(2, tower.InGameLevel);
        // The wallet held exactly the price, so the click leaves 0 and the button hides again.
        Assert.Equal(0, game.InGameCoins);
        Assert.Equal("Lv. 2", slot.levelText.Text);
        Assert.Equal(tower.Config.InGameUpgrades.GetCost(2).ToString(), slot.costText.Text);
        Assert.False(slot.UpgradeButton.SceneObject.ActiveSelf);
        Assert.False(game.readyToShowWheel);

        // Upgrade raises the level without asking for coins, as the wallet is empty here;
        // TryUpgrade is the call that can refuse.
        tower.Upgrade();
        Assert.True(game.readyToShowWheel); // the third level earns the wheel
        game.readyToShowWheel = false;
        while (tower.InGameLevel < tower.Config.InGameUpgrades.Upgrades.Count) tower.Upgrade();
        // The flag was cleared at level 3 and must stay down through the higher levels, so only
        // reaching the third level raises it.
        Assert.False(game.readyToShowWheel);
        game.GainCoins(100_000);
        Assert.False(slot.UpgradeButton.SceneObject.ActiveSelf); // the highest level shows no button
        // At the highest level the purchase is refused before coins are taken, however full the
        // wallet is.
        Assert.False(tower.TryUpgrade());
        Assert.Equal(100_000, game.InGameCoins);
    }

    [Fact]
    public void The_opening_towers_arrows_hit_the_real_units_of_the_scene()
    {
        using var run = new BattleRun(level: 0, seed: 5);
        var defence = DefenceManager.Instance!;
        Assert.True(run.Host.StepUntil(() => defence.slots.Count > 0 && defence.slots.TrueForAll(s => s.Building != null), 600));
        var tower = defence.slots.Find(s => s.Building!.IsTower)!.Building!;
        var at = tower.Transform.Position;
        // Standing 1.5 above the tower puts the unit well within reach at once.
        var enemy = run.Units.Spawn(ShippedData.Unit("orc_brute"), new System.Numerics.Vector3(at.X, at.Y + 1.5f, 0));
        float full = enemy.CurrentHealth;
        // the deployer's first ally needs about a second to walk there; the arrows take a fraction of it
        run.Host.StepSeconds(0.5f);
        Assert.True(enemy.CurrentHealth < full, "no arrow reached the unit");
    }
}
