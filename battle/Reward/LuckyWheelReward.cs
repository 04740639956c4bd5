/*
 * Fills one won card's labels, pictures, ribbon and stars from a reward card, looking the star
 * count up in the reward manager.
 */
using Gatehold.Engine;
using Gatehold.Engine.UI;
using Zorvik.ZVSessionRewards;

namespace _Core.Game.Reward;

/// <summary>One won card shown after the roll, with the stars it will have once granted.</summary>
public sealed class LuckyWheelReward : Component
{
    public Label? title, description;
    public Image? rewardIcon, backgroundImage;
    public Image[] stars = Array.Empty<Image>();
    public string defaultStar = "star";
    public string emptyStar = "star_empty";
    public string towerBackground = "card_tower";
    public string epicBackground = "card_epic";
    public SceneObject? towerRibbon, epicRibbon;

    public void SetReward(ZVSessionRewardSO? card)
    {
        if (card == null)
        {
            Log.Warning("Reward is null");
            return;
        }
        if (title.IsAlive()) title.Text = card.DisplayName;
        if (description.IsAlive()) description.Text = card.Details();
        if (rewardIcon.IsAlive()) rewardIcon.Sprite = SpriteOf(card.Image);
        // NeedsSlot is tested first, so a card with both keys gets the tower look. A card with
        // neither keeps the background it was built with and shows no ribbon.
        if (card.HasKey("NeedsSlot"))
        {
            if (backgroundImage.IsAlive()) backgroundImage.Sprite = SpriteOf(towerBackground);
            if (towerRibbon.IsAlive()) towerRibbon.SetActive(true);
        }
        else if (card.HasKey("Style_Epic"))
        {
            if (backgroundImage.IsAlive()) backgroundImage.Sprite = SpriteOf(epicBackground);
            if (epicRibbon.IsAlive()) epicRibbon.SetActive(true);
        }
        // The wheel shows its cards before granting them, so i <= n lights one star more than the
        // count: with n = 2, stars 0, 1 and 2 light up. A single-time card lights the whole row.
        int n = ZVSessionRewardManager.Instance?.CountOf(card) ?? 0;
        for (int i = 0; i < stars.Length; i++)
            if (stars[i].IsAlive()) stars[i].Sprite = SpriteOf(i <= n || card.IsSingleTime ? defaultStar : emptyStar);
    }

    private static Sprite? SpriteOf(string name) => Sprites.TryGet(name, out var s) ? s : null;
}
