using System.Numerics;
using _Core.Game.Combat.Defence;

namespace _Core.Game;

public static partial class GameSceneBuilder
{
    static partial void BuildDefenceRow(GameSceneParts parts)
    {
        DefenceArt.DeclarePhysics();
        parts.DefenceRoot.Position = new Vector3(0f, SlotRowY, 0f);
        DefenceArt.SetUp(parts.Defence, parts.Gate);
        parts.Pools.pools.AddRange(DefenceArt.Pools().pools);
    }
}
