/*
 * Drives the label typewriter under a headless host with a fixed frame length, so the text
 * expected after some steps can be counted in characters. Each test makes the host first, then the
 * label and its tween, steps frames and reads Label.Text. Linear easing gives each character an
 * equal share of the duration.
 */
using Gatehold.Engine;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.Tweening;
using Gatehold.Engine.UI;

namespace Engine.Tests.Tweening;

/// <summary>The typewriter: a label written a character at a time.</summary>
public class TextTweenTests
{
    private static Label NewLabel() => UIObject.Create<Label>("line", UIObject.CreateCanvas().Transform);

    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "<")]
    [InlineData(3, "<b>")]
    [InlineData(4, "<b>h")]
    [InlineData(7, "<b>hi</")]
    [InlineData(10, "<b>hi</b>!")]
    public void Characters_appear_linearly_and_tags_are_written_like_any_other(int frames, string expected)
    {
        using var host = new HeadlessHost(frameDelta: 0.125f);
        var label = NewLabel();
        var text = "<b>hi</b>!";
        // Ten characters at 0.125 s each take 1.25 s, one per frame, and 0.125 is exact in binary,
        // so the sums do not drift. After 3 frames 0.375 s gives "<b>"; the tween ends on frame
        // 10.
        var t = label.DoText(text, text.Length * 0.125f).SetEase(Ease.Linear);
        host.Step(frames);
        Assert.Equal(expected, label.Text);
        Assert.Equal(frames < text.Length, t.IsActive);
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("slow")]
    [InlineData("scale")]
    public void An_unscaled_typewriter_keeps_real_time_while_game_time_stands_or_crawls(string mode)
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var label = NewLabel();
        if (mode == "pause") Time.PushPause();
        if (mode == "slow") Time.SlowMotion = 0.25f;
        if (mode == "scale") Time.TimeScale = 0f;
        var scaled = NewLabel();
        scaled.DoText("abcd", 0.4f).SetEase(Ease.Linear);
        var t = label.DoText("abcd", 0.4f).SetEase(Ease.Linear).SetUnscaled();
        host.Step(2);
        Assert.Equal("ab", label.Text);
        host.Step(2);
        Assert.Equal("abcd", label.Text);
        Assert.False(t.IsActive);
        // At quarter speed four frames are 0.1 s of game time, one character at most; the other
        // two modes give no game time.
        Assert.True(scaled.Text.Length < 2);
    }

    [Fact]
    public void Killing_the_labels_tweens_stops_the_writing_where_it_is()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var label = NewLabel();
        bool completed = false;
        var t = label.DoText("abcdefghij", 1f).SetEase(Ease.Linear).OnComplete(() => completed = true);
        host.Step(3);
        Assert.Equal("abc", label.Text);
        // The count of 1 shows that the label itself is the tween's target.
        Assert.Equal(1, Tween.KillAll(label));
        host.Step(10);
        Assert.Equal("abc", label.Text);
        Assert.False(t.IsActive);
        Assert.False(completed);
    }
}
