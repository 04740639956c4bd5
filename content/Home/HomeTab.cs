namespace _Core.Content;

/// <summary>The home screen's footer tabs; home.json names the levels that unlock them.</summary>
public enum HomeTab
{
    Shop = 2,
    Building = 3,
    Home = 0,
    Event = 4,
    Upgrade = 1,
}
