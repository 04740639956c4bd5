using System.Collections;
using System.Numerics;
using _Core.Game.Combat;
using _Core.Game.Combat.Defence;
using _Core.Game.Effects;
using _Core.Game.Level;
using _Core.Game.Reward;
using _Core.Game.UI;
using _Core.General.Managers;
using _Core.General.Narration;
using _Core.General.Quests;
using Gatehold.Engine;
using Gatehold.Engine.Audio;
using Gatehold.Engine.Storage;
using Zorvik.ZVHelpers.Base;
using Zorvik.ZVHelpers.Methods;
using Zorvik.ZVObjectPooler;

namespace _Core.Game.General;

/// <summary>
/// The battle's director: prepares the scene, plays the level's waves one after the other, pays
/// the per-wave currencies, owns the battle's coin wallet, turns the Gate's fall into a revive
/// offer or a defeat and ends the battle once.
/// </summary>
public sealed class GameManager : Singleton<GameManager>
{
    /// <summary>Raised after each completed wave, once the wave counter has advanced.</summary>
    public readonly GameEvent OnWaveEnd = new();

    /// <summary>Raised after every change of the coin wallet, with the new amount.</summary>
    public readonly GameEvent<int> OnCoinsChanged = new();

    public LevelData CurrentLevel { get; private set; } = null!;

    /// <summary>Waves completed in this run of the level; also the index of the wave being spawned.</summary>
    public int CurrentWave { get; private set; }

    public SpawnArea enemySpawnArea = null!;
    public Transform bottom = null!;
    public Transform combat = null!;

    public int InGameCoins { get; private set; }

    public int collectedSoftCurrency;
    public int collectedTower;

    private bool _isTutorial;
    private Routine? _gameplayLoopCoroutine;

    /// <summary>Set by a building reaching its third in-battle level: the wheel opens at the next wave.</summary>
    public bool readyToShowWheel;

    private bool _wheelShown;
    private Action? onGateDie;

    // ---- where the next screens plug in (null until they exist)

    /// <summary>The revive panel; without one the Gate's fall ends the battle.</summary>
    public IRevivePanel? reviveController;

    /// <summary>The battle experience bar that kills fill.</summary>
    public IBattleExperience? Experience;

    /// <summary>The opening and level-up card offers.</summary>
    public IRewardOffers? RewardOffers;

    /// <summary>The lucky wheel.</summary>
    public ILuckyWheel? LuckyWheel;

    /// <summary>The end screen.</summary>
    public IEndGameScreen? EndScreen;

    /// <summary>The battle has ended; later calls of <see cref="EndGame"/> change nothing.</summary>
    public bool IsEnded { get; private set; }

    /// <summary>Null until the battle ends, then whether it was won.</summary>
    public bool? IsWin { get; private set; }

    /// <summary>Enemies killed in this battle.</summary>
    public int EnemiesKilled { get; private set; }

    public int WaveCount => CurrentLevel?.Waves.Count ?? 0;

    /// <summary>This battle plays the daily stage's bonus level: a win pays but moves no level on.</summary>
    public bool IsBonusStage { get; private set; }

    private static Gate? TheGate => DefenceManager.Instance?.Gate;

    protected override void Start()
    {
        var pooler = ObjectPooler.Instance;
        if (pooler != null && !pooler.IsInitialized) pooler.Initialize();
        DefenceManager.Instance?.Initialize();

        var gate = TheGate;
        if (gate != null) gate.OnDie.AddListener(onGateDie ??= OnGateDie);

        AlignCamera();

        collectedSoftCurrency = 0;
        collectedTower = 0;
        PrefsHandler.SetCollectedExperience(0);

        // the daily stage's request is taken here once, so the next ordinary battle plays the path's level
        var bonus = ConfigManager.Require().TakeBonusStage();
        IsBonusStage = bonus != null;
        CurrentLevel = bonus ?? ConfigManager.GetCurrentLevel();
        RewardOffers?.SetProgress(PrefsHandler.ReachedLevel, CurrentWave);
        UIManager.Instance?.UpdateWaveText();
        OnCoinAmountChange();

        var sounds = SoundConfig.Instance;
        if (sounds != null)
            SoundManager.Play(sounds.StartGameSound, new SoundOptions
            {
                Track = SoundTrack.Sfx,
                Volume = 0.05f,
                Pitch = Rng.Range(0.95f, 1.05f),
                Id = sounds.StartGameSoundID,
            });

        _isTutorial = !TutorialManager.IsFirstPlayTutorialDone;
        StartRoutine(Gameplay());
    }

