using _Core.Game;
using _Core.General.Managers;
using _Core.Home;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.Platform;

namespace Game.Tests.Support;

/// <summary>
/// The whole game headless, as the app wires it: the shipped data loaded and installed, both
/// scenes in the build list, and the publisher's start-up wait short. A test that plays the game
/// from the home screen starts from here; disposing ends the host and removes the data.
/// </summary>
internal sealed class WholeGame : IDisposable
{
    /// <param name="tutorials">False for a player past the tutorials (on a fresh store the first one takes the player to a battle).</param>
    /// <param name="battle">False registers the home scene alone.</param>
    public WholeGame(int seed = 1, float frameDelta = 1f / 60f, bool tutorials = false, float sdkDelay = 0.1f, bool battle = true)
    {
        Host = new HeadlessHost(seed, frameDelta);
        Data = DataLoader.LoadAndInstall(DataLoader.DefaultDirectory, checkSprites: false);
        if (!tutorials) TutorialManager.SkipTutorial();
        SceneManager.Register(0, "Home", HomeSceneBuilder.Build);
        if (battle) SceneManager.Register(1, "Game", GameSceneBuilder.Build);
        PublisherSdk.InitDelaySeconds = sdkDelay;
    }

    public HeadlessHost Host { get; }

    public GameData Data { get; }

    public void Dispose()
    {
        Host.Dispose();
        GameData.Uninstall();
    }
}
