/*
 * Checks how the screen manager turns the camera's orthographic size into a world size, how it
 * reports window changes, and how the fitting components scale, size and place objects from that.
 * Scene builds the camera and the manager, after which the static members of ScreenManager can be
 * read. Components get their fields first and take effect when the host steps, so setup has to
 * come before host.Step. Most expected numbers come from a world 10.8 wide and 19.2 high, which is
 * what the default camera size of 9.6 gives.
 */
using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.UI;
using Zorvik.ZVScreenManager;
using Zorvik.ZVScreenManager.Components;

namespace Zorvik.Tests.ZVScreenManager;

public class ScreenManagerTests
{
    /// <summary>
    /// Passed as a float, this selects xUnit's comparison by tolerance; an int in the same place
    /// would mean decimal places.
    /// </summary>
    private const float Tol = 1e-4f;

    /// <summary>
    /// The default of 9.6 is half the world's height: 2 * 9.6 = 19.2 high, and 19.2 * 9 / 16 = 10.8
    /// wide.
    /// </summary>
    private static (ScreenManager Manager, Camera Camera) Scene(float orthographicSize = 9.6f, Vector3 cameraAt = default)
    {
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        cam.OrthographicSize = orthographicSize;
        cam.Transform.Position = cameraAt;
        var manager = new SceneObject("ScreenManager").AddComponent<ScreenManager>();
        manager.mainCamera = cam;
        return (manager, cam);
    }

    /// <summary>
    /// Records both size events in order. It has to be created before the first step to hear the
    /// report made at start.
    /// </summary>
    private sealed class Heard
    {
        public readonly List<(int W, int H)> Sizes = new();
        public readonly List<(float W, float H)> Worlds = new();

        public Heard(ScreenManager m)
        {
            m.OnScreenSizeChange.AddListener((w, h) => Sizes.Add((w, h)));
            m.OnScreenWorldSizeChange.AddListener((w, h) => Worlds.Add((w, h)));
        }
    }

    /// <summary>
    /// The height is twice the orthographic size and the width is 9/16 of that: 5 gives 10 and
    /// 5.625, 11.52 gives 23.04 and 12.96. The window's own shape does not enter into it.
    /// </summary>
    [Theory]
    [InlineData(9.6f, 540, 960, 10.8f, 19.2f)]
    [InlineData(9.6f, 1920, 1080, 10.8f, 19.2f)] // a landscape window letterboxes the same world
    [InlineData(5f, 1080, 1920, 5.625f, 10f)]
    [InlineData(11.52f, 720, 1600, 12.96f, 23.04f)]
    public void World_size_follows_the_orthographic_size_and_the_reference_aspect(float ortho, int windowW, int windowH, float w, float h)
    {
        using var host = new HeadlessHost();
        Screen.SetWindowSize(windowW, windowH);
        // The camera stands away from the origin to show that its position has no effect on the
        // size.
        Scene(ortho, new Vector3(3, -7, 0));
        Assert.Equal(w, ScreenManager.WorldWidth, Tol);
        Assert.Equal(h, ScreenManager.WorldHeight, Tol);
    }

    [Fact]
    public void Start_reports_the_window_once_and_a_resize_is_reported_once_in_its_frame()
    {
        using var host = new HeadlessHost();
        var (manager, _) = Scene();
        var heard = new Heard(manager);
        // The resolution stays zero until the manager has had its first frame, so code that runs
        // earlier cannot rely on it.
        Assert.Equal(Vector2Int.Zero, ScreenManager.ScreenResolution);

        host.Step();
        Assert.Equal([(540, 960)], heard.Sizes);
        Assert.Equal(new Vector2Int(540, 960), ScreenManager.ScreenResolution);

        Screen.SetWindowSize(720, 1280);
        host.Step();
        // Five quiet frames after the change: a manager that reported each frame instead of each
        // change would add entries here.
        host.Step(5);
        Assert.Equal([(540, 960), (720, 1280)], heard.Sizes);
        // The world event accompanies each window report, even though the world keeps its 10.8 by
        // 19.2 because the camera did not change.
        Assert.Equal(2, heard.Worlds.Count);
        Assert.Equal(10.8f, heard.Worlds[1].W, Tol);
        Assert.Equal(19.2f, heard.Worlds[1].H, Tol);
    }

