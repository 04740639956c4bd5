/*
 * Plays rewarded videos on a headless host and checks that the overlay screen shows, counts down
 * and takes pointer input in step with the static PublisherSdk. ReadyHost prepares the SDK and
 * must run first in a test, because both the SDK and the screen are reached through static
 * members. The first test follows the screen's visibility and text through two videos with a scene
 * load between them. The second places buttons under the video and reads a shared click list to
 * see which taps got through.
 */
using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.Platform;
using Gatehold.Engine.UI;

namespace Engine.Tests.Platform;

public class RewardedVideoScreenTests
{
    private static readonly Vector2 Mid = new(540, 960);

    private static HeadlessHost ReadyHost()
    {
        // The 3 second length set here is what the step times in the tests are worked out from.
        var host = new HeadlessHost();
        PublisherSdk.InitDelaySeconds = 0;
        PublisherSdk.VideoSeconds = 3f;
        PublisherSdk.Initialize();
        host.Step();
        return host;
    }

    private static Vector2 CloseCenter
    {
        get
        {
            // Read from the SDK on each use, so the tap and the button placed under it follow the
            // close button wherever its rectangle lies.
            var r = PublisherSdk.CloseButtonRect;
            return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        }
    }

    private static Button ButtonAt(Vector2 center, Vector2 size, List<string> clicks, string name)
    {
        var canvas = UIObject.CreateCanvas("game", 10);
        var obj = UIObject.Create(name, canvas.Transform);
        // With these anchors and the centred pivot, center is in the same coordinates as
        // host.Click, so Mid can serve both as button position and as tap.
        obj.Rect().Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), center, size);
        obj.AddComponent<Image>();
        var b = obj.AddComponent<Button>();
        b.OnClick.AddListener(() => clicks.Add(name));
        return b;
    }

    private static Label Countdown(RewardedVideoScreen s) => s.SceneObject.Transform.FindDeep("Countdown")!.SceneObject.GetComponent<Label>()!;

    [Fact]
    public void The_screen_is_up_exactly_while_a_video_shows_and_follows_its_countdown()
    {
        using var host = ReadyHost();
        Assert.Null(RewardedVideoScreen.Instance);
        Assert.True(PublisherSdk.ShowRewardedVideo(PublisherSdk.PlacementRevive));
        var screen = RewardedVideoScreen.Instance!;
        Assert.True(screen.IsVisible);
        Assert.Equal("Reward in 3 s", Countdown(screen).Text);
        var fill = screen.SceneObject.Transform.FindDeep("Fill")!.SceneObject.Rect();
        float start = fill.SizeDelta.X;
        // Half of the 3 seconds is left, and the label shows 1.5 as 2.
        host.StepSeconds(1.5f);
        Assert.Equal("Reward in 2 s", Countdown(screen).Text);
        Assert.True(fill.SizeDelta.X > start);
        // 1.5 + 1.6 = 3.1 seconds, just past the end of the video.
        host.StepSeconds(1.6f);
        Assert.False(PublisherSdk.IsVideoShowing);
        Assert.False(screen.IsVisible);

        // it is kept for the next video, also across a scene load
        SceneManager.Register(0, "A", _ => { });
        host.LoadScene("A");
        PublisherSdk.ShowRewardedVideo(PublisherSdk.PlacementReroll);
        Assert.Same(screen, RewardedVideoScreen.Instance);
        Assert.True(screen.IsVisible);
        PublisherSdk.CloseVideo();
        host.Step();
        Assert.False(screen.IsVisible);
    }

    [Fact]
    public void Taps_during_a_video_reach_no_button_under_it_and_the_close_tap_only_closes()
    {
        using var host = ReadyHost();
        var clicks = new List<string>();
        ButtonAt(Mid, new Vector2(400, 400), clicks, "middle");
        ButtonAt(CloseCenter, new Vector2(200, 200), clicks, "under-close");
        host.Click(Mid);
        Assert.Equal(new[] { "middle" }, clicks);

        PublisherSdk.ShowRewardedVideo(PublisherSdk.PlacementRevive);
        host.Click(Mid);
        host.Click(CloseCenter);
        Assert.False(PublisherSdk.IsVideoShowing);
        Assert.Contains(PublisherSdk.Calls.ToList(), c => c.Kind == SdkCallKind.VideoClosedEarly);
        Assert.Equal(new[] { "middle" }, clicks);

        // a press held through the end of the video stays the video's until it is let go
        PublisherSdk.ShowRewardedVideo(PublisherSdk.PlacementRevive);
        host.PointerDown(Mid);
        // 3.2 seconds outlast the video, so it ends while the pointer is still down.
        host.StepSeconds(3.2f);
        Assert.False(PublisherSdk.IsVideoShowing);
        host.PointerUp(Mid);
        host.Step();
        Assert.Equal(new[] { "middle" }, clicks);
        Assert.True(EventSystem.IsPointerOverUI);

        // A new press after the release belongs to the game again, hence the second "middle".
        host.Click(Mid);
        Assert.Equal(new[] { "middle", "middle" }, clicks);
    }
}
