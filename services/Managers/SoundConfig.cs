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

    // Audio: the clip names of sounds.json the game plays
    public string PopupSound => SoundTable.PopupSound;
    public string ButtonSound => SoundTable.ButtonSound;
    public string ItemCollectSound => SoundTable.ItemCollectSound;
    public string UpgradeButtonSound => SoundTable.UpgradeButtonSound;
    public string GameTheme => SoundTable.GameTheme;
    public string StartGameSound => SoundTable.StartGameSound;
    public string WinSound => SoundTable.WinSound;
    public string LoseSound => SoundTable.LoseSound;
    public string RewardShowSound => SoundTable.RewardShowSound;
    public string UpgradeBuildingSound => SoundTable.UpgradeBuildingSound;
    public string LaserShoot => SoundTable.LaserShoot;
    public string LaserTower => SoundTable.LaserTower;
    public string VanguardMelee => SoundTable.VanguardMelee;
    public string turretGun = SoundTable.TurretGun;
    public string kamikazeBoom = SoundTable.KamikazeBoom;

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
        foreach (var (field, clip) in SoundTable.Clips())
            yield return field switch
            {
                "turretGun" => (nameof(turretGun), turretGun),
                "kamikazeBoom" => (nameof(kamikazeBoom), kamikazeBoom),
                _ => (field, clip),
            };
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
