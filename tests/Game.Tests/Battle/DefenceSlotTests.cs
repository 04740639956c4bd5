/*
 * Checks the layout of the defence row and the choice of slot in CreateBuilding, using a fresh
 * DefenceFixture in each test. Towers look for the free slot farthest from the middle and
 * deployers for the nearest, and a full row or an unknown building yields null. The last test
 * covers what a slot shows while empty and once filled.
 */
using _Core.Game.Combat;
using _Core.Game.Combat.Defence;
using Gatehold.Engine;

namespace Game.Tests.Battle;

/// <summary>The slot row: how many slots, where they stand, and which free slot a new building takes.</summary>
public sealed class DefenceSlotTests
{
    /// <summary>
    /// The bought count is held between 0 and 2, so −3 still gives two slots and 99 gives four. The
    /// expected positions are in units of the gap: with a gap of 2, −1.5 stands for x = −3.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { -0.5f, 0.5f })]
    [InlineData(2, new[] { -1.5f, -0.5f, 0.5f, 1.5f })]
    [InlineData(-3, new[] { -0.5f, 0.5f })]
    [InlineData(99, new[] { -1.5f, -0.5f, 0.5f, 1.5f })]
    public void The_row_holds_the_bought_slots_plus_two_centred_left_to_right(int bought, float[] gaps)
    {
        using var f = new DefenceFixture(extraSlots: bought, slotGap: 2f);
        Assert.Equal(gaps.Select(g => g * 2f), f.Defence.slots.Select(s => s.Transform.LocalPosition.X));
        Assert.All(f.Defence.slots, s => Assert.Equal(0f, s.Transform.LocalPosition.Y));
    }

    [Fact]
    public void Towers_take_the_free_slots_farthest_from_the_middle_and_deployers_the_nearest()
    {
        using var f = new DefenceFixture(extraSlots: 2, slotGap: 2f);
        var ally = DefenceFixture.Kind(UnitConfig.Faction.Ally);
        float X(Building? b) => b!.Slot!.Transform.Position.X;
        // The slots stand at −3, −1, 1 and 3. Both ends are equally far out, and a tower takes the
        // later one of a tie, so 3 goes before −3.
        Assert.Equal(3f, X(f.Defence.CreateBuilding(DefenceFixture.Tower("T1", TowerActionStyle.Laser))));
        Assert.Equal(-3f, X(f.Defence.CreateBuilding(DefenceFixture.Tower("T2", TowerActionStyle.Laser))));
        // A deployer takes the earlier slot of a tie, so −1 goes before 1.
        Assert.Equal(-1f, X(f.Defence.CreateBuilding(DefenceFixture.Deployer("D1", ally))));
        Assert.Equal(1f, X(f.Defence.CreateBuilding(DefenceFixture.Deployer("D2", ally))));
        // The row is full now, so the result is null and the count below stays at 4.
        Assert.Null(f.Defence.CreateBuilding(DefenceFixture.Tower("T3", TowerActionStyle.Laser)));
        Assert.Equal(4, f.Defence.slots.Count(s => s.Building != null));
    }

    [Fact]
    public void The_last_free_slot_takes_either_kind_and_then_nothing_is_placed()
    {
        using var f = new DefenceFixture();
        var ally = DefenceFixture.Kind(UnitConfig.Faction.Ally);
        var deployer = f.Defence.CreateBuilding(DefenceFixture.Deployer("D1", ally))!;
        var tower = f.Defence.CreateBuilding(DefenceFixture.Tower("T1", TowerActionStyle.Laser))!;
        // equal distances: the deployer takes the first, the tower the later slot
        Assert.Same(f.Defence.slots[0], deployer.Slot);
        Assert.Same(f.Defence.slots[1], tower.Slot);
        Assert.Same(deployer, f.Defence.slots[0].Building);
        Assert.Same(f.Defence.slots[0].Transform, deployer.Transform.Parent);
        Assert.Null(f.Defence.CreateBuilding(DefenceFixture.Deployer("D2", ally)));
    }

    [Fact]
    public void A_building_that_does_not_exist_is_logged_and_ignored()
    {
        using var f = new DefenceFixture();
        // An unknown id, an empty id and a null config must each return null without throwing or
        // occupying a slot.
        Assert.Null(f.Defence.CreateBuilding("T404"));
        Assert.Null(f.Defence.CreateBuilding(""));
        Assert.Null(f.Defence.CreateBuilding((BuildingConfig?)null));
        Assert.True(f.Host.Log.Contains("there is no building \"T404\""));
        Assert.All(f.Defence.slots, s => Assert.Null(s.Building));
        // A real id still works after the failed attempts.
        Assert.NotNull(f.Defence.CreateBuilding("T1"));
    }

    [Fact]
    public void A_new_building_grows_into_its_slot_and_empty_slots_hide_their_bar_and_label()
    {
        using var f = new DefenceFixture();
        var tower = f.Defence.CreateBuilding("T1")!;
        // The building starts at scale 0 and grows as the engine steps; its own Process is not
        // called here.
        Assert.Equal(0f, tower.Transform.LocalScale.X);
        f.Host.StepSeconds(0.7f);
        Assert.Equal(1f, tower.Transform.LocalScale.X, 3);
        // The row has two slots and one building, so Single also checks that just one slot stayed
        // free.
        var empty = f.Defence.slots.Single(s => s.Building == null);
        Assert.False(empty.levelText.SceneObject.ActiveSelf);
        Assert.False(empty.levelPlate!.ActiveSelf);
        Assert.False(empty.CooldownProgressBar.SceneObject.ActiveSelf);
        Assert.True(tower.Slot!.levelText.SceneObject.ActiveSelf);
        Assert.True(tower.Slot.levelPlate!.ActiveSelf);
        Assert.Equal("Lv. 1", tower.Slot.levelText.Text);
    }
}
