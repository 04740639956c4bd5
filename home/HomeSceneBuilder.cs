using System.Numerics;
using _Core.General;
using _Core.General.UI;
using Gatehold.Engine;
using static _Core.General.SceneArt;

namespace _Core.Home;

/// <summary>Builds the Home scene: for now a still picture of the gate under the title.</summary>
public static class HomeSceneBuilder
{
    public static void Build(Scene scene)
    {
        SceneArt.MainCamera("sky", new Color(0.54f, 0.82f, 0.96f));

        // sky, lighter towards the horizon
        var glow = Piece("Horizon Glow", "fade", new Vector2(0, 1.2f), 1f, -950);
        glow.Transform.LocalScale = new Vector3(11.6f / 0.08f, 6.4f / 1.28f, 1f);
        glow.Color = Palette.TryGet("skyLight", out var skyLight) ? skyLight.WithAlpha(0.9f) : Color.White;
        Piece("Cloud", "cloud", new Vector2(-3.2f, 6.9f), 1.3f, -900).Color = new Color(1, 1, 1, 0.95f);
        Piece("Cloud", "cloud", new Vector2(3.6f, 4.2f), 1.0f, -900).Color = new Color(1, 1, 1, 0.85f);
        Piece("Cloud", "cloud", new Vector2(-4.4f, 2.0f), 0.8f, -900).Color = new Color(1, 1, 1, 0.75f);

        // ground from the horizon down, a path leading to the gate
        const float tile = 1.28f;
        for (int row = 0; row < 7; row++)
        {
            for (int col = -5; col <= 5; col++)
            {
                var at = new Vector2(col * tile, -1.9f - tile / 2f - row * tile);
                Piece("Ground", col == 0 && row > 0 ? "tile_path" : "tile_ground", at, 1f, -800);
            }
        }
        var horizon = Piece("Horizon", "white", new Vector2(0, -1.9f), 1f, -790);
        horizon.Transform.LocalScale = new Vector3(11.6f / 0.08f, 0.14f / 0.08f, 1f);
        horizon.Color = Palette.TryGet("grassDark", out var dark) ? dark : Color.Green;

        Piece("Gate", "gate", new Vector2(0, -2.9f), 1.9f, 100);
        Piece("Tower", "tower", new Vector2(-3.7f, -3.6f), 1.15f, 200);
        Piece("Tower", "tower", new Vector2(3.7f, -3.6f), 1.15f, 200);
        Piece("Tree", "tree", new Vector2(-4.6f, -2.3f), 1.0f, 150);
        Piece("Tree", "tree", new Vector2(4.7f, -2.5f), 0.9f, 150);
        Piece("Bush", "bush", new Vector2(-2.3f, -8.6f), 1.1f, 400);
        Piece("Bush", "bush", new Vector2(2.6f, -8.3f), 1.0f, 400);
        Piece("Bush", "bush", new Vector2(4.4f, -5.6f), 0.8f, 380);
        Piece("Bush", "bush", new Vector2(-4.5f, -5.9f), 0.8f, 380);
        Unit("ally", new Vector2(-1.5f, -6.2f), 1.0f);
        Unit("ally", new Vector2(1.6f, -6.5f), 1.0f);
        Unit("ally", new Vector2(-2.6f, -7.6f), 1.0f);

        // where the loading panel has its title (100 reference pixels a unit), so the panel fades into it
        SceneArt.Title("Title", "Gatehold", new Vector2(0, LoadingPanel.TitleHeight / 100f), LoadingPanel.TitleSize / 100f, 0.11f, 1000);

        SceneServices.Build();
        SettingsPopup.Create(inBattle: false);
    }

    private static void Unit(string sprite, Vector2 at, float scale) => SceneArt.Unit("Unit", sprite, at, scale, 290, 300);
}
