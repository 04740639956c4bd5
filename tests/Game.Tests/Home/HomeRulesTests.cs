/*
 * Checks single home rules in isolation, most of them as theories whose rows are worked examples
 * of the expected result. Arithmetic such as the ornament walk, icon shares and snap lengths is
 * called directly with plain numbers. The data check breaks one value of the home JSON at a time
 * and reads the first error that loading reports. Tests that need stored balances, components or
 * scene loads open a HeadlessHost first and dispose it when they end, so set-up stays inside each
 * test and no field carries state between them.
 */
using _Core.General;
using System.Text.Json.Nodes;
using _Core.General.Managers;
using _Core.Home.Footer;
using _Core.Home.General;
using _Core.Home.LevelSelection;
using _Core.Home.UpgradeSystem;
using Game.Tests.Data;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.UI;
using Zorvik.ZVExperience;

namespace Game.Tests.Home;

public class HomeRulesTests
{
    /// <summary>
    /// With keys 4 and 10 and two levels a tile, the first theme spans 4 levels on 2 tiles and the
    /// second 6 levels on 3, so a cycle is 10 levels on 5 tiles. Level 12 is 5 + 2 × 2/4 = 6, and
    /// 1,000,010 is 100,001 cycles of 5 tiles.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(3f, 1.5f)]   // ⌈4/2⌉ × 3/4
    [InlineData(4f, 2f)]
    [InlineData(7f, 3.5f)]   // 2 + ⌈6/2⌉ × 3/6
    [InlineData(10f, 5f)]
    [InlineData(12f, 6f)]    // a whole cycle, then 2 levels of the first key again
    [InlineData(1_000_010f, 500_005f)] // far along: whole cycles at once, no long walk
    public void The_offset_walk_counts_tiles_per_theme_and_repeats_every_last_key(float levels, float tiles)
    {
        var layout = new OrnamentLayout(new[] { 4, 10 }, 2f);
        Assert.Equal(tiles, layout.Progress(levels), 3);
    }

    /// <summary>
    /// Each theme here spans 5 levels, rounded up to 3 tiles, so a cycle of four themes is 20
    /// levels on 12 tiles.
    /// </summary>
    [Fact]
    public void A_theme_starts_at_the_tile_the_walk_gives_its_first_level_so_themes_stay_on_their_levels()
    {
        var layout = new OrnamentLayout(new[] { 5, 10, 15, 20 }, 2f);
        for (long stretch = 0; stretch < 12; stretch++)
        {
            // Stretches run on across cycles: stretch 5 is theme 1 of cycle 1, its first level is
            // 25 and its first tile 12 + 3 = 15.
            var (theme, firstTile) = layout.Stretch(stretch);
            long cycle = stretch / 4;
            int firstLevel = (int)(cycle * 20 + theme * 5);
            Assert.Equal(layout.Progress(firstLevel), firstTile, 3);
            Assert.Equal((theme, stretch, firstTile), layout.Locate(firstTile));
            // The last tile of a stretch must still belong to its own theme, which catches an
            // off-by-one at the border with the next.
            Assert.Equal(theme, layout.Locate(firstTile + layout.TilesOf(theme) - 1).Theme);
        }
        // five levels of a theme take three tiles; 21 levels need the second cycle's first stretch
        Assert.Equal(12 + 3, layout.TilesFor(21));
    }

    /// <summary>
    /// An empty table, a first key of 0, equal or falling keys and a step of 0 or below leave a
    /// theme without levels or a walk without progress, so the constructor must throw.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 2f)]
    [InlineData(new[] { 0, 4 }, 2f)]
    [InlineData(new[] { 5, 5 }, 2f)]
    [InlineData(new[] { 6, 3 }, 2f)]
    [InlineData(new[] { 4 }, 0f)]
    [InlineData(new[] { 4 }, -1f)]
    public void A_table_the_walk_could_not_end_on_is_refused(int[] keys, float levelPerOrnament)
    {
        Assert.ThrowsAny<ArgumentException>(() => new OrnamentLayout(keys, levelPerOrnament));
    }

    /// <summary>
    /// Each edit breaks one value in the parsed JSON and returns the path of that value, so the
    /// case itself says where the error must point. The last column is a fragment of the expected
    /// message.
    /// </summary>
    public static TheoryData<string, Func<JsonNode, string>, string> HomeFaults => new()
    {
        { "descending keys", n => { n["Themes"]![1]!["Key"] = 3; return "$.Themes[1].Key"; }, "keys must ascend" },
        { "a first key of 0", n => { n["Themes"]![0]!["Key"] = 0; return "$.Themes[0].Key"; }, "above 0" },
        { "a step of 0", n => { n["LevelPerOrnament"] = 0; return "$.LevelPerOrnament"; }, "must be above 0" },
        { "a tile height of 0", n => { n["TileHeight"] = 0; return "$.TileHeight"; }, "must be above 0" },
        { "a transition height of 0", n => { n["TransitionHeight"] = 0; return "$.TransitionHeight"; }, "must be above 0" },
        { "no hours", n => { n["DailyStageHours"] = 0; return "$.DailyStageHours"; }, "must be above 0" },
        { "a bonus level past the list", n => { n["DailyBonusLevel"] = 99; return "$.DailyBonusLevel"; }, "names level index 99" },
        { "an unlock level on the shop", n => { n["TabUnlocks"]!["Shop"] = 3; return "$.TabUnlocks.Shop"; }, "always locked" },
    };

