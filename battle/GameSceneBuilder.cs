using System.Numerics;
using _Core.General;
using _Core.General.UI;
using Gatehold.Engine;
using static _Core.General.SceneArt;

namespace _Core.Game;

/// <summary>Builds the Game scene: for now a still battlefield with the gate, towers and units.</summary>
public static class GameSceneBuilder
{
    public static void Build(Scene scene)
    {
        SceneArt.MainCamera("grass", new Color(0.49f, 0.79f, 0.35f));

        const float tile = 1.28f;
        for (int row = -8; row <= 8; row++)
        {
            for (int col = -5; col <= 5; col++)
            {
                bool path = col >= -1 && col <= 1;
                Piece("Ground", path ? "tile_path" : "tile_ground", new Vector2(col * tile, row * tile), 1f, -1000);
            }
        }

        Piece("Gate", "gate", new Vector2(0, -9.5f), 2.1f, 500);
        Piece("Tower", "tower", new Vector2(-3.3f, -4.6f), 1f, 460);
        Piece("Tower", "tower", new Vector2(3.3f, -4.6f), 1f, 460);
        Piece("Tower", "tower", new Vector2(-3.3f, 0.4f), 1f, 410);
        Piece("Tower", "tower", new Vector2(3.3f, 0.4f), 1f, 410);

        Piece("Tree", "tree", new Vector2(-4.6f, 5.6f), 0.9f, 300);
        Piece("Tree", "tree", new Vector2(4.6f, 3.4f), 0.9f, 320);
        Piece("Bush", "bush", new Vector2(-4.5f, -2.2f), 0.8f, 440);
        Piece("Bush", "bush", new Vector2(4.6f, -1.6f), 0.8f, 440);
        Piece("Bush", "bush", new Vector2(-4.4f, 2.6f), 0.7f, 400);
        Piece("Bush", "bush", new Vector2(3.0f, 7.2f), 0.7f, 380);
        Unit("ally", new Vector2(-0.9f, -4.9f), 0.9f);
        Unit("ally", new Vector2(0.8f, -5.2f), 0.9f);
        Unit("ally", new Vector2(0.0f, -4.2f), 0.9f);
        Unit("enemy", new Vector2(-0.7f, 2.6f), 1.0f);
        var hit = Unit("enemy", new Vector2(0.9f, 3.5f), 1.0f);
        hit.SetFloat("_FlashAmount", 0.65f);
        Beam(new Vector2(3.3f, 1.75f), new Vector2(0.9f, 3.95f));
        Sparks(new Vector2(0.9f, 3.95f));
        Unit("enemy", new Vector2(0.1f, 5.1f), 1.0f);
        Unit("enemy", new Vector2(-0.8f, 6.1f), 0.9f);
        Unit("enemy", new Vector2(0.7f, 6.9f), 0.9f);

        var banner = Piece("Level Banner", "panel_dark", new Vector2(0, 8.55f), 1f, 2000);
        banner.DrawMode = SpriteDrawMode.Sliced;
        banner.Size = new Vector2(4.4f, 1.3f);
        SceneArt.Title("Level Label", $"Level {LaunchOptions.Level ?? 1}", new Vector2(0, 8.62f), 0.62f, 0.05f, 2001);

        SceneServices.Build();
        var rewards = Reward.BattleRewardsSetup.Build(_Core.General.Data.GameData.Require());
        new SceneObject("Reward Preview").AddComponent<Reward.OpeningOfferPreview>();
        var settings = SettingsPopup.Create(inBattle: true);
        // no battle director yet: leaving the battle from the settings goes straight home
        settings.Controller.EndBattle = () => SceneManager.LoadScene("Home");
    }

    private static void Beam(Vector2 from, Vector2 to)
    {
        var line = new SceneObject("Beam").AddComponent<LineRenderer>();
        line.SetLine(from, to);
        line.StartColor = Palette.TryGet("goldLight", out var g) ? g : Color.Yellow;
        line.EndColor = Color.White;
        line.StartWidth = 0.08f;
        line.EndWidth = 0.16f;
        line.SortingOrder = 1500;
    }

    private static void Sparks(Vector2 at)
    {
        var fx = new SceneObject("Sparks").AddComponent<ParticleSystem>();
        fx.Transform.LocalPosition = new Vector3(at, 0);
        fx.SetSeed(7);
        fx.SpriteName = "spark";
        fx.SimulationSpace = ParticleSpace.World;
        fx.Shape = ParticleShape.Circle;
        fx.ShapeRadius = 0.15f;
        fx.RateOverTime = 24;
        fx.StartLifetime = FloatRange.Between(0.35f, 0.7f);
        fx.StartSpeed = FloatRange.Between(1.2f, 2.6f);
        fx.StartSize = FloatRange.Between(0.18f, 0.34f);
        fx.RotationSpeed = FloatRange.Between(-180f, 180f);
        fx.StartColor = ColorRange.Between(Palette.TryGet("goldLight", out var g) ? g : Color.Yellow, Color.White);
        fx.ColorOverLifetime = new Gradient((0f, Color.White), (0.6f, Color.White), (1f, Color.White.WithAlpha(0f)));
        fx.SortingOrder = 1600;
    }

    private static SpriteRenderer Unit(string sprite, Vector2 at, float scale) => SceneArt.Unit(sprite, sprite, at, scale, 0, 1000);
}
