using System.Runtime.CompilerServices;
using _Core.Game.General;
using _Core.Game.UI;
using _Core.General.Managers;
using Game.Tests.Support;
using Gatehold.Engine;
using Zorvik.ZVObjectPooler;

namespace Game.Tests.Battle;

/// <summary>Battles played back to back in one process, as a player does from the home screen.</summary>
public sealed class BattleLoopMemoryTests
{
    // what a finished battle leaves behind once the next scene is up: its director, its units and
    // its pools (every pre-made effect hangs under them)
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference[] PlayLevelOne(WholeGame game)
    {
        PrefsHandler.SetCurrentLevel(0);
        game.Host.LoadScene("Game");
        var director = GameManager.Instance!;
        Assert.True(game.Host.StepUntil(() =>
        {
            if (SessionRewardCardOffers.Instance is { OffersShown: true } offers) offers.cards.First(c => c.SceneObject.ActiveSelf).Select();
            if (BuildingUpgradeOffers.Instance is { OffersShown: true } upgrades) upgrades.cards.First(c => c.SceneObject.ActiveSelf).Select();
            if (_Core.Game.Reward.LuckyWheelManager.Instance is { IsShowingResults: true, IsClosed: false } wheel) wheel.Close();
            return director.IsEnded;
        }, 20 * 60 * 5), "level 1 did not end");
        var left = new WeakReference[] { new(director), new(ObjectPooler.Instance), new(_Core.Game.Combat.UnitManager.Instance) };
        game.Host.StepSeconds(2f);
        game.Host.LoadScene("Home");
        game.Host.StepSeconds(1f);
        return left;
    }

    [Fact]
    public void A_finished_battle_is_let_go_once_the_player_is_home_again()
    {
        // headless, as the tests and the cold level run: nothing draws, so nothing sorts the draw order
        using var game = new WholeGame(seed: 3, frameDelta: 1f / 20f);
        var first = PlayLevelOne(game);
        var second = PlayLevelOne(game);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var all = first.Concat(second).ToArray();
        for (int i = 0; i < all.Length; i++) Assert.False(all[i].IsAlive, $"{i}: {all[i].Target} outlived its battle");
    }
}
