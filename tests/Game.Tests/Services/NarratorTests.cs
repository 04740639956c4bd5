/*
 * Tests the narrator's speech bubble on a headless host: how fast a line types, which face and
 * bubble size it gets, where the bubble stands and when it hides. Most tests build a Rig, call the
 * static Narrator methods, step the host and read the bubble back through the rig. Time passes for
 * the typing only through those steps, at 60 to the second. A character takes 0.045 s (1.8 s for
 * forty), and the step counts in the tests are worked out from that pace, so a change to either
 * number moves the expected texts.
 */
using _Core.General.Narration;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.Tweening;

namespace Game.Tests.Services;

public class NarratorTests
{
    private static readonly Sprite Natural = new("natural", 8, 8);
    private static readonly Sprite Happy = new("happy", 8, 8);

    /// <summary>
    /// Host is a field initializer, so it runs before the constructor body and the narrator is
    /// created inside a live host. Disposing the rig disposes the host, which is why tests hold it
    /// with using.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly Narrator Narrator;
        public readonly Speech Speech;

        public Rig()
        {
            Narrator = Narrator.Create();
            Speech = Narrator.speech!;
            // faces for two emotions only: the others keep whatever face is up
            Speech.emotionStyles.Clear();
            Speech.emotionStyles[Speech.Emotion.Natural] = Natural;
            Speech.emotionStyles[Speech.Emotion.Happy1] = Happy;
            Host.Step();
        }

        /// <summary>
        /// These read the bubble on each access and keep no copy, so an assertion after a step sees
        /// the state of that moment.
        /// </summary>
        public string Text => Speech.speech!.Text;
        public Sprite? Head => Speech.head!.Sprite;
        public bool Shown => Speech.SceneObject.ActiveSelf;