    protected override void OnDestroy()
    {
        var gate = TheGate;
        if (gate != null && onGateDie != null) gate.OnDie.RemoveListener(onGateDie);
        base.OnDestroy();
    }

    /// <summary>Puts the lower edge of the view on <see cref="bottom"/>.</summary>
    public void AlignCamera()
    {
        var camera = Camera.Main;
        if (camera == null || bottom == null) return;
        var p = camera.Transform.Position;
        camera.Transform.Position = new Vector3(0f, BattleField.WorldHeight * 0.5f + bottom.Position.Y, p.Z);
    }

    // ---- the routines

    private IEnumerator Gameplay()
    {
        var wait = WaitAgent.Instance;
        if (wait != null) yield return wait.WaitForDone();

        AnalyticsManager.GameStart(PrefsHandler.CurrentLevel, _isTutorial);

        foreach (string name in CurrentLevel.Templates)
        {
            if (BattleTemplates.TryGet(name, out var template)) template.Instantiate(combat);
            else Log.Warning($"GameManager: the level names a scene object \"{name}\" that the battle does not have.");
        }

        yield return InitialRewards();

        _gameplayLoopCoroutine = StartRoutine(GameplayLoop());
        yield return _gameplayLoopCoroutine;
    }

    /// <summary>The opening card offer; a scene without the offers opens bare.</summary>
    private IEnumerator InitialRewards()
    {
        if (RewardOffers != null) yield return RewardOffers.InitialRewards();
    }

    // the waves' every wait, started again for each: spawning a wave makes no routine of its own
    private readonly CoroutineHelper.SecondsWait spawnWait = new();

    private IEnumerator GameplayLoop()
    {
        while (!IsEnded)
        {
            if (CurrentWave < CurrentLevel.Waves.Count)
            {
                // the wave, spawned here rather than in a routine of its own, so a wave makes nothing new
                var wave = CurrentLevel.Waves[CurrentWave];
                ShowLuckyWheelOnce();
                var units = UnitManager.Instance;
                foreach (var sub in wave.SubWaves)
                {
                    foreach (var group in sub.Units)
                    {
                        for (int i = 0; i < group.Count; i++)
                        {
                            var point = enemySpawnArea.GetRandomPoint();
                            var at = new Vector3(point, 0f);
                            units?.Spawn(group.Unit, at);
                            SpawnEffect.GetFromPool()?.Set(SpawnEffect.Type.Enemy, at);
                            yield return spawnWait.For(group.SpawnInterval);
                        }
                        yield return spawnWait.For(sub.GroupInterval + group.GroupDelay);
                    }
                    yield return spawnWait.For(wave.SubWaveInterval + sub.SubWaveDelay);
                }
                yield return spawnWait.For(CurrentLevel.WaveInterval + wave.WaveDelay);

                collectedSoftCurrency += GameData.Require().Config.SoftCurrencyPerWave;
                collectedTower += GameData.Require().Config.TowerCurrencyPerWave;
                PrefsHandler.SetLastCollectedCurrency(System.Math.Max(0, collectedSoftCurrency));
                PrefsHandler.SetLastCollectedTowerCurrency(System.Math.Max(0, collectedTower));
                CurrentWave++;
                RewardOffers?.SetProgress(PrefsHandler.ReachedLevel, CurrentWave);
                OnWaveEnd.Invoke();
                QuestEvents.WaveCleared();
                continue;
            }

            var unitsLeft = UnitManager.Instance;
            while (unitsLeft != null && unitsLeft.ActiveEnemies.Count > 0) yield return null;
            EndGame(true);
            yield break;
        }
    }

