using Gatehold.Engine;

namespace _Core.Game.General;

/// <summary>A battle manager that is stepped once per frame in the battle's declared order.</summary>
public interface IBattleStep
{
    void BattleStep(float deltaTime);
}

/// <summary>
/// Steps the battle's managers once per frame in a declared order, not in the order their
/// objects happened to wake: units move and fight first, then the buildings act on where the
/// units now stand (a deployer's new unit takes its first step next frame). The director's wave
/// routine runs after both, with the engine's routines. A frame with no game time steps nothing.
/// </summary>
public sealed class BattleSteps : Component
{
    public const int UnitsOrder = 100;
    public const int DefenceOrder = 200;

    private static readonly List<(int Order, IBattleStep Step)> steps = new();

    static BattleSteps() => EngineStatics.Register(steps.Clear);

    /// <summary>The managers in step order (tests read it).</summary>
    public static int Count => steps.Count;

    public static IBattleStep At(int index) => steps[index].Step;

    public static void Register(IBattleStep step, int order)
    {
        Unregister(step);
        int at = steps.Count;
        // after every step of the same order: equal orders keep their registration order
        while (at > 0 && steps[at - 1].Order > order) at--;
        steps.Insert(at, (order, step));
    }

    public static void Unregister(IBattleStep step)
    {
        for (int i = 0; i < steps.Count; i++)
        {
            if (!ReferenceEquals(steps[i].Step, step)) continue;
            steps.RemoveAt(i);
            return;
        }
    }

    protected override void Update()
    {
        float delta = Time.DeltaTime;
        // a paused frame (a modal holds the pause) moves nothing and lets nothing act
        if (!(delta > 0f)) return;
        for (int i = 0; i < steps.Count; i++)
        {
            var step = steps[i].Step;
            try
            {
                step.BattleStep(delta);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{step.GetType().Name}.BattleStep");
            }
        }
    }
}
