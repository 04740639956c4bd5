using System.Globalization;
using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.Tweening;
using Zorvik.ZVEffects.ValueIndicator;

namespace _Core.Game.Combat;

/// <summary>The number that pops where a unit or the Gate is hit or healed.</summary>
internal static class DamageNumber
{
    /// <summary>
    /// Shows <paramref name="text"/> at <paramref name="place"/>, sized between the two
    /// <paramref name="sizes"/> by how much of <paramref name="maxHealth"/> the amount is (two thirds or more: largest).
    /// </summary>
    public static void Pop(ValueIndicator indicator, string text, Vector3 place, float amount, float maxHealth, Vector2 sizes, Color colour)
    {
        float t = maxHealth > 0 ? System.Math.Clamp(1.5f * amount / maxHealth, 0f, 1f) : 1f;
        int size = (int)MathF.Round(sizes.X + (sizes.Y - sizes.X) * t, MidpointRounding.ToEven);
        indicator.Set(text, place, size, colour);
        indicator.PopWithFade(0.25f, Ease.OutBack); // it goes home at its end
    }
}

/// <summary>The numbers units and the Gate show: whole numbers, no separators.</summary>
internal static class DamageText
{
    private static readonly string[] small = BuildSmall();

    private static string[] BuildSmall()
    {
        var table = new string[1000];
        for (int i = 0; i < table.Length; i++) table[i] = i.ToString(CultureInfo.InvariantCulture);
        return table;
    }

    /// <summary>Rounded to the nearest whole number, halves to even.</summary>
    public static string Of(float amount)
    {
        float r = MathF.Round(amount, MidpointRounding.ToEven);
        if (r >= 0 && r < small.Length) return small[(int)r];
        return r.ToString("0", CultureInfo.InvariantCulture);
    }

    /// <summary>Rounded down, as the Gate shows hits.</summary>
    public static string Floor(float amount)
    {
        float r = MathF.Floor(amount);
        if (r >= 0 && r < small.Length) return small[(int)r];
        return r.ToString("0", CultureInfo.InvariantCulture);
    }
}
