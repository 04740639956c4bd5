/*
 * Checks that the UI setters change one part of a colour or rectangle and leave the rest as it
 * was. The edge tests run on a rectangle stretched inside a parent, where each edge is an offset;
 * the SizeDelta test needs no parent.
 */
using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.UI;
using Zorvik.Tests.ZVUI;
using Zorvik.ZVHelpers.Extensions;

namespace Zorvik.Tests.ZVHelpers;

public class UIExtensionTests
{
    [Fact]
    public void SetAlpha_keeps_the_colour()
    {
        using var host = new HeadlessHost();
        var image = UIObject.Create<Image>("i");
        image.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        image.SetAlpha(0.25f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), image.Color);
    }

    /// <summary>
    /// OffsetMin holds left and bottom as given, while OffsetMax holds right and top negated,
    /// because insets from those sides point inwards. SetSize takes top, bottom, left, right, so 1,
    /// 2, 3, 4 gives (3, 2) and (-4, -1). An omitted argument keeps the 10 from the start.
    /// </summary>
    public static TheoryData<string, Action<RectTransform>, Vector2, Vector2> Edges => new()
    {
        // the rect starts stretched over its 1000 × 800 parent, inset 10 on every side
        { "left", r => r.SetLeft(30), new(30, 10), new(-10, -10) },
        { "right", r => r.SetRight(30), new(10, 10), new(-30, -10) },
        { "top", r => r.SetTop(30), new(10, 10), new(-10, -30) },
        { "bottom", r => r.SetBottom(30), new(10, 30), new(-10, -10) },
        { "vertical", r => r.SetVertical(5, 6), new(10, 6), new(-10, -5) },
        { "horizontal", r => r.SetHorizontal(5, 6), new(5, 10), new(-6, -10) },
        { "all four", r => r.SetSize(1, 2, 3, 4), new(3, 2), new(-4, -1) },
        { "only top and left", r => r.SetSize(top: 1, left: 3), new(3, 10), new(-10, -1) },
        { "none", r => r.SetSize(), new(10, 10), new(-10, -10) },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void Edge_setters_move_one_offset_and_keep_the_others(string what, Action<RectTransform> set, Vector2 offsetMin, Vector2 offsetMax)
    {
        using var host = new HeadlessHost();
        var parent = UIFixture.Box(UIFixture.Canvas().Transform, "parent", new Vector2(540, 960), new Vector2(1000, 800));
        var r = UIObject.Create("r", parent).Rect();
        r.Stretch(10);
        set(r);
        // Both offsets are checked in one assert so that the message can name the row and show the
        // actual values.
        Assert.True(offsetMin == r.OffsetMin && offsetMax == r.OffsetMax, $"{what}: {r.OffsetMin} {r.OffsetMax}");
    }

    /// <summary>
    /// The steps build on each other: (10, 20) becomes (10, 5), then (7, 5), and a call without
    /// arguments changes nothing.
    /// </summary>
    [Fact]
    public void SetSizeDelta_keeps_what_it_is_not_given()
    {
        using var host = new HeadlessHost();
        var r = UIObject.Create("r").Rect();
        r.SizeDelta = new Vector2(10, 20);
        r.SetSizeDelta(height: 5);
        Assert.Equal(new Vector2(10, 5), r.SizeDelta);
        r.SetSizeDelta(width: 7);
        Assert.Equal(new Vector2(7, 5), r.SizeDelta);
        r.SetSizeDelta();
        Assert.Equal(new Vector2(7, 5), r.SizeDelta);
    }
}
