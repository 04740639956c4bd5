/*
 * Drives the joystick and the touch manager with simulated pointer input on a HeadlessHost. Build
 * wires a camera, a ScreenManager, a Joystick and its JoystickManager into a Rig, whose Heard list
 * records the stick's events in order. A test then feeds the pointer, calls Step so that the input
 * is processed, and checks the stick's state or that list. TouchManagerTests does the same for the
 * raw begin, move and end events.
 */
using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.Animation;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.UI;
using Zorvik.Tests.ZVUI;
using Zorvik.ZVJoystick;
using Zorvik.ZVScreenManager;
using TouchManager = Zorvik.ZVTouchManager.ZVTouchManager;

namespace Zorvik.Tests.ZVJoystick;

public class JoystickTests
{
    /// <summary>
    /// Positions pass from screen pixels to world units in floats, so exact comparison would be too
    /// strict.
    /// </summary>
    private const float Tol = 1e-4f;

    private sealed class Rig
    {
        public required HeadlessHost Host;
        public required Joystick Stick;
        public required JoystickManager Manager;
        public required ScreenManager Screen;
        public readonly List<string> Heard = new();
    }

    /// <summary>A 10.8 × 19.2 world (100 reference pixels a unit, origin in the middle) with a joystick of 150 pixels' travel.</summary>
    private static Rig Build(bool dynamic = false)
    {
        var host = new HeadlessHost();
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        var screen = new SceneObject("ScreenManager").AddComponent<ScreenManager>();
        screen.mainCamera = cam;
        var root = new SceneObject("Joystick");
        var center = new SceneObject("Center", parent: root.Transform).Transform;
        var head = new SceneObject("Head", parent: root.Transform).Transform;
        var stick = root.AddComponent<Joystick>();
        // Center and head are plain references that nothing else fills in, so they are set before
        // the Step at the end of Build, after which the stick counts as initialized.
        stick.center = center;
        stick.head = head;
        var manager = new SceneObject("JoystickManager").AddComponent<JoystickManager>();
        manager.Joystick = stick;
        manager.IsDynamicJoystick = dynamic;
        var rig = new Rig { Host = host, Stick = stick, Manager = manager, Screen = screen };
        stick.OnJoystickShow.AddListener(() => rig.Heard.Add("show"));
        stick.OnJoystickMove.AddListener((dead, v) => rig.Heard.Add($"move {dead} {v.X:0.##},{v.Y:0.##}"));
        stick.OnJoystickHide.AddListener((dead, v) => rig.Heard.Add($"hide {dead} {v.X:0.##},{v.Y:0.##}"));
        host.Step();
        return rig;
    }

    /// <summary>
    /// Turns a world position into screen pixels for this camera: (3, 0) becomes (840, 960).
    /// </summary>
    private static Vector2 ScreenAt(float worldX, float worldY) => new(540 + worldX * 100, 960 + worldY * 100);

    [Fact]
    public void The_travel_comes_from_the_visible_world_and_the_base_takes_the_dead_zone_size()
    {
        var rig = Build();
        using var _ = rig.Host;
        Assert.True(rig.Stick.IsInitialized);
        Assert.False(rig.Stick.SceneObject.ActiveSelf);
        // 150 pixels at 100 pixels a unit make 1.5 units. Halving the world to 5.4 × 9.6 below
        // halves the radius to 0.75.
        Assert.Equal(1.5f, rig.Stick.Radius, Tol);
        Assert.Equal(0.6f, rig.Stick.center!.LocalScale.X, Tol);
        Assert.Equal(0.6f, rig.Stick.center.LocalScale.Z, Tol);

        // a new world size is heard
        rig.Screen.OnScreenWorldSizeChange.Invoke(5.4f, 9.6f);
        Assert.Equal(0.75f, rig.Stick.Radius, Tol);
    }

