using Gatehold.Engine;
using Zorvik.ZVHelpers.Base;
using Zorvik.ZVHelpers.Extensions;
using Zorvik.ZVHelpers.SerializationHelpers;

namespace Zorvik.ZVSessionRewards;

/// <summary>
/// The battle's reward cards: the table of every card by key, the pool of cards that may be
/// offered at the current progress (each card present as many times as its commonality), weighted
/// draws of distinct cards, and the gain counts of this battle. What a card does is up to the game,
/// which adds a handler per key to <see cref="OnRewardGain"/>.
/// </summary>
public sealed class ZVSessionRewardManager : Singleton<ZVSessionRewardManager>
{
    /// <summary>Every card by its key; set by the scene before the manager wakes.</summary>
    public SessionRewardDictionary SessionRewards { get; set; } = new();

    /// <summary>Raised after every gain, after the key's own handlers.</summary>
    public GameEvent<ZVSessionRewardSO> OnAnyRewardGain { get; } = new();

    /// <summary>Per table key: handlers taking (the card's gain count, the card's values). Each handler runs in its own guard.</summary>
    public Dictionary<string, GameEvent<int, ZVSessionRewardSO.SessionRewardValueDictionary>> OnRewardGain { get; } = new(StringComparer.Ordinal);

    public string? LastGainedRewardKey { get; private set; }

    /// <summary>When set, a card must pass it to enter the pool.</summary>
    public static Func<ZVSessionRewardSO, bool>? PoolGenerationFilter { get; set; }

    static ZVSessionRewardManager() => EngineStatics.Register(() => PoolGenerationFilter = null);

    private readonly Dictionary<ZVSessionRewardSO, string> _sessionRewardKeys = new();
    // every follow-up a gain brought in, with the key it took: a rebuild drops it from the key map,
    // but a card already drawn (or on the wheel) must still be gainable afterwards
    private readonly Dictionary<ZVSessionRewardSO, string> _followUpKeys = new();
    private readonly Dictionary<ZVSessionRewardSO, int> _gainedRewards = new();
    private readonly List<ZVSessionRewardSO> _rewardsPool = new();
    private readonly List<ZVSessionRewardSO> _working = new();
    private int _stage, _wave;

    public int Stage => _stage;

    public int Wave => _wave;

    /// <summary>The pool as it stands (copies included).</summary>
    public IReadOnlyList<ZVSessionRewardSO> Pool => _rewardsPool;

    protected override void OnAwake()
    {
        foreach (var key in SessionRewards.Keys)
            if (!OnRewardGain.ContainsKey(key)) OnRewardGain[key] = new GameEvent<int, ZVSessionRewardSO.SessionRewardValueDictionary>();
        Reserve();
        CalculateRewards();
    }

    // room for every card and follow-up at once, in the pool with all their copies: a wave that
    // opens more cards, or a first gain, grows nothing in play
    private void Reserve()
    {
        int cards = 0, copies = 0;
        var seen = new HashSet<ZVSessionRewardSO>();
        foreach (var (_, first) in SessionRewards)
            for (var card = first; card != null && seen.Add(card); card = card.NextReward)
            {
                cards++;
                copies += System.Math.Max(0, card.Commonality);
            }
        _rewardsPool.EnsureCapacity(copies);
        _working.EnsureCapacity(copies);
        _sessionRewardKeys.EnsureCapacity(cards);
        _followUpKeys.EnsureCapacity(cards);
        _gainedRewards.EnsureCapacity(cards);
    }

    /// <summary>The battle's progress: the reached level and the waves done. Rebuilds the pool.</summary>
    public void SetProgress(int stage, int wave)
    {
        _stage = stage;
        _wave = wave;
        CalculateRewards();
    }

    private void CalculateRewards()
    {
        _sessionRewardKeys.Clear();
        _rewardsPool.Clear();
        foreach (var (key, card) in SessionRewards)
        {
            if (card == null) continue;
            _sessionRewardKeys[card] = key;
            if (card.AvailableAt > _stage) continue;
            if (card.AvailableWavesMin > _wave || _wave > card.AvailableWavesMax) continue;
            var filter = PoolGenerationFilter;
            if (filter != null && !filter(card)) continue;
            _rewardsPool.Add(card, card.Commonality);
        }
    }

