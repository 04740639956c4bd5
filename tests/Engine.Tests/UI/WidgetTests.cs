/*
 * Tests the progress bar, the polyline and the UI particles through their public state and through
 * the vertices and commands that UIRenderer collects. Each test owns a headless host, builds its
 * widget on a fresh canvas and moves time only by stepping that host, so durations can be checked
 * against plain sums. Several tests pause the game to show which clock a widget follows.
 */
using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.Animation;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.UI;

namespace Engine.Tests.UI;

public class ProgressBarTests
{
    /// <summary>
    /// The fill is inset 4 on each side of a 400-wide bar, so a full one is 392 wide. The caller
    /// picks the image type because the bar shows its value differently for each: by FillAmount on
    /// a filled image, by the right anchor on a sliced one.
    /// </summary>
    private static ProgressBar MakeBar(ImageType fillType = ImageType.Filled)
    {
        var canvas = UIObject.CreateCanvas();
        var bar = UITestKit.Box(canvas.Transform, "bar", new Vector2(540, 960), new Vector2(400, 40)).SceneObject.AddComponent<ProgressBar>();
        var fill = UIObject.Create<Image>("fill", bar.Transform);
        fill.Rect().Stretch(4);
        fill.Type = fillType;
        fill.Sprite = new Sprite("bar_fill", 64, 32, border: new Vector4(16, 15, 16, 15));
        bar.Fill = fill;
        bar.ValueLabel = UIObject.Create<Label>("pct", bar.Transform);
        return bar;
    }

    /// <summary>
    /// The expected fraction is (value - min) / (max - min), kept within 0 to 1: 50 in 0..200 gives
    /// 0.25, and 2.5 in 10..0 gives -7.5 / -10 = 0.75. The label rounds down, so 0.996 reads 99%.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.42f, "42%", 0.42f)]
    [InlineData(0f, 200f, 50f, "25%", 0.25f)]
    [InlineData(10f, 20f, 15f, "50%", 0.5f)]
    [InlineData(0f, 1f, 0.996f, "99%", 0.996f)] // short of full never reads 100%
    [InlineData(0f, 1f, 1f, "100%", 1f)]
    [InlineData(0f, 1f, -5f, "0%", 0f)] // values are kept inside the range
    [InlineData(0f, 1f, 7f, "100%", 1f)]
    [InlineData(5f, 5f, 5f, "100%", 1f)] // an empty range reads full instead of dividing by zero
    [InlineData(5f, 5f, -100f, "100%", 1f)]
    [InlineData(10f, 0f, 2.5f, "75%", 0.75f)] // a reversed range counts down
    public void The_bar_shows_its_value_as_a_fill_and_a_percentage(float min, float max, float value, string text, float normalized)
    {
        using var host = new HeadlessHost();
        var bar = MakeBar();
        bar.SetRange(min, max);
        bar.Value = value;
        // Written last, so the checks below also prove that it left the earlier value in place.
        bar.Value = float.NaN; // ignored
        Assert.Equal(normalized, bar.Normalized, 4);
        Assert.Equal(normalized, bar.Fill!.FillAmount, 4);
        Assert.Equal(text, bar.ValueLabel!.Text);
        Assert.True(float.IsFinite(bar.Value));
    }

    [Fact]
    public void A_sliced_fill_is_stretched_and_draws_nothing_when_empty()
    {
        using var host = new HeadlessHost();
        var bar = MakeBar(ImageType.Sliced);
        bar.Normalized = 0.7f;
        var fill = bar.Fill!.Rect();
        Assert.Equal(0.7f, fill.AnchorMax.X, 4);
        Assert.Equal(0.7f * 400 - 8, fill.Size.X, 2); // the inset is kept

        // At zero the sum above would give a width of -8, so the fill has to be left out of the
        // draw list. It is recognised by its sprite, as other parts of the bar may still draw.
        bar.Normalized = 0;
        var list = new UIDrawList();
        UIRenderer.Collect(list);
        foreach (var cmd in list.Commands) Assert.NotSame(bar.Fill!.Sprite, cmd.Sprite);
    }

