using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.UI;

namespace _Core.General.UI;

/// <summary>
/// Builds the currency bar both scenes carry: rounded pills along the top of the screen, each with
/// its currency's icon over the left end and the amount in white. The battle's coins and the home
/// screen's soft currency share the first place, since a scene shows only one of them.
/// </summary>
public static class CurrencyBarFactory
{
    public const string CoinIcon = "coin";
    public const string SoftIcon = "coin";
    public const string TowerIcon = "gem";
    public const string SpecialIcon = "key";

    public static readonly Vector2 PillSize = new(300, 96);

    public static NavigationController Build(Transform parent, bool isGameScene, Func<int>? inGameCoins = null) =>
        Gatehold.Engine.Build.Deferred(() =>
        {
            var bar = UIObject.Create("Navigation", parent).Rect();
            bar.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1f), new Vector2(0, -36), new Vector2(0, 130));
            var nav = bar.SceneObject.AddComponent<NavigationController>();
            nav.isGameScene = isGameScene;
            nav.InGameCoins = inGameCoins;
            nav.inGameCurrency = BuildCounter(bar, "Coins", CoinIcon, 0.2f);
            nav.softCurrency = BuildCounter(bar, "Soft", SoftIcon, 0.2f);
            nav.towerCurrency = BuildCounter(bar, "Tower", TowerIcon, 0.5f);
            nav.specialCurrency = BuildCounter(bar, "Special", SpecialIcon, 0.8f);
            return nav;
        });

    /// <summary>One pill, centred at <paramref name="across"/> (0..1) of the bar's width.</summary>
    public static Currency BuildCounter(Transform bar, string name, string icon, float across)
    {
        var root = UIKit.Rect(bar, name, new Vector2(across, 0.5f), Vector2.Zero, PillSize);
        var pill = UIKit.Image(root, UIKit.PillSprite, UIKit.Named("night", new Color(0.14f, 0.17f, 0.27f)));
        // borders as tall as half the pill: the ends stay round
        pill.BorderScale = PillSize.Y / 40f;
        pill.RaycastTarget = false;

        var iconRect = UIKit.Rect(root, "Icon", new Vector2(0f, 0.5f), new Vector2(10, 4), new Vector2(124, 124));
        var iconImage = UIKit.Image(iconRect, icon, UIKit.Named("gold", Color.Yellow));
        iconImage.PreserveAspect = true;
        iconImage.RaycastTarget = false;

        var textRect = UIKit.Stretch(root, "Amount");
        textRect.OffsetMin = new Vector2(84, 10);
        textRect.OffsetMax = new Vector2(-26, -10);
        var amount = UIKit.ShadowedLabel(textRect, "0", 54);

        var currency = root.SceneObject.AddComponent<Currency>();
        currency.Icon = iconImage;
        currency.currencyText = amount;
        return currency;
    }
}