    [Theory]
    [MemberData(nameof(HomeFaults))]
    public void The_home_data_check_names_the_fault(string what, Func<JsonNode, string> edit, string fault)
    {
        using var data = new DataFixture();
        string path = data.Edit(DataLoader.HomeFile, edit);
        var e = data.LoadFails();
        // Only the first error is compared, so the broken value must be reported ahead of anything
        // that follows from it.
        Assert.True(e.First.File == "data/home.json" && e.First.Path == path, $"{what}: {e.Message}");
        Assert.Contains(fault, e.First.Message);
    }

    /// <summary>
    /// The share is the amount over the icon count, rounded to the nearest in these rows, and the
    /// last icon takes what is left: 5 gives 2, 2 and 1, while 10 gives 3, 3 and 4.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 1)]
    [InlineData(2, 2, 1, 1)]
    [InlineData(4, 3, 1, 2)]
    [InlineData(5, 3, 2, 1)]
    [InlineData(10, 3, 3, 4)]
    public void A_gain_is_shown_by_up_to_three_icons_whose_shares_add_up(int amount, int n, int share, int last)
    {
        Assert.Equal((n, share, last), UIManager.Shares(amount));
        Assert.Equal(amount, share * (n - 1) + last);
    }

    /// <summary>
    /// The rows fit 0.33 seconds times |target − current + 1|, capped at 2: from 3 to 8 is 6 × 0.33
    /// = 1.98, and from 0 to 9 would be 3.3 and is cut to 2.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 0f)]      // one card down: instant
    [InlineData(3, 3, 0.33f)]
    [InlineData(4, 3, 0.66f)]
    [InlineData(8, 3, 1.98f)]
    [InlineData(9, 0, 2f)]
    [InlineData(0, 9, 2f)]
    public void Snap_length_follows_the_card_count(int target, int current, float seconds)
    {
        Assert.Equal(seconds, LevelSelector.SnapDuration(target, current), 3);
    }

    /// <summary>
    /// Builds a manager whose table asks the given amounts level by level. The default entry of 50
    /// is what each level past the table adds to the last requirement, so 100, 120, 150 goes on
    /// with 200, 250, 300.
    /// </summary>
    private static XPManager Xp(params int[] required)
    {
        var tree = new ZVExperienceBranch
        {
            Experiences = required.Select(r => new ZVExperienceBranch.ExperienceData { RequiredExperience = r, PlayerLevel = 1 }).ToArray(),
            DefaultExperience = new ZVExperienceBranch.ExperienceData { RequiredExperience = 50, PlayerLevel = 1 },
        };
        var xp = new SceneObject("XP").AddComponent<XPManager>();
        xp.ExperienceTree = tree;
        return xp;
    }

    /// <summary>
    /// A level is passed when the experience equals its requirement, so 100 is enough and 99 is
    /// not. From 250, paying 100 and 120 leaves 30 at level 2.
    /// </summary>
    [Theory]
    [InlineData(0, 250, 2, 30, 2)]
    [InlineData(0, 100, 1, 0, 1)]
    [InlineData(0, 99, 0, 99, 0)]
    [InlineData(2, 150, 3, 0, 1)]
    [InlineData(3, 200, 4, 0, 1)]    // past the table: 150 + 50
    [InlineData(0, 1000, 5, 180, 5)] // 100+120+150+200+250 = 820; level 5 asks 300
    public void Experience_passes_every_level_it_can_and_keeps_the_remainder(int level, int experience, int endLevel, int rest, int raised)
    {
        using var host = new HeadlessHost();
        var xp = Xp(100, 120, 150);
        int ups = 0;
        // Counts the event as well as the stored level, because a jump over several levels must
        // raise it once per level.
        xp.OnLevelUp.AddListener(() => ups++);
        PrefsHandler.SetPlayerLevel(level);
        PrefsHandler.SetExperience(experience);
        xp.CheckLevelUp();
        Assert.Equal((endLevel, rest, raised), (PrefsHandler.PlayerLevel, PrefsHandler.Experience, ups));
    }

