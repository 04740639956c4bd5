/*
 * Checks the commands that UIRenderer produces from a tree of canvases, images and labels, without
 * drawing anything. Tests build elements with UITestKit, call Collect to walk the canvases into a
 * new UIDrawList, and compare the quads, triangles, text and clip changes in it, in their order.
 * Positions in the list are in screen space with y pointing up, so expected corners follow from an
 * element's centre and size. Changing an element and collecting again shows the new state.
 */
using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.UI;

namespace Engine.Tests.UI;

public class DrawListTests
{
    /// <summary>
    /// Centre for images placed directly under a canvas: a 200 × 200 image here covers 440 to 640
    /// by 860 to 1060.
    /// </summary>
    private static readonly Vector2 Mid = new(540, 960);

    /// <summary>
    /// Returns a new list for each walk, so commands from an earlier state cannot mix with later
    /// ones.
    /// </summary>
    private static UIDrawList Collect()
    {
        var list = new UIDrawList();
        UIRenderer.Collect(list);
        return list;
    }

    /// <summary>
    /// Picks the commands of one kind and keeps their order, which the ordering tests rely on.
    /// </summary>
    private static UIDrawCommand[] Of(UIDrawList list, UIDrawKind kind) => list.Commands.ToArray().Where(c => c.Kind == kind).ToArray();

    [Fact]
    public void Canvases_draw_by_sort_order_and_children_after_parents()
    {
        using var host = new HeadlessHost();
        // The canvas that must draw last is created first, so creation order cannot give the
        // expected result by chance.
        var front = UIObject.CreateCanvas("front", sortOrder: 2);
        var back = UIObject.CreateCanvas("back", sortOrder: -1);
        UITestKit.Image(front.Transform, "f", Mid, new(10, 10)).Color = Color.Red;
        var parent = UITestKit.Image(back.Transform, "p", Mid, new(10, 10));
        parent.Color = Color.Green;
        UITestKit.Image(parent.Transform, "c", Vector2.Zero, new(10, 10)).Color = Color.Blue;
        UITestKit.Image(back.Transform, "s", Mid, new(10, 10)).Color = Color.Yellow;
        Assert.Equal(new[] { Color.Green, Color.Blue, Color.Yellow, Color.Red }, Of(Collect(), UIDrawKind.Quad).Select(q => q.Color));

        // 9 is now above the other canvas's 2, so the red image moves from last to first.
        back.SortOrder = 9;
        Assert.Equal(Color.Red, Of(Collect(), UIDrawKind.Quad)[0].Color);
    }

    [Fact]
    public void Group_alpha_multiplies_down_and_a_clear_group_draws_nothing()
    {
        using var host = new HeadlessHost();
        var canvas = UIObject.CreateCanvas();
        var outer = UITestKit.Image(canvas.Transform, "outer", Mid, new(100, 100));
        outer.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = UITestKit.Image(outer.Transform, "inner", Vector2.Zero, new(10, 10));
        inner.Color = new Color(1, 1, 1, 0.8f);
        var innerGroup = inner.SceneObject.AddComponent<CanvasGroup>();
        innerGroup.Alpha = 0.5f;
        var label = UIObject.Create<Label>("text", inner.Transform);
        label.Text = "hi";

        var list = Collect();
        // The outer image has 1 × 0.5 = 0.5. The inner one multiplies its own 0.8 by both groups:
        // 0.8 × 0.5 × 0.5 = 0.2. Multiplying by halves loses nothing in floats, so no tolerance is
        // needed.
        Assert.Equal(new[] { 0.5f, 0.2f }, Of(list, UIDrawKind.Quad).Select(q => q.Color.A));
        Assert.Equal(0.25f, Of(list, UIDrawKind.Text).Single().Color.A, 4);

        innerGroup.Alpha = 0;
        // Only the outer image is left: a group at zero takes out its own element and the label
        // under it.
        Assert.Single(Of(Collect(), UIDrawKind.Quad));
        Assert.Empty(Of(Collect(), UIDrawKind.Text));
    }