    /// <summary>
    /// The finger moves 3 units from the base, twice the radius of 1.5. A static base stays at 0
    /// with the knob stopped at 1.5; a dynamic base is pulled along by the excess 1.5, which leaves
    /// the knob at the same local offset. Value is 1 in both cases.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 1.5f)] // static: the knob is held on the rim
    [InlineData(true, 1.5f, 1.5f)] // dynamic: the base follows the finger
    public void A_finger_past_the_rim_gives_full_deflection(bool dynamic, float baseX, float knobLocalX)
    {
        var rig = Build(dynamic);
        using var _ = rig.Host;
        rig.Host.PointerDown(ScreenAt(0, 0));
        rig.Host.Step();
        Assert.True(rig.Stick.SceneObject.ActiveSelf);
        Assert.True(rig.Stick.IsTouched);

        rig.Host.PointerMove(ScreenAt(3, 0));
        rig.Host.Step();
        Assert.Equal(baseX, rig.Stick.Transform.Position.X, Tol);
        Assert.Equal(knobLocalX, rig.Stick.head!.LocalPosition.X, Tol);
        Assert.Equal(1f, rig.Stick.Value.X, Tol);
        Assert.Equal(0f, rig.Stick.Value.Y, Tol);
        Assert.False(rig.Stick.IsDeadZone);

        rig.Host.PointerUp(ScreenAt(3, 0));
        rig.Host.Step(2);
        Assert.False(rig.Stick.SceneObject.ActiveSelf);
        Assert.False(rig.Stick.IsTouched);
        // Pressing gives a show and a move at zero. Releasing repeats the last move before the
        // hide, and the hide carries the final value, not zero.
        Assert.Equal(["show", "move True 0,0", "move False 1,0", "move False 1,0", "hide False 1,0"], rig.Heard);
    }

    [Fact]
    public void A_small_deflection_is_in_the_dead_zone_and_the_curve_and_multiplier_shape_the_value()
    {
        var rig = Build();
        using var _ = rig.Host;
        // A constant curve of 0.5 and a multiplier of 2 cancel out, so CurvedValue should equal
        // Value throughout.
        rig.Stick.valueCurve = AnimationCurve.Constant(0, 1, 0.5f);
        rig.Stick.multiplier = 2f;
        rig.Host.PointerDown(ScreenAt(1, 1));
        rig.Host.Step();
        rig.Host.PointerMove(ScreenAt(1.15f, 1));
        rig.Host.Step();
        Assert.True(rig.Stick.IsDeadZone);
        // The base sits where the finger went down, at (1, 1), so a shift of 0.15 over a radius of
        // 1.5 gives 0.1. The dead zone only sets the flag and does not zero the value. Further
        // down, (0.1 - 1) / 1.5 gives -0.6.
        Assert.Equal(0.1f, rig.Stick.Value.X, Tol);
        Assert.Equal(0.1f, rig.Stick.CurvedValue.X, Tol);

        rig.Host.PointerMove(ScreenAt(1, 0.1f));
        rig.Host.Step();
        Assert.False(rig.Stick.IsDeadZone);
        Assert.Equal(-0.6f, rig.Stick.Value.Y, Tol);
        Assert.Equal(-0.6f, rig.Stick.CurvedValue.Y, Tol);
    }

    [Fact]
    public void A_finger_that_goes_down_on_the_UI_logs_and_shows_nothing()
    {
        var rig = Build();
        using var _ = rig.Host;
        var canvas = UIFixture.Canvas();
        UIFixture.Box(canvas.Transform, "Panel", new Vector2(540, 960), new Vector2(400, 400)).SceneObject.AddComponent<Image>();
        rig.Host.PointerDown(new Vector2(540, 960));
        rig.Host.Step();
        // This point is well outside the panel, yet the stick stays hidden: where the finger goes
        // down decides for the whole gesture.
        rig.Host.PointerMove(new Vector2(900, 300));
        rig.Host.Step();
        Assert.True(rig.Host.Log.Contains(JoystickManager.OverUIMessage));
        Assert.False(rig.Stick.SceneObject.ActiveSelf);
        Assert.False(rig.Stick.IsTouched);
        Assert.Empty(rig.Heard);
    }