    [Fact]
    public void A_smooth_fill_eases_to_the_value_on_real_time_and_the_label_follows()
    {
        using var host = new HeadlessHost();
        var bar = MakeBar();
        bar.SmoothFill = true;
        bar.FillDuration = 0.5f;
        host.Step();
        Time.PushPause(); // a paused game still animates its bars

        bar.Value = 1f;
        // Normalized takes the target at once, while DisplayedNormalized, the fill and the label
        // travel to it over FillDuration.
        Assert.Equal(1f, bar.Normalized);
        Assert.Equal(0f, bar.DisplayedNormalized);
        host.StepSeconds(0.25f);
        // At half time the curve gives 1 - 0.5³ = 0.875; the wide range leaves room for frame
        // rounding.
        Assert.InRange(bar.DisplayedNormalized, 0.5f, 0.99f); // out-cubic: past half way at half time
        Assert.Equal(bar.DisplayedNormalized, bar.Fill!.FillAmount);
        Assert.NotEqual("100%", bar.ValueLabel!.Text);
        Assert.True(bar.IsAnimating);
        host.StepSeconds(0.3f);
        Assert.False(bar.IsAnimating);
        Assert.Equal(1f, bar.Fill.FillAmount);
        Assert.Equal("100%", bar.ValueLabel.Text);

        // set at once even with smoothing on
        bar.SetValue(0.2f, animate: false);
        Assert.Equal(0.2f, bar.Fill.FillAmount, 4);
        Assert.Equal("20%", bar.ValueLabel.Text);
    }

    /// <summary>
    /// The count is normalized × multiplier, and the multiplier is also the total: 0.6 × 5 reads 3
    /// or 3/5.
    /// </summary>
    [Theory]
    [InlineData(ProgressLabelFormat.Value, 5f, 0.6f, "3")]
    [InlineData(ProgressLabelFormat.ValueOfTotal, 5f, 0.6f, "3/5")]
    [InlineData(ProgressLabelFormat.ValueOfTotal, 12f, 1f, "12/12")]
    public void The_label_can_count_the_fill_in_other_units(ProgressLabelFormat format, float multiplier, float normalized, string text)
    {
        using var host = new HeadlessHost();
        var bar = MakeBar();
        bar.LabelFormat = format;
        bar.TextValueMultiplier = multiplier;
        bar.Normalized = normalized;
        Assert.Equal(text, bar.ValueLabel!.Text);
    }
}

public class PolylineTests
{
    private static readonly Vector2 A = new(0, 0), B = new(100, 0), C = new(100, 100), D = new(200, 100);

    /// <summary>
    /// Each segment costs 2 triangles and each bend adds its join: 1 for a bevel, 4 for a rounded
    /// right angle, 8 for a rounded half turn. So A, B, C, D rounded is 3 × 2 + 2 × 4 = 14. Going
    /// straight on adds no join, and a repeated point adds no segment.
    /// </summary>
    public static TheoryData<string, Vector2[], bool, int> Lines => new()
    {
        { "one segment", new[] { A, B }, false, 2 },
        { "straight on: no join", new[] { A, B, new Vector2(200, 0) }, false, 4 },
        { "a right angle, bevelled", new[] { A, B, C }, false, 5 },
        { "a right angle, rounded in four", new[] { A, B, C }, true, 8 },
        { "two right angles, rounded", new[] { A, B, C, D }, true, 14 },
        { "a repeated point is skipped", new[] { A, A, B }, false, 2 },
        { "turning back, rounded in eight", new[] { A, B, A }, true, 12 },
        { "a single point draws nothing", new[] { A }, false, 0 },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Segments_and_joins_make_triangles(string name, Vector2[] points, bool round, int triangles)
    {
        _ = name;
        using var host = new HeadlessHost();
        var canvas = UIObject.CreateCanvas();
        var line = UIObject.Create<UIPolyline>("line", canvas.Transform);
        line.Points = points;
        line.RoundJoins = round;
        Assert.Equal(triangles, line.CountTriangles());

        var list = new UIDrawList();
        UIRenderer.Collect(list);
        // Triangles share no vertices in the list, so there are three for each; this ties
        // CountTriangles to what is really drawn.
        Assert.Equal(triangles * 3, list.Vertices.Length);
        Assert.Equal(triangles == 0 ? 0 : 1, list.Count); // one triangle list for the whole line
    }

    [Fact]
    public void The_line_is_as_thick_as_asked_in_its_rect_space_and_lets_clicks_through()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var canvas = UIObject.CreateCanvas();
        UITestKit.Button(canvas.Transform, "under", new Vector2(540, 960), new Vector2(300, 300), clicks);
        var line = UIObject.Create<UIPolyline>("line", canvas.Transform); // a 100 × 100 rect centred on the screen
        line.Points = new[] { new Vector2(-100, 0), new Vector2(100, 0) };
        line.Thickness = 10;
        line.Color = Color.Red;

        var list = new UIDrawList();
        UIRenderer.Collect(list);
        foreach (var v in list.Vertices)
        {
            // Half the thickness lies on each side of y = 960, and the ends are cut flat at x =
            // 440 and x = 640.
            Assert.Equal(5f, MathF.Abs(v.Position.Y - 960), 3);
            Assert.Equal(100f, MathF.Abs(v.Position.X - 540), 3);
            Assert.Equal(Color.Red, v.Color);
        }

        // editing the array in place shows on the next draw
        line.Points[1] = new Vector2(100, 50);
        UIRenderer.Collect(list);
        Assert.Contains(list.Vertices.ToArray(), v => v.Position.Y > 1000);

        // The point is inside the line's rect, which lies over the button, yet the button must get
        // the click.
        host.Click(new Vector2(540, 960));
        Assert.Equal(new[] { "under" }, clicks);
    }
}