    [Fact]
    public void A_requirement_of_zero_or_a_cap_stops_the_levels_instead_of_looping()
    {
        using var host = new HeadlessHost();
        // The 5000 pays the 100 of level 0, then meets the 0 at level 1. Since a requirement of 0
        // could be paid forever, Required gives null there and the walk ends.
        var xp = Xp(100, 0, 150);
        PrefsHandler.SetExperience(5000);
        xp.CheckLevelUp();
        Assert.Equal(1, PrefsHandler.PlayerLevel);
        Assert.Null(xp.Required(1));

        // a cap inside the table hides its authored rows: the level stops there
        var capped = Xp(100, 120, 150);
        // The table still holds 150 for index 2, and the experience left from the first half would
        // cover it, so only the cap can hold the level at 2.
        capped.ExperienceTree!.MaxLevel = 2;
        PrefsHandler.SetPlayerLevel(2);
        Assert.Null(capped.Required(2));
        capped.CheckLevelUp();
        Assert.Equal(2, PrefsHandler.PlayerLevel);
    }

    /// <summary>
    /// A Slot row is weighed against the slot balance and the other types listed here against the
    /// soft one: 999 soft coins do not light the dot for a Slot row that costs 1.
    /// </summary>
    [Theory]
    [InlineData(UpgradeType.GateHP, 300, 300, 0, true)]
    [InlineData(UpgradeType.GateHP, 300, 299, 50, false)]
    [InlineData(UpgradeType.Slot, 1, 0, 1, true)]
    [InlineData(UpgradeType.Slot, 1, 999, 0, false)]
    [InlineData(UpgradeType.TowerCD, 0, 0, 0, true)]     // free counts as affordable
    [InlineData(UpgradeType.TowerCD, -5, 0, 0, true)]
    public void The_upgrade_dot_tests_the_row_in_its_own_currency(UpgradeType type, int cost, int soft, int slot, bool dot)
    {
        using var host = new HeadlessHost();
        PrefsHandler.SetSoftCurrency(soft);
        PrefsHandler.SetSlotCurrency(slot);
        Assert.Equal(dot, FooterController.CanBuyTreeRow(new UpgradeTree.UpgradeData { Type = type, Cost = cost }));
        // With no row to buy, null gives no dot, whatever the balances are.
        Assert.False(FooterController.CanBuyTreeRow(null));
    }

    [Theory]
    [InlineData(5, 7, "05:07")]
    [InlineData(23, 59, "23:59")]
    [InlineData(30, 0, "30:00")]
    [InlineData(0, 0, "00:00")]
    [InlineData(-2, 0, "00:00")]
    public void Countdowns_print_total_hours_and_clamp_at_zero(int hours, int minutes, string text)
    {
        // The 59 seconds are cut off rather than rounded up, and 30 hours print as 30:00 rather
        // than wrapping into a day. In the last row they leave the span negative, so it still
        // clamps to 00:00.
        Assert.Equal(text, HomeClock.FormatHoursMinutes(new TimeSpan(hours, minutes, 59)));
    }

    [Fact]
    public void A_parallax_layer_moves_by_its_weight_and_a_repeating_one_wraps()
    {
        using var host = new HeadlessHost();
        var reference = UIObject.Create("Reference").Rect();
        var half = UIObject.Create("Half").Rect();
        var wrap = UIObject.Create("Wrap").Rect();
        var parallax = new SceneObject("Parallax").AddComponent<UIParallax>();
        parallax.parallaxReference = reference;
        parallax.parallaxDictionary.Add(new UIParallax.Layer { Rect = half, Weight = 0.5f });
        parallax.parallaxDictionary.Add(new UIParallax.Layer { Rect = wrap, Weight = 1f, RepeatHeight = 100f });
        // One frame with the reference at rest comes before the first move.
        host.Step();
        reference.AnchoredPosition = new System.Numerics.Vector2(0, 20);
        host.Step();
        Assert.Equal(10f, half.AnchoredPosition.Y, 3);
        reference.AnchoredPosition = new System.Numerics.Vector2(0, -230);
        host.Step();
        // The offset follows the reference's whole position, −230 × 0.5 = −115, and does not add
        // up the separate moves.
        Assert.Equal(-115f, half.AnchoredPosition.Y, 3);
        Assert.InRange(wrap.AnchoredPosition.Y, -100f, 0f);
        // The repeating layer drops whole heights of 100 from −230 and rests at −30, so it stays
        // within one height of its start.
        Assert.Equal(-30f, wrap.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void A_scene_load_releases_the_pauses_the_old_scene_held()
    {
        using var host = new HeadlessHost();
        SceneManager.Register(0, "Home", _ => { });
        // Two pushes, because pauses are counted: releasing only one would leave the time stopped
        // in the new scene.
        Time.PushPause();
        Time.PushPause();
        host.LoadScene("Home");
        Assert.False(Time.IsPaused);
        Assert.Equal(0, host.Log.Count(LogLevel.Warning));
    }
}