    /// <summary>
    /// Exactly <paramref name="count"/> places of distinct cards drawn from the pool by weight,
    /// among those passing <paramref name="condition"/>; places left over are null. The pool is not changed.
    /// </summary>
    public ZVSessionRewardSO?[] PickRewards(int count, Func<ZVSessionRewardSO, bool>? condition = null)
    {
        var picked = new ZVSessionRewardSO?[System.Math.Max(0, count)];
        PickRewards(picked, condition);
        return picked;
    }

    /// <summary>
    /// As <see cref="PickRewards(int, Func{ZVSessionRewardSO, bool}?)"/> into every place of
    /// <paramref name="picked"/>, with the same draws, so an offer drawn often needs no new array.
    /// </summary>
    public void PickRewards(ZVSessionRewardSO?[] picked, Func<ZVSessionRewardSO, bool>? condition = null)
    {
        ArgumentNullException.ThrowIfNull(picked);
        Array.Clear(picked);
        if (picked.Length == 0) return;
        _working.Clear();
        foreach (var card in _rewardsPool)
            if (condition == null || condition(card)) _working.Add(card);
        for (int i = 0; i < picked.Length && _working.Count > 0; i++)
        {
            var card = _working.PickRandom();
            picked[i] = card;
            _working.RemoveAll(card);
        }
        _working.Clear();
    }

    /// <summary>Gains the table card stored under <paramref name="key"/>; an unknown key throws.</summary>
    public void GainSessionReward(string key)
    {
        if (!SessionRewards.TryGetValue(key, out var card) || card == null)
            throw new KeyNotFoundException($"No reward card under the key \"{key}\".");
        GainSessionReward(card);
    }

    /// <summary>Counts the gain, takes the card out of the pool as its limits say, then tells the key's handlers and everyone.</summary>
    public void GainSessionReward(ZVSessionRewardSO card)
    {
        ArgumentNullException.ThrowIfNull(card);
        string key = GetKey(card);
        LastGainedRewardKey = key;

        _gainedRewards.TryGetValue(card, out int count);
        count++;
        _gainedRewards[card] = count;

        if (card.IsSingleTime)
        {
            _rewardsPool.RemoveAll(card);
            var next = card.NextReward;
            if (next != null)
            {
                _rewardsPool.Add(next, next.Commonality);
                _sessionRewardKeys[next] = key;
                _followUpKeys[next] = key;
            }
        }
        else if (count >= card.CollectLimit)
        {
            _rewardsPool.RemoveAll(card);
        }

        if (!OnRewardGain.TryGetValue(key, out var handlers))
            throw new KeyNotFoundException($"No gain handlers for the key \"{key}\".");
        handlers.Invoke(count, card.Values);
        OnAnyRewardGain.Invoke(card);
    }

    /// <summary>Gains of the table card under <paramref name="key"/>; 0 for an unknown key. A follow-up's gains are its own.</summary>
    public int CountOf(string key) =>
        SessionRewards.TryGetValue(key, out var card) && card != null ? CountOf(card) : 0;

    public int CountOf(ZVSessionRewardSO card) => _gainedRewards.TryGetValue(card, out int n) ? n : 0;

    /// <summary>The card's key (a follow-up answers the key of the card it followed); an unknown card throws.</summary>
    public string GetKey(ZVSessionRewardSO card)
    {
        if (_sessionRewardKeys.TryGetValue(card, out var key)) return key;
        if (_followUpKeys.TryGetValue(card, out key)) return key;
        throw new KeyNotFoundException($"The card \"{card.Name}\" has no key in this battle.");
    }

    /// <summary>Like <see cref="GetKey"/>, without throwing.</summary>
    public bool TryGetKey(ZVSessionRewardSO card, out string key)
    {
        if (_sessionRewardKeys.TryGetValue(card, out key!)) return true;
        return _followUpKeys.TryGetValue(card, out key!);
    }

    public sealed class SessionRewardDictionary : SerializedDictionary<string, ZVSessionRewardSO>
    {
    }
}
