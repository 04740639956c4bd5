/*
 * Tests LineRenderer's points, widths and colours, and its place in RenderWorld beside particle
 * systems. Values are set on components under a HeadlessHost and read back at once, without
 * stepping a frame.
 */
using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;

namespace Engine.Tests.Rendering;

public class LineRendererTests
{
    [Fact]
    public void Points_in_local_space_follow_the_object_and_blend_by_length()
    {
        using var host = new HeadlessHost();
        var line = new SceneObject("beam").AddComponent<LineRenderer>();
        line.SetPositions([new Vector2(0, 0), new Vector2(3, 0), new Vector2(3, 4)]);
        line.UseWorldSpace = false;
        line.Transform.Position = new Vector3(10, 0, 0);
        line.Transform.LocalScale = new Vector3(2, 2, 1);
        // Scale comes before position: (3, 4) * 2 + (10, 0) = (16, 8). The length scales too: (3 +
        // 4) * 2 = 14.
        Assert.Equal(new Vector2(16, 8), line.GetWorldPosition(2));
        Assert.Equal(14f, line.WorldLength, 4);

        line.StartColor = Color.White;
        line.EndColor = Color.Black;
        line.Color = new Color(1, 0, 0);
        line.StartWidth = 0.2f;
        line.EndWidth = 0.6f;
        // Halfway from white to black is 0.5 in each channel, then multiplied by the red tint.
        Assert.Equal(new Color(0.5f, 0, 0), line.ColorAt(0.5f));
        Assert.Equal(0.4f, line.WidthAt(0.5f), 5);

        line.PositionCount = 5; // new points start at the last one
        Assert.Equal(new Vector2(3, 4), line.GetPosition(4));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(5, Vector2.Zero));
        line.PositionCount = 2;
        Assert.Equal(2, line.Positions.Length);
    }

    [Fact]
    public void Lines_and_particle_systems_are_in_the_render_world_while_enabled()
    {
        using var host = new HeadlessHost();
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        var fx = new SceneObject("fx").AddComponent<ParticleSystem>();
        var all = new List<Renderer>();
        RenderWorld.Collect(all);
        Assert.Equal(new Renderer[] { line, fx }, all);
        fx.SceneObject.SetActive(false);
        // Collect replaces what the list held, as the single entry left shows.
        RenderWorld.Collect(all);
        Assert.Equal(new Renderer[] { line }, all);
        fx.SpriteName = "fx_test_spark";
        Assert.Null(fx.Sprite); // not registered (yet): the painter falls back to a soft dot
        Sprites.Register(new Sprite("fx_test_spark", 16, 16));
        // The name was set before the sprite existed, so the lookup must be repeated after a miss.
        Assert.Equal("fx_test_spark", fx.Sprite?.Name);
    }
}