    [Fact]
    public void A_minimised_window_or_a_camera_that_shows_nothing_never_gives_a_zero_or_broken_world()
    {
        using var host = new HeadlessHost();
        var (manager, cam) = Scene();
        var heard = new Heard(manager);
        host.Step();

        Screen.SetWindowSize(0, 0);
        // Tries a window with both sides zero and one with a single zero side, since either would
        // break a ratio. Neither is reported, and the last good resolution stays.
        Screen.SetWindowSize(0, 600);
        host.Step(3);
        Assert.Single(heard.Sizes);
        Assert.Equal(new Vector2Int(540, 960), ScreenManager.ScreenResolution);

        // With an unusable camera size the world still reads as it did for 9.6, so code dividing
        // by it gets no zero, negative or NaN value.
        foreach (float broken in new[] { 0f, -3f, float.NaN, float.PositiveInfinity })
        {
            cam.OrthographicSize = broken;
            Assert.Equal(10.8f, ScreenManager.WorldWidth, Tol);
            Assert.Equal(19.2f, ScreenManager.WorldHeight, Tol);
        }

        // Puts back a usable size, so that the ratio checks below start from a known value.
        cam.OrthographicSize = 9.6f;
        foreach (float ratio in new[] { 0f, -1f, float.NaN })
        {
            ScreenManager.HandleScreenRatio(ratio);
            // Compared without a tolerance, because a refused ratio must leave the size untouched
            // and not merely close.
            Assert.Equal(9.6f, cam.OrthographicSize);
        }
    }

    [Fact]
    public void HandleScreenRatio_scales_the_camera_from_the_reference_ratio_and_tells_its_listeners()
    {
        using var host = new HeadlessHost();
        var (manager, cam) = Scene();
        int told = 0;
        manager.OnOrthographicSizeChange.AddListener(() => told++);

        Assert.Equal(9.6f, ScreenManager.ReferenceRatio);
        // The ratio multiplies the reference and not a window measure: 9.6 * 1.2 = 11.52.
        ScreenManager.HandleScreenRatio(1.2f);

        Assert.Equal(11.52f, cam.OrthographicSize, Tol);
        Assert.Equal(1, told);
    }

    /// <summary>
    /// Each coordinate is (fraction - 0.5) * world size + offset. In the last row x is -0.5 * 10.8
    /// + 1 = -4.4 and y is -0.25 * 19.2 - 2 = -6.8.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0f, 0f, 0f, 0f)]
    [InlineData(1f, 1f, 0f, 0f, 5.4f, 9.6f)]
    [InlineData(0f, 0.25f, 1f, -2f, -4.4f, -6.8f)]
    public void A_screen_point_by_fractions_is_relative_to_the_world_origin(float rx, float ry, float ox, float oy, float x, float y)
    {
        using var host = new HeadlessHost();
        // With the camera at (100, 100) the expected points stay the same, so a caller who wants a
        // point near the camera has to add its position.
        Scene(cameraAt: new Vector3(100, 100, 0));
        var p = ScreenManager.GetScreenWorldPosition(new Vector2(rx, ry), new Vector2(ox, oy));
        Assert.Equal(x, p.X, Tol);
        Assert.Equal(y, p.Y, Tol);
        Assert.Equal(0f, p.Z);
    }

    /// <summary>
    /// Row 1: x is 0.5 * 10.8 = 5.4 and drives y at twice that, 10.8. Row 2: y is 9.6, and the
    /// unselected x goes from 3 to 1 instead of being kept. Row 3: y is 4.8 and drives x at half,
    /// 2.4. Row 4: the multipliers 2 and 3 turn 1.08 and 1.92 into 2.16 and 5.76. In each row z
    /// ends at 0.
    /// </summary>
    public static TheoryData<FitScaleToScreen.Axis, Vector2, Vector2, bool, float, bool, float, Vector3, Vector3> ScaleCases => new()
    {
        // axis, ratio, multiplier, xControlsY, byX, yControlsX, byY, scale before, scale after
        { FitScaleToScreen.Axis.X, new(0.5f, 0), Vector2.One, true, 2f, false, 1f, Vector3.One, new(5.4f, 10.8f, 0) },
        { FitScaleToScreen.Axis.Y, new(0, 0.5f), Vector2.One, false, 1f, false, 1f, new(3, 3, 3), new(1, 9.6f, 0) },
        { FitScaleToScreen.Axis.Y, new(0, 0.25f), Vector2.One, false, 1f, true, 0.5f, Vector3.One, new(2.4f, 4.8f, 0) },
        { FitScaleToScreen.Axis.Both, new(0.1f, 0.1f), new(2, 3), false, 1f, false, 1f, Vector3.One, new(2.16f, 5.76f, 0) },
        // a zero ratio keeps the axis as it was
        { FitScaleToScreen.Axis.Both, new(0, 0.5f), Vector2.One, false, 1f, false, 1f, new(7, 1, 1), new(7, 9.6f, 0) },
    };