public class UIParticlesTests
{
    private static UIParticles Make()
    {
        var canvas = UIObject.CreateCanvas();
        var p = UIObject.Create<UIParticles>("sparkles", canvas.Transform);
        // A fixed seed keeps the random part of the effect the same on each run.
        p.SetSeed(7);
        return p;
    }

    [Fact]
    public void A_burst_lives_its_lifetime_then_the_effect_finishes_once()
    {
        using var host = new HeadlessHost();
        var p = Make();
        p.Duration = 0.2f;
        p.StartLifetime = 0.5f;
        p.AddBurst(0f, 20);
        int finished = 0;
        p.OnFinished.AddListener(() => finished++);
        Assert.False(p.IsPlaying);

        p.Play();
        host.Step();
        Assert.Equal(20, p.ParticleCount);
        Assert.True(p.IsPlaying);
        // This passes the 0.2 s cycle but not the 0.5 s lifetime; the next 0.3 s passes that too.
        host.StepSeconds(0.3f);
        Assert.Equal(20, p.ParticleCount);
        Assert.False(p.IsEmitting); // the one cycle is over, its particles still fly
        Assert.True(p.IsPlaying);
        host.StepSeconds(0.3f);
        Assert.Equal(0, p.ParticleCount);
        Assert.False(p.IsPlaying);
        Assert.Equal(1, finished);
        host.Step(10);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void A_steady_rate_emits_on_real_time_up_to_the_cap()
    {
        using var host = new HeadlessHost();
        var p = Make();
        p.Looping = true;
        p.RateOverTime = 30;
        // Long enough that no particle dies during the test, so the count is the number emitted:
        // 30 × 2 s = 60, give or take one for frame rounding.
        p.StartLifetime = 100f;
        p.MaxParticles = 1000;
        Time.PushPause(); // real time runs on while the game is paused
        p.Play();
        host.StepSeconds(2f);
        Assert.InRange(p.ParticleCount, 59, 61);

        // On game time the pause holds emission still; real time would have added about 30 more.
        p.UseUnscaledTime = false;
        host.StepSeconds(1f);
        Assert.InRange(p.ParticleCount, 59, 61);
        Time.PopPause();

        // Lowering the cap drops the surplus at once, with no step in between.
        p.MaxParticles = 16;
        Assert.Equal(16, p.ParticleCount);
        p.Emit(100);
        Assert.Equal(16, p.ParticleCount);

        p.Stop();
        // An explicit stop ends IsPlaying at once even with live particles, unlike a cycle that
        // runs out, which keeps it true until the last one dies.
        Assert.False(p.IsPlaying);
        host.Step();
        Assert.Equal(16, p.ParticleCount); // stopping lets live particles finish
        p.Stop(clear: true);
        Assert.Equal(0, p.ParticleCount);
    }

    [Fact]
    public void Particles_fall_with_gravity_and_draw_sized_and_coloured_over_their_life()
    {
        using var host = new HeadlessHost();
        var p = Make();
        p.StartSpeed = 0f;
        p.StartSize = 20f;
        p.StartLifetime = 2f;
        p.Gravity = new Vector2(0, -100);
        p.SizeOverLifetime = AnimationCurve.Linear(0, 1, 1, 0);
        p.ColorOverLifetime = Gradient.Between(Color.White, Color.White.WithAlpha(0));
        p.Play();
        p.Emit(3);
        host.StepSeconds(1f);
        // ½ × 100 × 1² = 50 down; two units either way allow for the stepped motion.
        foreach (var particle in p.Particles) Assert.InRange(particle.Position.Y, -52f, -48f); // ½ g t²

        var list = new UIDrawList();
        UIRenderer.Collect(list);
        Assert.Equal(3 * 6, list.Vertices.Length);
        // Vertices 0 and 1 lie along the first quad's width. At age 1 of 2 s the size is 20 × 0.5
        // = 10 and the alpha 0.5.
        var v = list.Vertices;
        // half-way through its life: half the size, half the alpha
        float width = MathF.Abs(v[1].Position.X - v[0].Position.X);
        Assert.InRange(width, 9.5f, 10.5f);
        Assert.InRange(v[0].Color.A, 0.45f, 0.55f);
    }
}
