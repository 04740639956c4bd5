/*
 * Checks callbacks added with AddOnComplete: their order after the one given to OnComplete, and
 * when they must stay silent. A HeadlessHost advances time by 0.1 s per step, so the tests decide
 * exactly when a tween ends.
 */
using Gatehold.Engine;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.Tweening;

namespace Engine.Tests.Tweening;

public class CompletionChainTests
{
    [Fact]
    public void Added_completions_run_after_the_one_set_in_order_and_survive_a_failing_one()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var log = new List<string>();
        float v = 0;
        var seq = Tween.Sequence().Append(Tween.To(() => v, x => v = x, 1f, 0.2f));
        seq.OnComplete(() =>
        {
            // Logs before throwing, so the list proves that it ran. The exception must end up as
            // one logged error and must neither escape Step nor stop the added callbacks.
            log.Add("set");
            throw new InvalidOperationException("boom");
        });
        seq.AddOnComplete(() => log.Add("first added")).AddOnComplete(() => log.Add("second added"));
        host.Step(3);
        Assert.Equal(new[] { "set", "first added", "second added" }, log);
        Assert.Equal(1, host.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void Added_completions_do_not_run_on_a_plain_kill_and_a_dead_handle_ignores_them()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        int calls = 0;
        float v = 0;
        var t = Tween.To(() => v, x => v = x, 1f, 0.5f).AddOnComplete(() => calls++);
        host.Step();
        t.Kill();
        // Adds 10 where the live callback adds 1, so a wrong total would show which one ran.
        t.AddOnComplete(() => calls += 10);
        host.Step(10);
        Assert.Equal(0, calls);

        var done = Tween.To(() => v, x => v = x, 1f, 0.5f).AddOnComplete(() => calls++);
        // Completing through Kill runs the callback at once, with no further step.
        done.Kill(complete: true);
        Assert.Equal(1, calls);
    }
}
