using _Core.Game.Combat;
using _Core.Game.Combat.Defence;
using _Core.General.Data;
using _Core.Home.UpgradeSystem;

namespace Game.Tests.Data;

/// <summary>The shipped data folder loads, links and makes a playable game.</summary>
public class RealDataTests
{
    private static readonly Lazy<GameData> Shipped = new(() => DataLoader.Load(DataLoader.DefaultDirectory, checkSprites: false));

    private static GameData Data => Shipped.Value;

    [Fact]
    public void The_shipped_data_loads_and_links()
    {
        var data = Data;
        Assert.True(data.Levels.Count >= 20);
        Assert.All(data.Levels, level =>
        {
            Assert.NotEmpty(level.Waves);
            Assert.Equal(level.WaveNames.Count, level.Waves.Count);
            Assert.All(level.Waves, wave => Assert.All(wave.SubWaves, sub => Assert.All(sub.Units, group => Assert.NotNull(group.Unit))));
        });
        Assert.All(data.BuildingList, b => Assert.True(b.IsTower ? b.IsLaser || b.ProjectileConfig != null : b.Unit != null, b.ID));
        Assert.Same(data.DifficultyData, data.FindDifficulty(data.Config.DifficultyDataName));
        foreach (var type in Enum.GetValues<UpgradeType>())
        {
            Assert.True(data.UpgradeBranches.ContainsKey(type), type.ToString());
            Assert.True(data.UpgradeIcons.ContainsKey(type), type.ToString());
        }
    }
}
