using System.Collections;
using Gatehold.Engine;
using Gatehold.Engine.UI;
using Zorvik.ZVHelpers.Base;

namespace Zorvik.ZVSessionRewards.UI;

/// <summary>
/// A panel of card slots: shows the offered cards, waits for the player to choose one and hides.
/// It does not pause the game; whoever offers holds the pause around the routine.
/// </summary>
public class ZVSessionRewardCardOffers<T> : Singleton<T> where T : Component
{
    public CanvasGroup? canvasGroup;
    public ZVSessionRewardCard[] cards = Array.Empty<ZVSessionRewardCard>();

    private bool _offerSelected;
    // counts the choices, so every offer waiting on the panel sees the one that ends it even when
    // another offer starts in the same frame
    private int _selections;
    private bool warnedEmpty;
    private Action? selectedHandler;

    public bool OffersShown { get; private set; }

    /// <summary>Set when a card of the panel was chosen since the last offer began.</summary>
    public bool OfferSelected => _offerSelected;

    protected override void OnAwake()
    {
        selectedHandler = OnCardSelected;
        foreach (var card in cards)
        {
            if (!card.IsAlive()) continue;
            card.OnSelected.AddListener(selectedHandler);
            card.AcceptsChoice = false;
        }
        Show(false);
    }

    protected override void OnDestroy()
    {
        if (selectedHandler != null)
            foreach (var card in cards)
                if (card.IsAlive()) card.OnSelected.RemoveListener(selectedHandler);
        base.OnDestroy();
    }

    private void OnCardSelected()
    {
        _offerSelected = true;
        _selections++;
        foreach (var card in cards)
            if (card.IsAlive()) card.AcceptsChoice = false;
    }

    /// <summary>
    /// Offers <paramref name="rewards"/> (empty places are skipped) and ends once one was chosen and
    /// the panel is hidden again. With no card to show it ends at once and leaves the panel as it was,
    /// since nobody could ever choose. The cards are set up at its first step.
    /// </summary>
    public IEnumerator OfferReward(ZVSessionRewardSO?[]? rewards, Action<ZVSessionRewardCard>? callback = null)
    {
        // a level-up's offer walks the panel's own walk; one offered while that one runs gets its own
        var walk = idleWalk != null && !idleWalk.InUse ? idleWalk : idleWalk = new OfferWalk(this);
        return walk.Begin(rewards, callback);
    }

    private OfferWalk? idleWalk;

    // set the cards up, wait for the choice, hide: as a routine doing so would, in one object to start again
    private sealed class OfferWalk : IEnumerator, IDisposable
    {
        private readonly ZVSessionRewardCardOffers<T> panel;
        private ZVSessionRewardSO?[]? rewards;
        private Action<ZVSessionRewardCard>? callback;
        private int mark;
        private bool waiting;

        public OfferWalk(ZVSessionRewardCardOffers<T> panel) => this.panel = panel;

        // from its start until it ends or is stopped
        public bool InUse { get; private set; }

        public OfferWalk Begin(ZVSessionRewardSO?[]? rewards, Action<ZVSessionRewardCard>? callback)
        {
            this.rewards = rewards;
            this.callback = callback;
            waiting = false;
            InUse = true;
            return this;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            if (!InUse) return false;
            if (!waiting)
            {
                if (!panel.ShowCards(rewards, callback))
                {
                    Dispose();
                    return false;
                }
                rewards = null;
                callback = null;
                mark = panel._selections;
                waiting = true;
            }
            if (panel._selections == mark) return true;
            panel.Show(false);
            Dispose();
            return false;
        }

        public void Reset()
        {
        }

        public void Dispose()
        {
            InUse = false;
            waiting = false;
            rewards = null;
            callback = null;
        }
    }

    // the offer's first step: false when there is no card to show
    private bool ShowCards(ZVSessionRewardSO?[]? rewards, Action<ZVSessionRewardCard>? callback)
    {
        int n = System.Math.Min(cards.Length, rewards?.Length ?? 0);
        int used = 0;
        for (int i = 0; i < n; i++)
            if (rewards![i] != null && cards[i].IsAlive()) used++;
        if (used == 0)
        {
            // said once: a battle with no card slots would say it at every level-up
            if (!warnedEmpty) Log.Warning($"{GetType().Name}: an offer with no card to show ends at once.");
            warnedEmpty = true;
            return false;
        }

        for (int i = 0; i < cards.Length; i++)
        {
            var slot = cards[i];
            if (!slot.IsAlive()) continue;
            var reward = i < n ? rewards![i] : null;
            bool isUsed = reward != null;
            slot.SceneObject.SetActive(isUsed);
            slot.AcceptsChoice = isUsed;
            if (!isUsed) continue;
            slot.SetReward(reward!);
            // a card offered under a tutorial's lock-all is still a card to pick
            if (slot.button.IsAlive()) slot.button.Lock(false);
            callback?.Invoke(slot);
        }

        Show(true);
        _offerSelected = false;
        return true;
    }

    public void Show(bool show)
    {
        OffersShown = show;
        if (canvasGroup.IsAlive())
        {
            canvasGroup.Alpha = show ? 1f : 0f;
            canvasGroup.Interactable = show;
            canvasGroup.BlocksRaycasts = show;
        }
        OnShow(show);
    }

    /// <summary>The panel was just shown or hidden; a game's panel may hold back presses as it opens.</summary>
    protected virtual void OnShow(bool show)
    {
    }
}

/// <summary>The library's ready-made panel, with nothing added.</summary>
public sealed class ZVSessionRewardCardOffers : ZVSessionRewardCardOffers<ZVSessionRewardCardOffers>
{
}