    /// <summary>
    /// xUnit hands the columns of a row over by position, so the order in ScaleCases must match
    /// this parameter list.
    /// </summary>
    [Theory]
    [MemberData(nameof(ScaleCases))]
    public void FitScaleToScreen_scales_by_fractions_of_the_world(FitScaleToScreen.Axis axis, Vector2 ratio, Vector2 multiplier,
        bool xControlsY, float byX, bool yControlsX, float byY, Vector3 before, Vector3 after)
    {
        using var host = new HeadlessHost();
        Scene();
        var fit = new SceneObject("fit").AddComponent<FitScaleToScreen>();
        fit.selectedAxis = axis;
        fit.FitRatio = ratio;
        fit.Multiplier = multiplier;
        fit.xControlsY = xControlsY;
        fit.sizeRatioByX = byX;
        fit.yControlsX = yControlsX;
        fit.sizeRatioByY = byY;
        fit.Transform.LocalScale = before;
        host.Step();
        AssertNear(after, fit.Transform.LocalScale);
    }

    /// <summary>
    /// One world unit counts as 100 UI units, so the full width of 10.8 is 1080. The second row
    /// gives 0.5 * 1080 * 2 = 1080 and the third 0.25 * 1920 * 0.5 = 240. The 100s are the size the
    /// rect was created with.
    /// </summary>
    [Theory]
    [InlineData(FitSizeToScreen.Axis.Both, 1f, 0.5f, 1f, 1f, 1080f, 960f)]
    [InlineData(FitSizeToScreen.Axis.X, 0.5f, 0.5f, 2f, 1f, 1080f, 100f)]   // y is not selected: it stays
    [InlineData(FitSizeToScreen.Axis.Y, 0f, 0.25f, 1f, 0.5f, 100f, 240f)]
    [InlineData(FitSizeToScreen.Axis.Both, 0f, 0f, 1f, 1f, 100f, 100f)]     // zero ratios keep the size
    public void FitSizeToScreen_sizes_a_rect_by_fractions_of_the_world_in_ui_units(FitSizeToScreen.Axis axis, float rx, float ry, float mx, float my, float w, float h)
    {
        using var host = new HeadlessHost();
        Scene();
        var canvas = UIObject.CreateCanvas();
        var fit = UIObject.Create<FitSizeToScreen>("panel", canvas.Transform);
        fit.selectedAxis = axis;
        fit.FitRatio = new Vector2(rx, ry);
        fit.Multiplier = new Vector2(mx, my);
        host.Step();
        var size = fit.SceneObject.Rect().Size;
        Assert.Equal(w, size.X, 0.01f);
        Assert.Equal(h, size.Y, 0.01f);
    }

    /// <summary>
    /// A ratio of 1 is half the world from the centre, and 100 offset pixels make one world unit:
    /// 5.4 - 50 / 100 = 4.9 and -9.6 + 30 / 100 = -9.3.
    /// </summary>
    [Theory]
    [InlineData(PositionByScreen.Axis.X, 1f, 0f, -50, 0, 4.9f, 2f)]
    [InlineData(PositionByScreen.Axis.Y, 0f, -1f, 0, 30, 1f, -9.3f)]
    [InlineData(PositionByScreen.Axis.Both, -1f, 1f, 0, 0, -5.4f, 9.6f)]
    public void PositionByScreen_places_by_fractions_of_the_half_world_around_the_camera(PositionByScreen.Axis axis, float rx, float ry, int px, int py, float x, float y)
    {
        using var host = new HeadlessHost();
        Scene();
        var pos = new SceneObject("pos").AddComponent<PositionByScreen>();
        pos.axis = axis;
        pos.PositionRatio = new Vector2(rx, ry);
        pos.PixelOffset = new Vector2Int(px, py);
        // Three distinct start values show what is kept: an unselected x or y stays at 1 or 2,
        // while z goes from 5 to 0.
        pos.Transform.Position = new Vector3(1, 2, 5);
        host.Step();
        AssertNear(new Vector3(x, y, 0), pos.Transform.Position);
        AssertNear(pos.Transform.Position, pos.GetPosition());
    }

