namespace _Core.Game.General;

// The places where the next screens plug into the director. Each is null until its screen
// exists, and the director then does exactly what the battle does without that screen.

/// <summary>The battle experience bar: kills fill it, and a full bar opens a card offer.</summary>
public interface IBattleExperience
{
    void GainExperience(int amount);
}

/// <summary>The opening and level-up card offers; a routine that ends when the player has chosen.</summary>
public interface IRewardOffers
{
    /// <summary>Tells the card pool how far the player has come (at start and after every wave).</summary>
    void SetProgress(int reachedLevel, int wavesDone);

    System.Collections.IEnumerator InitialRewards();
}

/// <summary>The lucky wheel that a building's third in-battle level earns.</summary>
public interface ILuckyWheel
{
    void ShowLuckyWheel();

    void SelectThreeReward();
}

/// <summary>The revive offer after the Gate's first fall (not on the first level).</summary>
public interface IRevivePanel
{
    /// <summary>The battle's one revive has been used.</summary>
    bool isRevived { get; }

    /// <summary>The offer is on screen, waiting for the player's answer.</summary>
    bool IsOpen { get; }

    void ShowRevivePanel();
}

/// <summary>The end screen with the result and the collected rewards; its continue goes home.</summary>
public interface IEndGameScreen
{
    void ShowEndGame(bool isVictory, int softCurrencyAmount, int experienceAmount, int towerAmount, bool isSpecial);
}