    [Fact]
    public void Masks_clip_their_children_and_drop_what_lies_outside()
    {
        using var host = new HeadlessHost();
        var canvas = UIObject.CreateCanvas();
        var view = UITestKit.Image(canvas.Transform, "view", Mid, new(200, 200));
        var mask = view.SceneObject.AddComponent<Mask>();
        UITestKit.Image(view.Transform, "inside", new(100, 100), new(50, 50));
        // Child positions count from the parent's lower-left corner, so x = 1000 lies far beyond
        // the 200-wide view.
        UITestKit.Image(view.Transform, "outside", new(1000, 100), new(50, 50));
        UITestKit.Image(canvas.Transform, "after", Mid, new(10, 10));

        var cmds = Collect().Commands.ToArray();
        // The clip opens before the view's own image, followed by "inside"; the second clip
        // command lifts it again before "after". The child outside the view yields no command at
        // all.
        Assert.Equal(new[] { UIDrawKind.Clip, UIDrawKind.Quad, UIDrawKind.Quad, UIDrawKind.Clip, UIDrawKind.Quad }, cmds.Select(c => c.Kind));
        Assert.True(cmds[0].HasClip);
        RectTransformTests.AssertRect(new Rect(440, 860, 200, 200), cmds[0].ClipRect);
        Assert.False(cmds[3].HasClip);

        mask.ShowMaskGraphic = false;
        // The mask still clips but its own image is gone, which leaves "inside" and "after".
        Assert.Equal(2, Of(Collect(), UIDrawKind.Quad).Length);
    }

    /// <summary>
    /// After the amount come the expected rect as x, y, width, height and then the UV corners u0,
    /// v0, u1, v1. A quarter filled from the right of a 100-wide bar keeps the last 25 units, from
    /// x = 75, and shows the texture from u = 0.75 to 1.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.25f, 0, 0, 25, 40, 0, 0, 0.25f, 1)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.25f, 75, 0, 25, 40, 0.75f, 0, 1, 1)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.5f, 0, 0, 100, 20, 0, 0, 1, 0.5f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.25f, 0, 30, 100, 10, 0, 0.75f, 1, 1)]
    public void Linear_fills_cut_the_quad_and_its_uv(FillMethod method, FillOrigin origin, float amount,
        float x, float y, float w, float h, float u0, float v0, float u1, float v1)
    {
        using var host = new HeadlessHost();
        var canvas = UIObject.CreateCanvas();
        var img = UITestKit.Image(canvas.Transform, "bar", new(50, 20), new(100, 40)); // the rect is 0..100 × 0..40
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        var q = Of(Collect(), UIDrawKind.Quad).Single();
        // The table gives the lower-left corner while a quad stores its centre, hence the half
        // sizes.
        Assert.Equal(new Vector2(x + w / 2, y + h / 2), q.Center);
        Assert.Equal(new Vector2(w, h), q.Size);
        Assert.Equal(new Vector4(u0, v0, u1, v1), q.Uv);
    }

