using System.Numerics;
using Gatehold.Engine;

namespace _Core.General;

/// <summary>
/// The still world the scene builders set out: the camera, painted sprites placed by position,
/// size and draw order, units on their shadows, and outlined titles. A sprite that is not painted
/// (tests without the art) leaves its renderer empty.
/// </summary>
public static class SceneArt
{
    /// <summary>The main camera: 9.6 units up from the middle (100 reference pixels a unit), cleared to a palette colour.</summary>
    public static Camera MainCamera(string background, Color fallback)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.OrthographicSize = 9.6f;
        camera.Background = Colour(background, fallback);
        return camera;
    }

    public static SpriteRenderer Piece(string name, string sprite, Vector2 at, float scale, int order)
    {
        var r = new SceneObject(name).AddComponent<SpriteRenderer>();
        r.Sprite = Sprites.TryGet(sprite, out var s) ? s : null;
        r.Transform.LocalPosition = new Vector3(at, 0);
        r.Transform.LocalScale = new Vector3(scale, scale, 1);
        r.SortingOrder = order;
        return r;
    }

    /// <summary>A unit on its shadow; lower on the screen draws in front (<paramref name="order"/> is the order at y 0).</summary>
    public static SpriteRenderer Unit(string name, string sprite, Vector2 at, float scale, int shadowOrder, int order)
    {
        Piece("Shadow", "shadow_blob", at + new Vector2(0, 0.05f), scale * 0.9f, shadowOrder);
        return Piece(name, sprite, at, scale, order - (int)(at.Y * 10));
    }

    /// <summary>White bold text in the world with an ink outline.</summary>
    public static TextRenderer Title(string name, string text, Vector2 at, float size, float outline, int order)
    {
        var title = new SceneObject(name).AddComponent<TextRenderer>();
        title.Transform.LocalPosition = new Vector3(at, 0);
        title.Text = text;
        title.FontSize = size;
        title.Bold = true;
        title.Color = Color.White;
        title.Outline = outline;
        title.OutlineColor = Colour("ink", Color.Black);
        title.SortingOrder = order;
        return title;
    }

    public static Color Colour(string name, Color fallback) => Palette.TryGet(name, out var c) ? c : fallback;
}
