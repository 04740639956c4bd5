/*
 * Gives each effect class its own nested enum of looks, so the shared name Type never clashes
 * between them. The classes are partial, and behaviour such as pooling and movement is declared
 * apart from these lists. Numbers are written out, so reordering members leaves their values
 * unchanged.
 */
namespace _Core.Game.Effects;

// The looks that data picks for each effect; the effects' behaviour is in their own parts.

public partial class ATKMeleeEffect
{
    public enum Type
    {
        Red = 0,
        Orange = 1,
        Yellow = 2,
        Blue = 3,
        Green = 4,
        Purple = 5,
    }
}

public partial class ATKRangedEffect
{
    public enum Type
    {
        Red = 0,
        Orange = 1,
        Yellow = 2,
        Blue = 3,
        Green = 4,
        Purple = 5,
    }
}

public partial class UnitDieEffect
{
    public enum Type
    {
        Red = 0,
        Orange = 1,
        Yellow = 2,
        Blue = 3,
        Green = 4,
        Purple = 5,
    }
}

public partial class SpawnEffect
{
    public enum Type
    {
        Ally = 0,
        Enemy = 1,
    }
}

public partial class LaserEffect
{
    public enum Type
    {
        Heal = 0,
        ATK = 1,
    }
}

public partial class BuildingChargeEffect
{
    public enum Type
    {
        None = 0,
        Default = 1,
    }
}
