/*
 * Runs a small state machine under a headless host and checks the order of its enters, exits and
 * events, its clocks, its sprite frames and its error reports. Unit builds the shared machine
 * along with a log that its callbacks append to. Each test creates the host first, then the
 * animator, and moves time on only through host.Step. Where the frame delta is 0.1, ten steps make
 * one second, and the expected values are worked out from that.
 */
using Gatehold.Engine;
using Gatehold.Engine.Animation;
using Gatehold.Engine.Hosting;

namespace Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Walk (loop, 1 s, "foot" event at 0.5) → Attack on "Attack"; Attack (one-shot, 0.5 s, "hit" at 0.5)
    /// → Walk at its end; Walk → Stun while "Stunned", back when not; Walk → Rest at exit time 0.5
    /// when "Tired"; any state → Die on "Die".
    /// </summary>
    private static (Animator, List<string>) Unit()
    {
        var log = new List<string>();
        // The state callbacks are attached after AddState, so building is deferred: Walk is
        // entered only once the whole machine is wired, and "enter:Walk" reaches the log.
        var anim = Build.Deferred(() =>
        {
            var a = new SceneObject("unit").AddComponent<Animator>();
            foreach (var (name, length, loop) in new[] { ("Walk", 1f, true), ("Attack", 0.5f, false), ("Stun", 1f, true), ("Rest", 1f, true), ("Die", 1f, false) })
            {
                var s = a.AddState(name, length, loop);
                s.OnEnter = () => log.Add("enter:" + name);
                s.OnExit = () => log.Add("exit:" + name);
            }
            // Event times are fractions of the state's length: "foot" falls 0.5 s into Walk, but
            // "hit" falls 0.25 s into the half-second Attack.
            a.GetState("Walk")!.AddEvent(0.5f, () => log.Add("foot"));
            a.GetState("Attack")!.AddEvent(0.5f, () => log.Add("hit"));
            a.AddTransition("Walk", "Attack").OnTrigger("Attack");
            a.AddTransition("Attack", "Walk").AtExitTime(1f);
            a.AddTransition("Walk", "Stun").When("Stunned");
            a.AddTransition("Stun", "Walk").When("Stunned", false);
            a.AddTransition("Walk", "Rest").When("Tired").AtExitTime(0.5f);
            a.AddAnyStateTransition("Die").OnTrigger("Die");
            return a;
        });
        return (anim, log);
    }

    /// <summary>
    /// In "step 7, Tired, step 7" Walk has reached only 1.4 s, short of the next crossing of 0.5 at
    /// 1.5 s, so it stays; an eighth step fires the second "foot" and then leaves. A trigger set
    /// during Stun waits until Walk can use it, one step after the return. A second Die trigger
    /// does not enter Die again.
    /// </summary>
    [Theory]
    [InlineData("step 24", "enter:Walk foot foot")]
    [InlineData("trig Attack|step 1", "enter:Walk exit:Walk enter:Attack")]
    [InlineData("trig Attack|step 10", "enter:Walk exit:Walk enter:Attack hit exit:Attack enter:Walk")]
    [InlineData("trig Attack|reset Attack|step 3", "enter:Walk")]
    [InlineData("bool Stunned 1|step 1|trig Attack|step 2|bool Stunned 0|step 1|step 1",
        "enter:Walk exit:Walk enter:Stun exit:Stun enter:Walk exit:Walk enter:Attack")] // an unused trigger waits
    [InlineData("trig Attack|step 2|trig Die|step 1|step 20|trig Die|step 1", "enter:Walk exit:Walk enter:Attack exit:Attack enter:Die")]
    [InlineData("play Attack|step 3", "enter:Walk exit:Walk enter:Attack hit")]
    [InlineData("step 7|bool Tired 1|step 7", "enter:Walk foot")]
    [InlineData("step 7|bool Tired 1|step 8", "enter:Walk foot foot exit:Walk enter:Rest")] // goes as the loop crosses 0.5 again
    public void Transitions_exit_times_and_events(string script, string expected)
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var (anim, log) = Unit();
        foreach (var cmd in script.Split('|'))
        {
            var w = cmd.Split(' ');
            switch (w[0])
            {
                case "step": host.Step(int.Parse(w[1])); break;
                case "trig": anim.SetTrigger(w[1]); break;
                case "reset": anim.ResetTrigger(w[1]); break;
                case "bool": anim.SetBool(w[1], w[2] == "1"); break;
                case "play": anim.Play(w[1]); break;
            }
        }
        // One joined string checks order as well as content, so an event logged after its state's
        // exit would fail.
        Assert.Equal(expected, string.Join(" ", log));
        Assert.Equal(0, host.Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void State_time_and_the_reset_on_enable()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var (anim, log) = Unit();
        // Normalized time keeps counting whole loops instead of wrapping: 2.5 s in a 1 s state
        // reads 2.5.
        host.Step(25);
        Assert.Equal("Walk", anim.CurrentStateName);
        Assert.Equal(2.5f, anim.NormalizedTime, 3);
        // The start offset is normalized too, so 0.5 of a 0.5 s state puts StateTime at 0.25 s.
        anim.Play("Attack", 0.5f);
        Assert.True(anim.IsInState("Attack"));
        Assert.Equal(0.25f, anim.StateTime, 4);
        // The trigger is left pending across the off and on; had it survived, the next step would
        // enter Die instead of staying in Walk.
        anim.SetTrigger("Die");
        anim.SceneObject.SetActive(false);
        anim.SceneObject.SetActive(true);
        host.Step(1);
        Assert.Equal("Walk", anim.CurrentStateName); // back to the default, the trigger gone
        Assert.False(anim.GetTrigger("Die"));
    }

    [Fact]
    public void Clips_drive_sprite_frames_and_float_callbacks()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var names = new[] { "anim_test_0", "anim_test_1", "anim_test_2", "anim_test_3" };
        foreach (var n in names) Sprites.Register(new Sprite(n, 8, 8));
        var seen = new List<float>();
        var (renderer, anim) = Build.Deferred(() =>
        {
            var o = new SceneObject("walker");
            var r = o.AddComponent<SpriteRenderer>();
            var a = o.AddComponent<Animator>();
            // At 4 frames a second, 0.3 s gives 1.2 and shows frame 1, 0.8 s gives 3.2 and shows
            // frame 3, and 1.1 s gives 4.4, which wraps to frame 0.
            a.AddSpriteState("Walk", new SpriteFrames(4, names));
            a.AddState("Pop", 0.5f, loop: false).OnUpdate = t => seen.Add(t);
            return (r, a);
        });
        Assert.Equal("anim_test_0", renderer.Sprite?.Name);
        host.Step(3);
        Assert.Equal("anim_test_1", renderer.Sprite?.Name);
        host.Step(5);
        Assert.Equal("anim_test_3", renderer.Sprite?.Name);
        host.Step(3);
        Assert.Equal("anim_test_0", renderer.Sprite?.Name); // looped

        anim.Play("Pop");
        host.Step(7);
        // Play reports 0 at once, then each 0.1 s step adds 0.2 of the 0.5 s length. That makes
        // eight values for seven steps, and a state that does not loop keeps reporting 1 after its
        // end.
        Assert.Equal(new[] { 0f, 0.2f, 0.4f, 0.6f, 0.8f, 1f, 1f, 1f }, seen.Select(t => MathF.Round(t, 3)));
    }

    [Fact]
    public void Misnamed_parameters_and_states_are_reported()
    {
        using var host = new HeadlessHost();
        var (anim, _) = Unit();
        anim.SetTrigger("Atack");
        Assert.True(host.Log.Contains("no trigger 'Atack'"));
        // "Stunned" exists as a bool, so setting it as a float is logged and leaves the bool
        // false. Wrong parameters are only logged, whereas an unknown or duplicate state name
        // throws.
        anim.SetFloat("Stunned", 1);
        Assert.True(host.Log.Contains("'Stunned'"));
        Assert.False(anim.GetBool("Stunned"));
        Assert.Throws<ArgumentException>(() => anim.Play("Run"));
        Assert.Throws<ArgumentException>(() => anim.AddState("Walk", 1));
    }
}