    [Theory]
    [InlineData(0.125f, FillOrigin.Top, true)]
    [InlineData(0.25f, FillOrigin.Top, true)]
    [InlineData(0.625f, FillOrigin.Bottom, false)]
    [InlineData(0.875f, FillOrigin.Left, true)]
    [InlineData(0.5f, FillOrigin.Right, false)]
    // the sweep is an angle; at multiples of 45° from an edge's middle a square's wedge is exactly that share of it
    public void A_radial_fill_covers_its_share_of_a_square(float amount, FillOrigin origin, bool clockwise)
    {
        using var host = new HeadlessHost();
        var canvas = UIObject.CreateCanvas();
        var img = UITestKit.Image(canvas.Transform, "dial", Mid, new(100, 100));
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        img.FillOrigin = origin;
        img.FillClockwise = clockwise;
        img.FillAmount = amount;
        var list = Collect();
        var tri = Of(list, UIDrawKind.Triangles).Single();
        // A triangle command owns only a range of the list's shared vertex array.
        var v = list.Vertices.Slice(tri.VertexStart, tri.VertexCount).ToArray();
        float area = 0;
        // Three vertices in a row form one triangle. Half the absolute cross product of two edges
        // is its area, whichever way round it is wound; 0.125 of the 100 × 100 square must add up
        // to 1250.
        for (int i = 0; i < v.Length; i += 3)
        {
            var a = v[i + 1].Position - v[i].Position;
            var b = v[i + 2].Position - v[i].Position;
            area += MathF.Abs(a.X * b.Y - a.Y * b.X) / 2;
        }
        Assert.Equal(amount * 100 * 100, area, 1);
        // The square's lower-left corner is (490, 910) and its side is 100, so each UV must equal
        // the vertex's share of the square: the fill cuts the texture and does not squeeze it.
        Assert.All(v, p => Assert.Equal((p.Position - new Vector2(490, 910)) / 100, p.Uv, new Vec2Near()));
        if (amount == 0.25f && origin == FillOrigin.Top && clockwise)
            Assert.All(v, p => Assert.True(p.Position.X >= 540 - 1e-3 && p.Position.Y >= 960 - 1e-3, "a clockwise quarter from the top is the upper-right"));
    }

    [Fact]
    public void A_sliced_image_keeps_its_borders_and_squeezes_them_when_small()
    {
        using var host = new HeadlessHost();
        var canvas = UIObject.CreateCanvas();
        var sprite = new Sprite("panel", 64, 64, border: new Vector4(10, 20, 10, 20));
        var img = UITestKit.Image(canvas.Transform, "panel", new(150, 100), new(300, 200));
        img.Sprite = sprite;
        img.Type = ImageType.Sliced;
        // The nine quads run row by row from the lower left: 0 is that corner, 4 the middle, 8 the
        // upper right. The image covers 0 to 300 by 0 to 200, so the middle is 300 - 20 by 200 -
        // 40, and the last corner is centred 5 and 10 in from the far edges.
        var quads = Of(Collect(), UIDrawKind.Quad);
        Assert.Equal(9, quads.Length);
        Assert.Equal(new Vector2(10, 20), quads[0].Size); // lower-left corner at its pixel size
        Assert.Equal(new Vector4(0, 0, 10 / 64f, 20 / 64f), quads[0].Uv);
        Assert.Equal(new Vector2(280, 160), quads[4].Size); // the middle stretches
        Assert.Equal(new Vector2(295, 190), quads[8].Center);

        img.FillCenter = false;
        Assert.Equal(8, Of(Collect(), UIDrawKind.Quad).Length);
        // Two borders of 10 need 20 in a width of 10, and two of 20 need 40 in a height of 20, so
        // each shrinks to half: 5 × 10.
        img.Rect().SizeDelta = new Vector2(10, 20); // smaller than the borders: they share what there is
        Assert.Equal(new Vector2(5, 10), Of(Collect(), UIDrawKind.Quad)[0].Size);
    }

    [Fact]
    public void Native_size_and_preserve_aspect_follow_the_sprite()
    {
        using var host = new HeadlessHost();
        var canvas = UIObject.CreateCanvas();
        var img = UITestKit.Image(canvas.Transform, "icon", Mid, new(10, 10));
        img.Sprite = new Sprite("icon", 64, 32);
        img.SetNativeSize();
        Assert.Equal(new Vector2(64, 32), img.Rect().Size);
        img.Rect().SizeDelta = new Vector2(100, 100);
        // The sprite is twice as wide as high, so in a 100 × 100 box it fills the width, takes a
        // height of 50 and stays centred.
        img.PreserveAspect = true;
        var q = Of(Collect(), UIDrawKind.Quad).Single();
        Assert.Equal(new Vector2(100, 50), q.Size);
        Assert.Equal(Mid, q.Center);
    }

