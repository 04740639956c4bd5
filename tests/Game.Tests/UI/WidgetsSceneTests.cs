/*
 * Builds the widget gallery scene on a headless host and checks that its widgets exist, draw, and
 * then stand still without layout rebuilds or steady allocation, and that presses reach the
 * joystick on open ground but not on a card. The constructor fills static registries for sprites,
 * palette and scene builders, which has to happen before a test loads the scene by name. Both
 * tests then step a few frames before they look at anything. Dispose empties the sprites and the
 * palette and closes the host.
 */
using _Core.Others;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.Painting;
using Gatehold.Engine.UI;
using Zorvik.ZVJoystick;

namespace Game.Tests.UI;

/// <summary>The developer's widget gallery, built headless with the real sprite sheet (sizes, no painting).</summary>
public sealed class WidgetsSceneTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public WidgetsSceneTests()
    {
        // The path starts at the test's output folder, so data/sprites.json has to be copied there
        // by the build.
        var sheet = SpriteSheetLoader.LoadFile(Path.Combine(AppContext.BaseDirectory, "data", "sprites.json"));
        foreach (var d in sheet.Sprites) Sprites.Register(new Sprite(d.Name, d.Width, d.Height, d.PixelsPerUnit, d.Pivot, d.Border));
        Palette.Set(sheet.Palette);
        SceneManager.Register(2, WidgetsSceneBuilder.SceneName, WidgetsSceneBuilder.Build);
    }

    public void Dispose()
    {
        // Sprites and Palette are static, so entries left here would still be visible to tests
        // that run later in the process.
        Sprites.Clear();
        Palette.Set(new Dictionary<string, Color>());
        host.Dispose();
    }

    /// <summary>
    /// Throws instead of returning null, so a missing widget fails with its type name.
    /// </summary>
    private static T First<T>() where T : class => SceneManager.FindFirst<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name}");

    [Fact]
    public void The_gallery_shows_every_widget_kind_and_settles_into_a_still_frame()
    {
        host.LoadScene(WidgetsSceneBuilder.SceneName);
        host.Step(3);
        Assert.DoesNotContain(host.Log.Lines, l => l.Level >= LogLevel.Warning);

        _ = First<VerticalLayoutGroup>();
        _ = First<HorizontalLayoutGroup>();
        _ = First<GridLayoutGroup>();
        _ = First<ContentSizeFitter>();
        _ = First<CanvasGroup>();
        _ = First<RectMask>();
        _ = First<UIPolyline>();
        Assert.True(First<UIParticles>().IsPlaying);
        var view = First<ScrollRect>();
        Assert.InRange(view.VerticalNormalizedPosition, 0.6f, 0.64f); // starts scrolled, so the mask shows at both edges
        var bars = new List<ProgressBar>();
        SceneManager.FindAll(bars);
        Assert.Contains(bars, b => b.ValueLabel?.Text == "70%");

        // The same list is passed to the measured collects further down, so they do not pay for a
        // new one.
        var list = new UIDrawList();
        UIRenderer.Collect(list);
        Assert.Contains(list.Commands.ToArray(), c => c.Kind == UIDrawKind.Triangles); // radial fill, lines, sparkles
        Assert.Contains(list.Commands.ToArray(), c => c.Kind == UIDrawKind.Clip && c.HasClip);
        foreach (var c in list.Commands)
            if (c.Kind == UIDrawKind.Quad)
                Assert.True(c.Sprite != null, "an image draws without its painted sprite");

        // nothing in the gallery relays itself out or allocates once it stands
        int rebuilds = LayoutRebuilder.RebuildCount;
        // These frames let late first-use allocations pass before measuring. The rebuild count was
        // read before them, so a rebuild in this stretch still fails the test.
        host.Step(30);
        // each frame's bytes, so a failure names its moments and which half (the frame or the draw list) allocated;
        // a one-off growth (a burst that reaches a new high once) shows in one pass, a per-frame cost in every pass
        const int Frames = 120, Passes = 3;
        // Both arrays are created before the first reading, which keeps them out of the measured
        // bytes.
        var stepBytes = new long[Frames];
        var collectBytes = new long[Frames];
        string? lastFault = null;
        int allocatingPasses = 0;
        for (int pass = 0; pass < Passes; pass++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < Frames; i++)
            {
                long atStep = GC.GetAllocatedBytesForCurrentThread();
                host.Step();
                long atCollect = GC.GetAllocatedBytesForCurrentThread();
                UIRenderer.Collect(list);
                stepBytes[i] = atCollect - atStep;
                collectBytes[i] = GC.GetAllocatedBytesForCurrentThread() - atCollect;
            }
            // Read before the message is built. The strings and LINQ below allocate too, but they
            // fall between this reading and the next pass's starting one.
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (allocated == 0) continue;
            allocatingPasses++;
            // The query is lazy and reads the arrays when string.Join runs below, before the next
            // pass overwrites them. At most eight frames are named to keep the message short.
            var where = Enumerable.Range(0, Frames).Where(i => stepBytes[i] != 0 || collectBytes[i] != 0).Take(8)
                .Select(i => $"frame {i}: {stepBytes[i]} bytes in the step, {collectBytes[i]} in the draw list");
            lastFault = $"pass {pass + 1}: {allocated} bytes allocated over {Frames} still frames; {string.Join("; ", where)}";
        }
        // One clean pass out of three is enough to succeed, because a cost paid on each frame
        // would show in all of them.
        if (allocatingPasses == Passes) Assert.Fail(lastFault);
        // Covers the 30 settling frames and the 3 × 120 measured ones.
        Assert.Equal(rebuilds, LayoutRebuilder.RebuildCount);

        // the list scrolls with the wheel over it
        float y = view.Content!.AnchoredPosition.Y;
        host.Wheel(view.Rect().GetScreenCenter(), -1);
        host.Step();
        Assert.True(view.Content.AnchoredPosition.Y > y);
    }

    [Fact]
    public void A_press_on_the_ground_shows_the_joystick_there_and_a_press_on_a_card_does_not()
    {
        host.LoadScene(WidgetsSceneBuilder.SceneName);
        host.Step(2);
        var stick = SceneManager.ActiveScene.Find("Joystick")!.GetComponent<Joystick>()!;
        Assert.True(stick.IsInitialized);
        Assert.False(stick.SceneObject.ActiveSelf);
        Assert.Equal(1.5f, stick.Radius, 1e-4f);

        host.PointerDown(new System.Numerics.Vector2(540, 200));
        host.Step();
        Assert.True(stick.SceneObject.ActiveSelf);
        host.PointerMove(new System.Numerics.Vector2(740, 200));
        host.Step();
        // The pointer moved 200 to the right of the press at the same height, which has to read as
        // 1 on X.
        Assert.Equal(1f, stick.Value.X, 1e-4f);
        host.PointerUp(new System.Numerics.Vector2(740, 200));
        host.Step(2);
        Assert.False(stick.SceneObject.ActiveSelf);

        host.Click(new System.Numerics.Vector2(290, 1530)); // the buttons' card
        Assert.False(stick.SceneObject.ActiveSelf);
        // A hidden stick alone would also follow from a click that went nowhere; the logged
        // message shows that the manager saw the press and refused it.
        Assert.True(host.Log.Contains(JoystickManager.OverUIMessage));
    }
}
