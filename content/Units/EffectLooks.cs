namespace _Core.Content;

// The looks that data picks for each effect; the battle's effects play them.

public enum MeleeEffectType
{
    Red = 0,
    Orange = 1,
    Yellow = 2,
    Blue = 3,
    Green = 4,
    Purple = 5,
}

public enum RangedEffectType
{
    Red = 0,
    Orange = 1,
    Yellow = 2,
    Blue = 3,
    Green = 4,
    Purple = 5,
}

public enum DieEffectType
{
    Red = 0,
    Orange = 1,
    Yellow = 2,
    Blue = 3,
    Green = 4,
    Purple = 5,
}

public enum LaserType
{
    Heal = 0,
    ATK = 1,
}

public enum ChargeEffectType
{
    None = 0,
    Default = 1,
}