    [Fact]
    public void A_rotated_and_scaled_element_reports_its_angle_and_screen_size()
    {
        using var host = new HeadlessHost();
        var canvas = UIObject.CreateCanvas();
        var img = UITestKit.Image(canvas.Transform, "r", Mid, new(100, 50));
        img.Transform.LocalAngle = 90;
        img.Transform.LocalScale = new Vector3(2, 2, 1);
        var q = Of(Collect(), UIDrawKind.Quad).Single();
        Assert.Equal(90, q.Angle, 3);
        // Size is measured along the element's own axes, before rotation: 100 × 50 doubled.
        Assert.Equal(new Vector2(200, 100), q.Size);
        // Corners keep their own names when the element turns. The lower left, (-100, -50) from
        // the centre, goes to (50, -100) after a quarter turn anticlockwise.
        q.GetCorners(out var ll, out _, out var ur, out _);
        Assert.Equal(Mid + new Vector2(50, -100), ll, new Vec2Near());
        Assert.Equal(Mid + new Vector2(-50, 100), ur, new Vec2Near());
        // Turned, the element reaches 50 to each side and 100 up and down, so (40, 90) is inside
        // and (90, 40) is not.
        Assert.True(img.Rect().ContainsScreenPoint(Mid + new Vector2(40, 90)));
        Assert.False(img.Rect().ContainsScreenPoint(Mid + new Vector2(90, 40)));
    }

    /// <summary>
    /// Compares points within a thousandth of a unit, for positions that went through rotation or
    /// division.
    /// </summary>
    private sealed class Vec2Near : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Points that count as equal may differ in their bits, so no hash of the coordinates would
        /// agree; a constant leaves the decision to Equals.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    /// <summary>A widget made only of primitives, as later ones (bars, lines) will be.</summary>
    private sealed class Cross : Graphic
    {
        /// <summary>
        /// Emits one triangle, opens a clip, adds a quad and then throws with the clip still open,
        /// which leaves the list in the state the walk must recover from.
        /// </summary>
        protected internal override void OnPopulate(UIDrawList list)
        {
            var r = RectTransform.Rect;
            list.BeginTriangles(null);
            list.AddVertex(r.Min, Vector2.Zero, Color);
            list.AddVertex(new Vector2(r.XMax, r.YMin), Vector2.UnitX, Color);
            list.AddVertex(r.Max, Vector2.One, Color);
            list.EndTriangles();
            list.PushClipLocal(r);
            list.AddQuad(r, null, Color);
            throw new InvalidOperationException("half-way"); // the walk must mend the open clip
        }
    }

    [Fact]
    public void A_custom_graphic_emits_primitives_and_a_failing_one_leaves_the_list_sound()
    {
        using var host = new HeadlessHost();
        var canvas = UIObject.CreateCanvas();
        var cross = UITestKit.Box(canvas.Transform, "cross", Mid, new(100, 100)).SceneObject.AddComponent<Cross>();
        cross.Color = Color.Green;
        UITestKit.Image(canvas.Transform, "after", Mid, new(10, 10));
        var list = Collect();
        var kinds = list.Commands.ToArray().Select(c => c.Kind).ToArray();
        // The triangle, clip and quad from before the exception stay in the list. The second clip
        // command is the one the walk adds to end the open clip, and the last quad is the "after"
        // image, so the walk went on.
        Assert.Equal(new[] { UIDrawKind.Triangles, UIDrawKind.Clip, UIDrawKind.Quad, UIDrawKind.Clip, UIDrawKind.Quad }, kinds);
        Assert.False(list[3].HasClip);
        // The widget passed its rect's local minimum corner; the list holds it in screen space,
        // (540 - 50, 960 - 50).
        Assert.Equal(new Vector2(490, 910), list.Vertices[0].Position);
        Assert.True(host.Log.Contains("half-way"));
    }
}
