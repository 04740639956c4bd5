/*
 * Checks that a parent's children and a scene's roots stay in a predictable order while objects
 * are detached, re-parented, moved by index or destroyed. Both tests change one small hierarchy
 * step by step inside a headless host and compare comma-joined names after each stage, so every
 * expectation builds on the moves before it.
 */
using Gatehold.Engine;
using Gatehold.Engine.Hosting;

namespace Engine.Tests.Core;

/// <summary>Children and roots keep their order however objects come and go (a pool's copies leave from anywhere).</summary>
public class HierarchyTests
{
    private static string Names(IReadOnlyList<Transform> list) => string.Join(",", list.Select(t => t.SceneObject.Name));

    /// <summary>
    /// Keeps one-letter names only, so a root such as "pool" stays out of the compared string.
    /// </summary>
    private static string RootNames(Scene scene) => string.Join(",", scene.Roots.Where(r => r.Name.Length == 1).Select(r => r.Name));

    [Fact]
    public void Children_keep_their_order_through_removals_from_the_middle_and_the_end_and_moves()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("p").Transform;
        var kids = "abcdef".Select(c => new SceneObject(c.ToString(), parent: parent).Transform).ToArray();

        kids[1].SetParent(null);
        kids[3].SetParent(null);
        kids[5].SetParent(null);
        Assert.Equal("a,c,e", Names(parent.Children));
        Assert.Equal(3, parent.ChildCount);
        Assert.Equal(1, kids[2].SiblingIndex);
        Assert.Same(kids[4], parent.GetChild(2));

        kids[3].SetParent(parent);
        kids[1].SetParent(parent);
        Assert.Equal("a,c,e,d,b", Names(parent.Children));
        // From a,c,e,d,b, moving b to index 0 gives b,a,c,e,d; sending c to the end then gives
        // b,a,e,d,c.
        kids[1].SetSiblingIndex(0);
        kids[2].SetAsLastSibling();
        Assert.Equal("b,a,e,d,c", Names(parent.Children));
        Assert.Equal(new[] { 1, 0, 4, 3, 2 }, new[] { kids[0], kids[1], kids[2], kids[3], kids[4] }.Select(k => k.SiblingIndex));
        // f was detached and never put back, so it must not be found.
        Assert.Equal(-1, parent.Children.ToList().IndexOf(kids[5]));

        var seen = new List<string>();
        foreach (var child in parent.Children) seen.Add(child.SceneObject.Name);
        Assert.Equal("b,a,e,d,c", string.Join(",", seen));
    }

    [Fact]
    public void Roots_keep_their_order_as_copies_are_parented_and_sent_back_to_the_root()
    {
        using var host = new HeadlessHost();
        var home = new SceneObject("pool").Transform;
        var objs = "abcde".Select(c => new SceneObject(c.ToString())).ToArray();
        var scene = objs[0].Scene;
        Assert.Equal("a,b,c,d,e", RootNames(scene));

        objs[1].Transform.SetParent(home);
        objs[3].Transform.SetParent(home);
        Assert.Equal("a,c,e", RootNames(scene));
        // Coming back to the root appends: b lands after e and does not regain its old place.
        objs[1].Transform.SetParent(null);
        Assert.Equal("a,c,e,b", RootNames(scene));
        Assert.Equal("d", Names(home.Children));

        SceneObject.Destroy(objs[2]);
        // The roots are read only after a step, once the destroy has been carried through.
        host.Step();
        Assert.Equal("a,e,b", RootNames(scene));
        objs[1].Transform.SetSiblingIndex(0);
        Assert.Equal("b,a,e", RootNames(scene));
        Assert.Equal(0, objs[1].Transform.SiblingIndex);
    }
}