        public void Dispose() => Host.Dispose();
    }

    // the bubble's low place shows it over y 310–610, the high one over 1380–1680 (head and big bubble, x 30–1052)
    [Theory]
    [InlineData(false, 400f, 450f, true)]     // covered low: it goes up
    [InlineData(false, 1000f, 1100f, false)]  // between the two: stays
    [InlineData(false, 600f, 620f, true)]     // a sliver of the low place is enough to move
    [InlineData(true, 1500f, 1600f, false)]   // covered high: it comes down
    [InlineData(true, 200f, 300f, true)]      // clear already: no jump
    [InlineData(false, 300f, 1500f, true)]    // both covered: the place covering less (120 px against 300)
    public void The_bubble_moves_to_the_place_that_leaves_a_target_in_sight(bool startHigh, float yMin, float yMax, bool endsHigh)
    {
        // The start place is set by hand after the line is up, so the rows can begin from either
        // place. For 600–620 the low place (310–610) is covered by just 10 px, and the high one
        // not at all, so the bubble goes up.
        using var rig = new Rig();
        Narrator.Speak("Look over there, friend", Speech.Emotion.Natural);
        rig.Speech.SetHigh(startHigh);
        rig.Host.Step();
        // The target's x range, 500–600, lies inside the bubble's width, so y alone decides
        // whether the two overlap.
        Narrator.KeepClearOf(Rect.FromMinMax(500, yMin, 600, yMax));
        rig.Host.Step();
        Assert.Equal(endsHigh, rig.Speech.IsHigh);
        var shown = Narrator.ShownRect!.Value;
        // The last argument is a number of decimal places, not a tolerance of one pixel.
        Assert.Equal(endsHigh ? 1380f : 310f, shown.YMin, 1);
        Assert.Equal(300f, shown.Height, 1);
    }

    [Fact]
    public void The_bubble_is_hidden_at_creation_shown_by_a_line_and_hidden_only_on_request()
    {
        using var rig = new Rig();
        Assert.False(rig.Shown);
        Narrator.Speak("Hello there, friend", Speech.Emotion.Natural);
        Assert.True(rig.Shown);
        // Nineteen characters need 0.855 s, so two seconds run well past the end of the typing and
        // would show a bubble that closed by itself.
        rig.Host.StepSeconds(2f);
        Assert.True(rig.Shown); // stays up with the last line
        Assert.Equal("Hello there, friend", rig.Text);
        Narrator.HideSpeech();
        Assert.False(rig.Shown);
    }

    /// <summary>
    /// The size is checked right after Speak, before a character is typed, so it has to come from
    /// the length of the whole line. Ten characters is the first length that gets the big bubble,
    /// and an empty line gets the small one. Both backgrounds are checked because one must go when
    /// the other comes.
    /// </summary>
    [Theory]
    [InlineData("123456789", false)]
    [InlineData("1234567890", true)]
    [InlineData("", false)]
    public void Lines_past_nine_characters_get_the_big_bubble(string line, bool big)
    {
        using var rig = new Rig();
        Narrator.Speak(line, Speech.Emotion.Natural);
        Assert.Equal(big, rig.Speech.bigBG!.ActiveSelf);
        Assert.Equal(!big, rig.Speech.smallBG!.ActiveSelf);
    }

    /// <summary>
    /// Each row slows or stops game time in a different way and expects the same typing pace, so
    /// typing must not depend on pause, slow motion or time scale.
    /// </summary>
    [Theory]
    [InlineData("normal")]
    [InlineData("slow motion")]
    [InlineData("paused")]
    [InlineData("time scale 0.25")]
    public void Forty_characters_take_one_point_eight_seconds_of_real_time(string clock)
    {
        using var rig = new Rig();
        if (clock == "slow motion") Time.SlowMotion = 0.25f;
        if (clock == "paused") Time.PushPause();
        if (clock == "time scale 0.25") Time.TimeScale = 0.25f;
        var line = new string('x', 40);
        bool completed = false;
        var t = Narrator.Speak(line, Speech.Emotion.Natural).OnComplete(() => completed = true);
        Assert.Equal("", rig.Text);
        rig.Host.Step(54); // 0.9 s: half the line, evenly
        Assert.Equal(20, rig.Text.Length);
        // This makes 107 steps, or 1.783 s. Divided by 0.045 that is 39.6 characters, of which 39
        // are shown; step 108 reaches 1.8 s and completes the line.
        rig.Host.Step(53);
        Assert.False(completed);
        Assert.Equal(39, rig.Text.Length);
        rig.Host.Step();
        Assert.True(completed);
        Assert.False(t.IsActive);
        Assert.Equal(line, rig.Text);
    }

    [Fact]
    public void The_head_follows_the_emotion_and_keeps_its_face_for_one_without_a_sprite()
    {
        using var rig = new Rig();
        Narrator.Speak("Yay, you did it!", Speech.Emotion.Happy1);
        Assert.Same(Happy, rig.Head);
        // Sad has no entry in the rig's emotionStyles, so the happy face from the line before must
        // stay.
        Narrator.Speak("Oh no...", Speech.Emotion.Sad);
        Assert.Same(Happy, rig.Head);
        // Finish sets the face by the same rule as Speak: Natural has a sprite and replaces the
        // face, Happy2 has none and leaves it.
        Narrator.Finish("Oh no...", Speech.Emotion.Natural);
        Assert.Same(Natural, rig.Head);
        Narrator.Finish("Oh no...", Speech.Emotion.Happy2);
        Assert.Same(Natural, rig.Head);
    }

    [Fact]
    public void Finish_while_typing_shows_the_whole_line_and_kills_the_typing_without_completing_it()
    {
        using var rig = new Rig();
        bool completed = false;
        var t = Narrator.Speak("A line long enough to be typed for a while", Speech.Emotion.Natural).OnComplete(() => completed = true);
        rig.Host.Step(10);
        Assert.True(t.IsPlaying);
        Narrator.Finish("A line long enough to be typed for a while", Speech.Emotion.Natural);
        Assert.Equal("A line long enough to be typed for a while", rig.Text);
        // A killed tween is no longer active and counts as done, yet its completion callback must
        // not run. Code chained on OnComplete therefore does not hear of a line cut short by
        // Finish.
        Assert.False(t.IsActive);
        Assert.True(t.IsDone);
        // The 42 characters would take 1.89 s; 200 steps are 3.3 s, long enough for a typing that
        // had survived to overwrite the text or call back.
        rig.Host.Step(200);
        Assert.False(completed);
        Assert.Equal("A line long enough to be typed for a while", rig.Text);
    }

    [Fact]
    public void A_new_line_stops_the_one_still_typing()
    {
        using var rig = new Rig();
        var first = Narrator.Speak("The first line, a long one to type out", Speech.Emotion.Natural);
        // Twenty steps put about seven characters of the first line on show, so the empty text
        // after the second Speak proves that they were cleared.
        rig.Host.Step(20);
        var second = Narrator.Speak("Second line here", Speech.Emotion.Natural);
        Assert.False(first.IsActive);
        Assert.Equal("", rig.Text);
        rig.Host.Step(11); // 0.18 s: four characters, of the new line only
        Assert.Equal("Seco", rig.Text);
        rig.Host.StepSeconds(1f);
        Assert.Equal("Second line here", rig.Text);
        Assert.False(second.IsActive);
    }

    [Fact]
    public void Markup_is_typed_as_written()
    {
        using var rig = new Rig();
        Narrator.Speak("<b>Bold</b> move", Speech.Emotion.Natural);
        rig.Host.Step(3); // 0.05 s: one character
        Assert.Equal("<", rig.Text);
        rig.Host.StepSeconds(1f);
        // PlainText still holds the tags, so they were taken as ordinary characters and not as
        // formatting.
        Assert.Equal("<b>Bold</b> move", rig.Speech.speech!.PlainText);
    }

    [Fact]
    public void Without_a_narrator_the_calls_warn_and_do_nothing()
    {
        // A bare host instead of a Rig, so that no narrator exists. Speak still returns a handle
        // that can be queried, an inactive one, so callers need no null check.
        using var host = new HeadlessHost();
        var t = Narrator.Speak("Anyone?", Speech.Emotion.Natural);
        Assert.False(t.IsActive);
        Narrator.Finish("Anyone?", Speech.Emotion.Natural);
        Narrator.HideSpeech();
        Assert.True(host.Log.Contains("no narrator"));
    }
}