    [Fact]
    public void A_locked_stick_stays_hidden_until_unlocked_and_hiding_it_only_lifts_the_finger()
    {
        var rig = Build();
        using var _ = rig.Host;
        rig.Host.PointerDown(ScreenAt(0, 0));
        rig.Host.Step();
        // Locking hides the stick without a hide event and mutes its moves, but the finger is
        // still remembered, which is why Unlock shows the stick again.
        rig.Stick.Lock();
        Assert.False(rig.Stick.SceneObject.ActiveSelf);
        rig.Host.PointerMove(ScreenAt(1, 0));
        rig.Host.Step();
        Assert.Equal(["show", "move True 0,0"], rig.Heard);

        rig.Stick.Unlock();
        Assert.True(rig.Stick.SceneObject.ActiveSelf);
        rig.Stick.Lock();
        // Hide on a locked stick raises no event either. It only clears the touch, so the next
        // Unlock has nothing to show.
        rig.Stick.Hide();
        Assert.False(rig.Stick.IsTouched);
        Assert.Equal(["show", "move True 0,0"], rig.Heard);
        rig.Stick.Unlock();
        Assert.False(rig.Stick.SceneObject.ActiveSelf); // no finger down any more
    }

    [Fact]
    public void Steady_dragging_allocates_nothing()
    {
        var rig = Build();
        using var _ = rig.Host;
        rig.Stick.OnJoystickMove.RemoveAllListeners(); // the rig's own listeners write strings
        rig.Host.PointerDown(ScreenAt(0, 0));
        rig.Host.Step();
        // Warm-up: first-time work such as compiling methods and growing buffers must be over
        // before the measurement. The offsets run from 0 to 3 units, so positions inside and
        // beyond the rim are both exercised.
        for (int i = 0; i < 30; i++) { rig.Host.PointerMove(ScreenAt(i % 7 * 0.5f, 0)); rig.Host.Step(); }
        // The counter covers this thread only, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++) { rig.Host.PointerMove(ScreenAt(i % 7 * 0.5f, i % 3)); rig.Host.Step(); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

/// <summary>
/// Listens to the touch manager's C# events directly, without a joystick or camera in between.
/// </summary>
public class TouchManagerTests
{
    [Fact]
    public void Touches_become_begin_move_and_end_events_and_a_one_frame_tap_gives_both_ends()
    {
        using var host = new HeadlessHost();
        var touches = new SceneObject("Touch").AddComponent<TouchManager>();
        var heard = new List<string>();
        touches.OnTouchBegin += (id, at, ui) => heard.Add($"begin {id} {at.X},{at.Y} {ui}");
        touches.OnTouchMove += (id, at, ui) => heard.Add($"move {id} {at.X},{at.Y} {ui}");
        touches.OnTouchEnd += (id, at, ui) => heard.Add($"end {id} {at.X},{at.Y} {ui}");
        host.Step();

        host.PointerDown(new Vector2(100, 200));
        host.Step();
        host.Step(); // still: nothing
        host.PointerMove(new Vector2(120, 200));
        host.Step();
        host.PointerUp(new Vector2(120, 200));
        host.Step();
        host.Step();
        // Down and up are both fed before a single Step. Looking only at the pointer's state at
        // the end of the frame would miss such a tap, so begin and end must both be raised, in
        // that order.
        Input.FeedPointerDown(new Vector2(5, 5));
        Input.FeedPointerUp(new Vector2(5, 5));
        host.Step();

        Assert.Equal(["begin 0 100,200 False", "move 0 120,200 False", "end 0 120,200 False", "begin 0 5,5 False", "end 0 5,5 False"], heard);
    }

    [Fact]
    public void A_touch_over_the_UI_says_so()
    {
        using var host = new HeadlessHost();
        var touches = new SceneObject("Touch").AddComponent<TouchManager>();
        var over = new List<bool>();
        touches.OnTouchBegin += (_, _, ui) => over.Add(ui);
        var canvas = UIFixture.Canvas();
        // The first click lands at the panel's own position and the second far from it, so the
        // flag must be worked out anew for each touch.
        UIFixture.Box(canvas.Transform, "Panel", new Vector2(300, 300), new Vector2(200, 200)).SceneObject.AddComponent<Image>();
        host.Step();
        host.Click(new Vector2(300, 300));
        host.Click(new Vector2(800, 1500));
        Assert.Equal([true, false], over);
    }
}
