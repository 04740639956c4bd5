using System.Collections;
using System.Numerics;
using _Core.General.UI;
using _Core.Home.General;
using Gatehold.Engine;
using Gatehold.Engine.UI;

namespace _Core.Home.LevelSelection;

/// <summary>
/// The decorative column behind the level path: themed stretches of ornament tiles, each on its
/// background and joined to the next by a transition. It moves with the path at the rate that
/// keeps each theme beside its levels (<see cref="OrnamentLayout"/>). Only the tiles and
/// stretches in view exist; they are handed new places as the column moves.
/// </summary>
public sealed class LevelParallax : Component
{
    public RectTransform? ornamentContainer;
    public HomePathData? ornamentLevelDictionary;
    public float levelPerOrnament = 2f;
    public float viewHeight = 1400f;
    /// <summary>The container's rest position (the column at 0).</summary>
    public float baseY;
    public UIParallax? starParallax;

    /// <summary>One tile of the column: its rect and the two ornament pictures at the sides.</summary>
    public sealed class TileView
    {
        public required RectTransform Rect;
        public required Image Left, Right;
        public long Tile = -1;
    }

    public sealed class StretchView
    {
        public required RectTransform Background, Transition;
        public required Image BackgroundImage, TransitionImage;
        public long Stretch = -1;
    }

    public readonly List<TileView> tiles = new();
    public readonly List<StretchView> stretches = new();

    private OrnamentLayout? layout;
    private float tileHeight = 420f, transitionHeight = 160f;
    private long tileTotal;
    private float shownOffset = float.NaN;

    public LevelSelector? LevelSelector => UIManager.Instance?.LevelSelector;

    public OrnamentLayout? Layout => layout;

    /// <summary>The column's offset, in reference pixels; NaN before the first frame.</summary>
    public float Offset => shownOffset;

    protected override IEnumerator? StartRoutine()
    {
        while (LevelSelector is not { Initialized: true }) yield return null;
        var data = ornamentLevelDictionary ?? GameData.Current?.HomePath;
        if (data == null || data.Themes.Count == 0) yield break;
        var keys = new List<int>(data.Themes.Count);
        foreach (var (key, _) in data.Themes) keys.Add(key);
        layout = new OrnamentLayout(keys, levelPerOrnament);
        tileHeight = data.TileHeight;
        transitionHeight = data.TransitionHeight;
        tileTotal = layout.TilesFor(LevelSelector.LevelCount);
    }

    /// <summary>The column position, in tiles, for the path's scroll position.</summary>
    public float LevelScrollProgressToOrnamentProgress()
    {
        var selector = LevelSelector;
        if (layout == null || selector == null) return 0f;
        return layout.Progress(selector.ScrollProgress);
    }

    protected override void LateUpdate()
    {
        if (layout == null || ornamentContainer == null) return;
        float offset = LevelScrollProgressToOrnamentProgress() * tileHeight;
        if (offset == shownOffset) return;
        shownOffset = offset;
        ornamentContainer.AnchoredPosition = new Vector2(ornamentContainer.AnchoredPosition.X, baseY - offset);
        Place(offset);
    }

    private void Place(float offset)
    {
        var data = ornamentLevelDictionary ?? GameData.Current?.HomePath;
        if (data == null || layout == null) return;
        long first = System.Math.Max(0, (long)MathF.Floor((offset - viewHeight / 2) / tileHeight) - 1);
        long last = System.Math.Min(tileTotal - 1, first + tiles.Count - 1);

        for (int i = 0; i < tiles.Count; i++)
        {
            var view = tiles[i];
            // each view owns the tiles of its own residue: it keeps its tile while that stays in range
            long t = first + PositiveMod(i - first, tiles.Count);
            if (t > last)
            {
                if (view.Rect.SceneObject.ActiveSelf) view.Rect.SceneObject.SetActive(false);
                view.Tile = -1;
                continue;
            }
            if (!view.Rect.SceneObject.ActiveSelf) view.Rect.SceneObject.SetActive(true);
            if (view.Tile == t) continue;
            view.Tile = t;
            var (theme, _, _) = layout.Locate(t);
            var sprite = UIKit.Sprite(data.Themes.GetAt(theme).Value.Ornament);
            view.Left.Sprite = sprite;
            view.Right.Sprite = sprite;
            view.Rect.AnchoredPosition = new Vector2(0, t * tileHeight);
        }

        long firstStretch = layout.Locate(first).Stretch;
        for (int i = 0; i < stretches.Count; i++)
        {
            var view = stretches[i];
            long s = firstStretch + PositiveMod(i - firstStretch, stretches.Count);
            var (theme, firstTile) = layout.Stretch(s);
            bool shown = firstTile <= last;
            if (view.Background.SceneObject.ActiveSelf != shown)
            {
                view.Background.SceneObject.SetActive(shown);
                view.Transition.SceneObject.SetActive(shown);
            }
            if (!shown || view.Stretch == s) continue;
            view.Stretch = s;
            var themeData = data.Themes.GetAt(theme).Value;
            long endTile = System.Math.Min(tileTotal, firstTile + layout.TilesOf(theme));
            bool isLast = endTile >= tileTotal;
            // the first stretch also fills the ground under the first level
            float bottom = s == 0 ? -viewHeight : firstTile * tileHeight;
            float top = endTile * tileHeight + (isLast ? viewHeight : 0f);
            float height = top - bottom;
            view.Background.AnchoredPosition = new Vector2(0, bottom);
            view.Background.SizeDelta = new Vector2(view.Background.SizeDelta.X, System.Math.Max(1f, height));
            view.BackgroundImage.Sprite = UIKit.Sprite(themeData.OrnamentBG);
            view.BackgroundImage.Color = themeData.OrnamentBGColor;
            // the transition rises from the stretch's end over the next stretch's foot, fading out
            view.Transition.SceneObject.SetActive(!isLast);
            view.Transition.AnchoredPosition = new Vector2(0, top);
            view.Transition.SizeDelta = new Vector2(view.Transition.SizeDelta.X, transitionHeight);
            view.TransitionImage.Sprite = UIKit.Sprite(themeData.OrnamentBGTransition);
            view.TransitionImage.Color = themeData.TransitionColor;
        }
    }

    private static long PositiveMod(long a, int m)
    {
        long r = a % m;
        return r < 0 ? r + m : r;
    }
}
