/*
 * Keeps the names of the clips the game plays as constants, and lists them through Clips so that a
 * check can walk them all. A constant is not found by itself: a new one also needs its own line in
 * Clips, or it is left out of that walk.
 */
namespace _Core.Content;

/// <summary>The clips of sounds.json the game plays by name; the load checks that sounds.json has each.</summary>
public static class SoundTable
{
    /// <summary>
    /// The value is the clip's name in sounds.json, so the two must change together.
    /// </summary>
    public const string PopupSound = "popup";
    public const string ButtonSound = "button";
    public const string ItemCollectSound = "item_collect";
    public const string UpgradeButtonSound = "upgrade_button";
    public const string GameTheme = "game_theme";
    public const string StartGameSound = "start_game";
    public const string WinSound = "win";
    public const string LoseSound = "lose";
    public const string RewardShowSound = "reward_show";
    public const string UpgradeBuildingSound = "upgrade_building";
    public const string LaserShoot = "laser_shoot";
    public const string LaserTower = "laser_tower";
    public const string VanguardMelee = "vanguard_melee";
    public const string TurretGun = "turret_gun";
    public const string KamikazeBoom = "kamikaze_boom";

    /// <summary>Every clip with the name the game plays it as.</summary>
    public static IEnumerable<(string Field, string Clip)> Clips()
    {
        // Pairs are produced one at a time as the caller iterates; nameof makes the first part
        // follow a rename of the constant.
        yield return (nameof(PopupSound), PopupSound);
        yield return (nameof(ButtonSound), ButtonSound);
        yield return (nameof(ItemCollectSound), ItemCollectSound);
        yield return (nameof(UpgradeButtonSound), UpgradeButtonSound);
        yield return (nameof(GameTheme), GameTheme);
        yield return (nameof(StartGameSound), StartGameSound);
        yield return (nameof(WinSound), WinSound);
        yield return (nameof(LoseSound), LoseSound);
        yield return (nameof(RewardShowSound), RewardShowSound);
        yield return (nameof(UpgradeBuildingSound), UpgradeBuildingSound);
        yield return (nameof(LaserShoot), LaserShoot);
        yield return (nameof(LaserTower), LaserTower);
        yield return (nameof(VanguardMelee), VanguardMelee);
        // This name and the next are literals starting in lower case, unlike their constants, so
        // renaming a constant leaves them as they are.
        yield return ("turretGun", TurretGun);
        yield return ("kamikazeBoom", KamikazeBoom);
    }
}