    private void ShowLuckyWheelOnce()
    {
        if (LuckyWheel != null && PrefsHandler.ShowLuckyWheel && readyToShowWheel && !_wheelShown && PrefsHandler.ReachedLevel >= 3)
        {
            if (!PrefsHandler.IsLuckyWheelShownEver)
            {
                Narrator.Speak(LuckyWheelManager.FirstTimeLine, Speech.Emotion.Natural);
                PrefsHandler.IsLuckyWheelShownEver = true;
            }
            LuckyWheel.ShowLuckyWheel();
            LuckyWheel.SelectThreeReward();
            readyToShowWheel = false;
            _wheelShown = true;
        }
    }

    // ---- the Gate's fall, the revive and the end

    private void OnGateDie()
    {
        if (IsEnded) return;
        if (PrefsHandler.CurrentLevel >= 1 && reviveController != null && !reviveController.isRevived)
        {
            reviveController.ShowRevivePanel();
            return;
        }
        EndGame(false);
    }

    /// <summary>After a paid revive: every unit goes, the Gate comes back at half, the wave starts again.</summary>
    public void Revive()
    {
        if (IsEnded) return;
        var units = UnitManager.Instance;
        if (units != null)
            for (int i = 0; i < units.ActiveUnits.Count; i++) units.Despawn(units.ActiveUnits[i]);
        TheGate?.HealPercentage(0.5f);
        StopRoutine(_gameplayLoopCoroutine);
        _gameplayLoopCoroutine = StartRoutine(GameplayLoop());
    }

    /// <summary>
    /// Ends the battle. The first call wins and stops the wave loop; a victory needs a standing
    /// Gate and no revive offer waiting for the player.
    /// </summary>
    public void EndGame(bool isWin)
    {
        if (IsEnded) return;
        // a last enemy dying with the Gate (a kamikaze's blast) must not win while the revive is offered
        if (isWin && (TheGate is { IsAlive: false } || reviveController is { IsOpen: true })) return;
        IsEnded = true;
        IsWin = isWin;
        StopRoutine(_gameplayLoopCoroutine);
        _gameplayLoopCoroutine = null;

        AnalyticsManager.GameEnd(PrefsHandler.CurrentLevel, isWin, _isTutorial);
        if (isWin)
        {
            if (!IsBonusStage) ConfigManager.NextLevel();
            QuestEvents.LevelWon();
        }
        EndScreen?.ShowEndGame(isWin, collectedSoftCurrency, PrefsHandler.CollectedExperience, collectedTower, IsBonusStage);
    }

    // ---- the coin wallet

    /// <summary>Adds coins, scaled by the coin cards and rounded half to even.</summary>
    public void GainCoins(int amount)
    {
        float scaled = SessionRewardHandler.Coins * amount;
        if (!float.IsFinite(scaled)) return;
        long sum = (long)InGameCoins + (long)MathF.Round(scaled, MidpointRounding.ToEven);
        int before = InGameCoins;
        InGameCoins = (int)System.Math.Clamp(sum, 0, int.MaxValue);
        if (InGameCoins > before) QuestEvents.CoinsEarned(InGameCoins - before);
        OnCoinAmountChange();
    }

    /// <summary>Sets the wallet to exactly <paramref name="amount"/> (the debug panel's setter; no coin card applies).</summary>
    public void SetCoins(int amount)
    {
        InGameCoins = System.Math.Max(0, amount);
        OnCoinAmountChange();
    }

    public bool TrySpendCoin(int cost)
    {
        if (cost < 0 || InGameCoins < cost) return false;
        InGameCoins -= cost;
        OnCoinAmountChange();
        return true;
    }

    public void OnCoinAmountChange()
    {
        DefenceManager.Instance?.CheckUpgradeButtons();
        OnCoinsChanged.Invoke(InGameCoins);
    }

    /// <summary>An enemy's death that paid its rewards.</summary>
    internal void CountKill()
    {
        EnemiesKilled++;
        QuestEvents.EnemyKilled();
    }
}