    /// <summary>
    /// The leading axis keeps its scale, and each of the others becomes that scale times its own
    /// ratio. With y leading at 3, x is 3 * 2 = 6 and z is 3 * 4 = 12; y's own ratio plays no part.
    /// </summary>
    [Theory]
    [InlineData(ScaleAspectRatioFitter.AspectMode.XControlsYZ, 2f, 3f, 4f, 2f, 6f, 8f)]
    [InlineData(ScaleAspectRatioFitter.AspectMode.YControlsXZ, 2f, 3f, 4f, 6f, 3f, 12f)]
    [InlineData(ScaleAspectRatioFitter.AspectMode.ZControlsXY, 2f, 3f, 4f, 8f, 12f, 4f)]
    public void ScaleAspectRatioFitter_drives_two_axes_from_one_a_frame_after_start(ScaleAspectRatioFitter.AspectMode mode, float sx, float sy, float sz, float ex, float ey, float ez)
    {
        using var host = new HeadlessHost();
        Scene();
        var fit = new SceneObject("aspect").AddComponent<ScaleAspectRatioFitter>();
        fit.aspectMode = mode;
        fit.xRatio = 2f;
        fit.yRatio = 3f;
        fit.zRatio = 4f;
        fit.Transform.LocalScale = new Vector3(sx, sy, sz);
        host.Step();
        // After one frame the scale is still as set. The fitter acts in the second, so code
        // reading the scale right after start sees the old value.
        Assert.Equal(new Vector3(sx, sy, sz), fit.Transform.LocalScale);
        host.Step();
        AssertNear(new Vector3(ex, ey, ez), fit.Transform.LocalScale);
    }

    [Fact]
    public void Fitters_follow_a_resize_and_leave_the_event_when_destroyed()
    {
        using var host = new HeadlessHost();
        var (manager, cam) = Scene();
        var stays = new SceneObject("stays").AddComponent<FitScaleToScreen>();
        stays.selectedAxis = FitScaleToScreen.Axis.Y;
        stays.FitRatio = new Vector2(0, 0.5f);
        var scale = new SceneObject("scale").AddComponent<FitScaleToScreen>();
        var pos = new SceneObject("pos").AddComponent<PositionByScreen>();
        var aspect = new SceneObject("aspect").AddComponent<ScaleAspectRatioFitter>();
        var size = UIObject.Create<FitSizeToScreen>("size", UIObject.CreateCanvas().Transform);
        // Two frames, because the aspect fitter does its work one frame later than the others.
        host.Step(2);
        int listening = manager.OnScreenWorldSizeChange.ListenerCount;
        // One listener for each of the five fitters: stays, scale, pos, aspect and size.
        Assert.Equal(5, listening);

        SceneObject.Destroy(size.SceneObject);
        SceneObject.Destroy(scale.SceneObject);
        SceneObject.Destroy(pos.SceneObject);
        SceneObject.Destroy(aspect.SceneObject);
        host.Step();
        Assert.Equal(1, manager.OnScreenWorldSizeChange.ListenerCount);

        // The new camera size makes the world 10 high, and the window change raises the event that
        // makes the remaining fitter read it: 0.5 * 10 = 5.
        cam.OrthographicSize = 5f;
        Screen.SetWindowSize(800, 1000);
        host.Step();
        Assert.Equal(5f, stays.Transform.LocalScale.Y, Tol);
        // A listener left behind by a destroyed fitter could fail during the resize, so the log
        // must hold no error.
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Static_reads_without_a_manager_fail_with_a_clear_message_and_fitters_only_warn()
    {
        using var host = new HeadlessHost();
        // A camera alone is not enough: the static reads need a ScreenManager in the scene.
        new SceneObject("cam").AddComponent<Camera>();
        var fit = new SceneObject("fit").AddComponent<FitScaleToScreen>();
        fit.Transform.LocalScale = new Vector3(4, 4, 4);
        host.Step();

        Assert.Equal("There is no Instance of ScreenManager", Assert.Throws<InvalidOperationException>(() => ScreenManager.WorldWidth).Message);
        // The fitter logs the message as a warning and leaves its scale at 4, instead of throwing
        // out of the frame as the static read does.
        Assert.Equal(new Vector3(4, 4, 4), fit.Transform.LocalScale);
        Assert.True(host.Log.Contains("There is no Instance of ScreenManager"));
    }

    /// <summary>
    /// Compares part by part, so a failure names the one coordinate that is off.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, Tol);
        Assert.Equal(expected.Y, actual.Y, Tol);
        Assert.Equal(expected.Z, actual.Z, Tol);
    }
}
