/*
 * Checks in one run that position, colour and fade tweens started together on one popup all land
 * exactly on their targets.
 */
using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.Tweening;
using Gatehold.Engine.UI;

namespace Engine.Tests.UI;

public class UITweenTests
{
    [Fact]
    public void Rects_graphics_and_groups_take_the_ready_made_tweens()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var canvas = UIObject.CreateCanvas();
        var img = UITestKit.Image(canvas.Transform, "popup", new(540, -300), new(200, 200));
        var group = img.SceneObject.AddComponent<CanvasGroup>();
        img.Rect().DoAnchorPos(new Vector2(540, 960), 0.5f);
        img.DoColor(Color.Red, 0.5f);
        group.Alpha = 0;
        group.DoFade(1f, 0.5f);
        // Six steps of 0.1 s make 0.6 s, past the 0.5 s duration, so exact end values can be
        // compared.
        host.Step(6);
        Assert.Equal(new Vector2(540, 960), img.Rect().AnchoredPosition);
        Assert.Equal(new Vector2(540, 960), img.Rect().GetScreenCenter());
        Assert.Equal(Color.Red, img.Color);
        Assert.Equal(1f, group.Alpha);
    }
}
