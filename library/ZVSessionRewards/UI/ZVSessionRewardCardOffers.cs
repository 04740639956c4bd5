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
    /// since nobody could ever choose.
    /// </summary>
    public IEnumerator OfferReward(ZVSessionRewardSO?[]? rewards, Action<ZVSessionRewardCard>? callback = null)
    {
        int n = System.Math.Min(cards.Length, rewards?.Length ?? 0);
        int used = 0;
        for (int i = 0; i < n; i++)
            if (rewards![i] != null && cards[i].IsAlive()) used++;
        if (used == 0)
        {
            Log.Warning($"{GetType().Name}: an offer with no card to show ends at once.");
            yield break;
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
        int mark = _selections;
        while (_selections == mark) yield return null;
        Show(false);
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
