using Gatehold.Engine;
using Zorvik.ZVScreenManager;

namespace _Core.Game.General;

/// <summary>The battle's measures of the visible world and its shared names.</summary>
public static class BattleField
{
    /// <summary>The visible world's height; the screen service's measure when there is one.</summary>
    public static float WorldHeight
    {
        get
        {
            if (ScreenManager.Instance != null) return ScreenManager.WorldHeight;
            var camera = Camera.Main;
            return camera != null ? camera.OrthographicSize * 2f : 19.2f;
        }
    }

    /// <summary>The visible world's width; the screen service's measure when there is one.</summary>
    public static float WorldWidth
    {
        get
        {
            if (ScreenManager.Instance != null) return ScreenManager.WorldWidth;
            var camera = Camera.Main;
            return camera != null ? camera.OrthographicSize * 2f * camera.Aspect : 10.8f;
        }
    }
}

/// <summary>Names the battle's art shares with the painter.</summary>
public static class BattleArt
{
    /// <summary>The sprite's hit-flash blend, 0 (none) to 1 (white).</summary>
    public const string FlashProperty = "_FlashAmount";
}
