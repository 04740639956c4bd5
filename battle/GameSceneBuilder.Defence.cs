using System.Numerics;
using _Core.Game.Combat.Defence;

namespace _Core.Game;

public static partial class GameSceneBuilder
{
    private const float RowLift = 0.9f;

    static partial void BuildDefenceRow(GameSceneParts parts)
    {
        DefenceArt.DeclarePhysics();
        // a little in front of the Gate, so the buildings stand on the field rather than on its towers
        parts.DefenceRoot.Position = new Vector3(0f, SlotRowY + RowLift, 0f);
        DefenceArt.SetUp(parts.Defence, parts.Gate);
        parts.Pools.pools.AddRange(DefenceArt.Pools().pools);
    }
}
