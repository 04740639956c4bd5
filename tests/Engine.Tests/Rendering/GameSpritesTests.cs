/*
 * Loads the game's own sprite sheet into one atlas and checks that its sprites are visible,
 * present under the names used, and stretchable where needed. The tests share the atlas through a
 * static Lazy, so it is painted once, on first use. One test also registers it in the static
 * sprite table and runs the game's data loader against that table.
 */
using Gatehold.Engine.Painting;

namespace Engine.Tests.Rendering;

/// <summary>The real data/sprites.json, checked the way the game loads it.</summary>
public class GameSpritesTests
{
    private static readonly string File = Path.Combine(AppContext.BaseDirectory, "data", "sprites.json");

    /// <summary>
    /// xUnit makes a new class instance per test, so the field has to be static to be shared. A
    /// failed load is remembered and rethrown to the tests that read Value.
    /// </summary>
    private static readonly Lazy<SpriteAtlas> Atlas = new(() => SpriteAtlas.LoadFile(File, "data/sprites.json"));

    [Fact]
    public void Every_sprite_paints_something_and_fits_one_atlas_page()
    {
        var atlas = Atlas.Value;
        // The page may be cut shorter than it is wide, so the height has the width as its limit.
        Assert.True(atlas.Width <= 4096 && atlas.Height <= atlas.Width);
        foreach (var s in atlas.Sprites)
        {
            int opaque = 0; // visible pixels (the shadow blob is meant to be faint)
            for (int y = 0; y < s.Height; y++)
            for (int x = 0; x < s.Width; x++)
                if (atlas.Rgba[((s.AtlasY + y) * atlas.Width + s.AtlasX + x) * 4 + 3] > 16) opaque++;
            // One pixel in twenty must have alpha above 16: a 40 by 30 sprite needs 60 of its
            // 1200.
            Assert.True(opaque >= s.Width * s.Height / 20, $"sprite '{s.Name}' is nearly empty ({opaque} visible pixels)");
        }
    }

    [Theory]
    [InlineData("white"), InlineData("circle"), InlineData("panel"), InlineData("popup"), InlineData("button_green"), InlineData("button_blue"),
     InlineData("button_orange"), InlineData("button_grey"), InlineData("icon_bg"), InlineData("coin"), InlineData("gem"), InlineData("star"),
     InlineData("key"), InlineData("gate"), InlineData("tower"), InlineData("enemy"), InlineData("ally"), InlineData("tile_ground"), InlineData("heart"), InlineData("particle_soft")]
    public void The_sprites_the_game_draws_exist(string name) => Assert.Contains(Atlas.Value.Sprites, s => s.Name == name);

    [Theory]
    [InlineData("panel"), InlineData("popup"), InlineData("button_green"), InlineData("bar_back"), InlineData("bar_fill")]
    public void Stretchable_sprites_have_nine_slice_borders_inside_them(string name)
    {
        var s = Atlas.Value.Sprites.Single(x => x.Name == name);
        Assert.True(s.HasBorder);
        // Opposite borders together must be smaller than the side, or no middle would be left to
        // stretch.
        Assert.True(s.Border.X + s.Border.Z < s.Width && s.Border.Y + s.Border.W < s.Height);
    }

    [Fact]
    public void Every_sprite_the_game_data_names_is_painted()
    {
        try
        {
            Gatehold.Engine.Sprites.Clear();
            // Has to come before Load, which looks the names up in the table; clearing it first
            // keeps sprites from elsewhere from hiding a missing one.
            Atlas.Value.Register();
            // throws naming each file and path whose sprite is missing
            _Core.Content.DataLoader.Load(Path.GetDirectoryName(File)!, checkSprites: true);
        }
        finally
        {
            Gatehold.Engine.Sprites.Clear();
            Gatehold.Engine.Palette.Set(new Dictionary<string, Gatehold.Engine.Color>());
        }
    }

    [Fact]
    public void The_palette_holds_the_shared_colours()
    {
        foreach (var name in new[] { "ink", "shadow", "gold", "gem", "blue", "green", "orange", "grey", "red", "white" })
            Assert.True(Atlas.Value.Sheet.Palette.ContainsKey(name), name);
    }
}
