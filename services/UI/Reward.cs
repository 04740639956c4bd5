using Gatehold.Engine;
using Gatehold.Engine.UI;

namespace _Core.General.UI;

/// <summary>A reward row: an icon and an amount, filled by the end screen and the lucky wheel.</summary>
public sealed class Reward : Component
{
    public Image? rewardImage;
    public Label? rewardAmount;
}
