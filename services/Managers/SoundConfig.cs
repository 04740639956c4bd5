using Gatehold.Engine;
using Gatehold.Engine.Audio;
using Zorvik.ZVHelpers.Base;

namespace _Core.General.Managers;

/// <summary>
/// The game's clips, each with the id handed to the sound manager on every play of it, and
/// the theme music, started once and kept playing across scene loads.
/// </summary>
public sealed class SoundConfig : Singleton<SoundConfig>
{
    public const float ThemeVolume = 0.075f;
    public const float PlayByIdVolume = 0.15f;

    // Audio
    public string PopupSound { get; } = "popup";
    public string ButtonSound { get; } = "button";
    public string ItemCollectSound { get; } = "item_collect";
    public string UpgradeButtonSound { get; } = "upgrade_button";
    public string GameTheme { get; } = "game_theme";
    public string StartGameSound { get; } = "start_game";
    public string WinSound { get; } = "win";
    public string LoseSound { get; } = "lose";
    public string RewardShowSound { get; } = "reward_show";
    public string UpgradeBuildingSound { get; } = "upgrade_building";
    public string LaserShoot { get; } = "laser_shoot";
    public string LaserTower { get; } = "laser_tower";
    public string VanguardMelee { get; } = "vanguard_melee";
    public string turretGun = "turret_gun";
    public string kamikazeBoom = "kamikaze_boom";

    // ID
    public int PopupSoundID { get; } = 1;
    public int ButtonSoundID { get; } = 2;
    public int ItemCollectSoundID { get; } = 3;
    public int UpgradeButtonSoundID { get; } = 4;
    public int GameThemeID { get; } = 5;
    public int StartGameSoundID { get; } = 6;
    public int WinSoundID { get; } = 7;
    public int LoseSoundID { get; } = 8;
    public int RewardShowSoundID { get; } = 9;
    public int UpgradeBuildingSoundID { get; } = 10;
    public int LaserShootID { get; } = 11;
    public int LaserTowerID { get; } = 12;
    public int VanguardMeleeID { get; } = 13;
    public int turretGunID = 14;
    public int kamikazeBoomID = 15;

    public override bool DontDestroy => true;

    /// <summary>Every clip field with its name, for checks against the sound library.</summary>
    public IEnumerable<(string Field, string Clip)> Clips()
    {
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
        yield return (nameof(turretGun), turretGun);
        yield return (nameof(kamikazeBoom), kamikazeBoom);
    }

    protected override void OnAwake()
    {
        var library = SoundManager.Library;
        if (library.Count == 0) return;
        foreach (var (field, clip) in Clips())
            if (!library.Contains(clip)) Log.Error($"SoundConfig.{field}: no sound has the id '{clip}' in {library.File}.");
    }

    protected override void Start()
    {
        SoundManager.Play(GameTheme, new SoundOptions
        {
            Track = SoundTrack.Music,
            Loop = true,
            Volume = ThemeVolume,
            Id = GameThemeID,
            Persistent = true,
        });
    }

    /// <summary>Plays a clip on the Sfx track at volume 0.15, tagged with its id.</summary>
    public void PlayById(string sound, int soundId) =>
        SoundManager.Play(sound, new SoundOptions { Track = SoundTrack.Sfx, Volume = PlayByIdVolume, Id = soundId });
}
