/*
 * Places colliders, steps the host and checks which pairs touch, which enter, stay and exit
 * callbacks follow, and in what order. Shapes come from the Circle and Box helpers of
 * PhysicsFixture, and its Contacts component records the callbacks that reach an object. Contacts
 * are worked out during a step, so the tests step the host after moving, resizing or disabling
 * something and before reading the result. Several tests compare the engine with a plain pairwise
 * Overlaps check over the same colliders.
 */
using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.Physics;

namespace Engine.Tests.Physics;

public class ContactTests : PhysicsFixture
{
    // shape: "c" circle (x, y, radius) or "b" box (x, y, w, h, angle)
    private static Collider2D Make(string name, string kind, float[] a) =>
        kind == "c" ? Circle(name, a[0], a[1], a[2]) : Box(name, a[0], a[1], a[2], a[3], a.Length > 4 ? a[4] : 0);

    /// <summary>
    /// Touching counts as contact, so the rows sit close to the limit. A 1 × 1 box at (1, 1) has
    /// its near corner 0.707 from the origin: radius 0.5 misses, 0.75 reaches. A unit box turned 45
    /// reaches 0.707 sideways: a neighbour at 1.2 has its face at 0.7 and touches, one at 1.25 has
    /// it at 0.75 and does not. The 2 × 2 box turned 45 has its tip at 1.414, past the circle's
    /// edge at 1.4, but its slanted face lies only 1 from the centre, far short of the circle at
    /// (1.2, 1.2).
    /// </summary>
    public static TheoryData<string, string, float[], string, float[], bool> Pairs => new()
    {
        { "circles touching at the edge", "c", [0, 0, 1], "c", [2, 0, 1], true },
        { "circles just apart", "c", [0, 0, 1], "c", [2.001f, 0, 1], false },
        { "circle inside circle", "c", [0, 0, 3], "c", [0.5f, 0, 0.1f], true },
        { "circle touching a box face", "c", [0, 0, 0.5f], "b", [1, 0, 1, 1], true },
        { "circle short of a box corner", "c", [0, 0, 0.5f], "b", [1, 1, 1, 1], false },
        { "circle reaching a box corner", "c", [0, 0, 0.75f], "b", [1, 1, 1, 1], true },
        { "circle inside a box", "c", [0, 0, 0.1f], "b", [0, 0, 4, 4], true },
        { "boxes sharing an edge", "b", [0, 0, 1, 1], "b", [1, 0, 1, 1], true },
        { "boxes sharing a corner", "b", [0, 0, 1, 1], "b", [1, 1, 1, 1], true },
        { "boxes just apart", "b", [0, 0, 1, 1], "b", [1.01f, 0, 1, 1], false },
        { "box turned 45 reaches past its width", "b", [0, 0, 1, 1, 45], "b", [1.2f, 0, 1, 1], true },
        { "box turned 45 still short", "b", [0, 0, 1, 1, 45], "b", [1.25f, 0, 1, 1], false },
        { "long box turned 90 reaches up", "b", [0, 0, 2, 0.5f, 90], "b", [0, 1.4f, 1, 1], true },
        { "long box unturned stays low", "b", [0, 0, 2, 0.5f], "b", [0, 1.4f, 1, 1], false },
        { "turned box misses a circle in its bounding box corner", "b", [0, 0, 2, 2, 45], "c", [1.2f, 1.2f, 0.2f], false },
        { "turned box touches a circle on its tip", "b", [0, 0, 2, 2, 45], "c", [1.6f, 0, 0.2f], true },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Shapes_make_contact_exactly_when_they_overlap(string why, string kindA, float[] a, string kindB, float[] b, bool expected)
    {
        // Both colliders are triggers on the default layer, so the shapes alone decide the
        // outcome.
        var ca = Make("a", kindA, a);
        var cb = Make("b", kindB, b);
        var rec = ca.AddComponent<Contacts>();
        Host.Step();
        // Three answers must agree: the callback from the step, the direct shape test and the
        // stored contact state.
        Assert.True(expected == (rec.Enters == 1), why);
        Assert.Equal(expected, ca.Overlaps(cb));
        Assert.Equal(expected, Physics2D.IsTouching(ca, cb));
    }

    [Fact]
    public void Scale_grows_the_shapes()
    {
        // The circle ends at 0.5 and the box begins at 2.0, so both have to grow before they can
        // meet.
        var a = Circle("a", 0, 0, 0.5f);
        var b = Box("b", 2.5f, 0, 1, 1);
        Host.Step();
        Assert.False(a.IsTouching(b));
        a.Transform.LocalScale = new Vector3(2, 1, 1); // radius 1
        b.Transform.LocalScale = new Vector3(2, 1, 1); // 2 wide: left face at 1.5
        Host.Step();
        Assert.False(a.IsTouching(b));
        // Radius 0.5 × 3 = 1.5, exactly the box's left face, and an edge touch counts.
        a.Transform.LocalScale = new Vector3(3, 3, 1);
        Host.Step();
        Assert.True(a.IsTouching(b));
    }

    [Fact]
    public void A_collider_still_on_its_own_object_follows_its_parent_and_its_own_size()
    {
        // the world shape is kept between passes: what moves it must still be seen
        var holder = new SceneObject("holder");
        // The child keeps its local position at zero, so its world position changes only through
        // the holder.
        var child = new SceneObject("child", parent: holder.Transform);
        var a = child.AddComponent<CircleCollider2D>();
        a.Radius = 0.5f;
        a.IsTrigger = true;
        var b = Circle("b", 3, 0, 0.5f);
        Host.Step();
        Assert.False(a.IsTouching(b));

        // The centres are now 0.8 apart and the radii add up to 1.
        holder.Transform.Position = new Vector3(2.2f, 0, 0);
        Host.Step();
        Assert.True(a.IsTouching(b));
        holder.Transform.Position = Vector3.Zero;
        Host.Step();
        Assert.False(a.IsTouching(b));
        // With the holder back at the origin, 2.6 + 0.5 = 3.1 covers the distance of 3. Only the
        // radius changed, no transform.
        a.Radius = 2.6f;
        Host.Step();
        Assert.True(a.IsTouching(b));
        // The offset puts the centres 6 apart, well beyond 3.1.
        a.Offset = new Vector2(-3, 0);
        Host.Step();
        Assert.False(a.IsTouching(b));
    }

    [Fact]
    public void Enters_come_in_the_order_of_the_lower_collider_then_its_cells_whichever_side_is_the_trigger()
    {
        // solid bodies made first, triggers after: pairs are sought from the triggers, yet the
        // callbacks keep the order of a walk from every body, which seeded battles rely on
        var heard = new List<string>();
        var solids = new List<Collider2D>();
        // The solids zigzag from left to right while the triggers below run from right to left, so
        // creation order and position order disagree.
        for (int i = 0; i < 6; i++) solids.Add(Circle("s" + i, i * 0.6f, (i % 2) * 0.6f, 0.4f, trigger: false));
        var triggers = new List<Collider2D>();
        for (int i = 0; i < 4; i++)
        {
            var t = Circle("t" + i, 3f - i * 0.9f, 0.3f, 0.7f);
            // Only the triggers carry a recorder, so a heard entry always starts with a trigger's
            // name. The variable t is new in each round, so each callback keeps its own collider.
            t.AddComponent<Contacts>().OnEnter = other => heard.Add(t.Name + ">" + other.Name);
            triggers.Add(t);
        }
        Host.Step();

        // the same pairs, in the order a walk from each collider in turn over its cells would meet them
        var expected = new List<string>();
        // The list follows creation order, solids at 0 to 5 and triggers at 6 to 9. Lower relies
        // on these positions.
        var all = solids.Concat(triggers).ToList();
        for (int i = 0; i < all.Count; i++)
            for (int j = i + 1; j < all.Count; j++)
            {
                var (x, y) = (all[i], all[j]);
                // Two solids make no trigger contact. A pair of triggers gives two entries, one
                // for each side.
                if (!(x.IsTrigger || y.IsTrigger) || !x.Overlaps(y)) continue;
                if (x.IsTrigger) expected.Add(x.Name + ">" + y.Name);
                if (y.IsTrigger) expected.Add(y.Name + ">" + x.Name);
            }
        // Sorting both sides compares only which callbacks came, so a missing or doubled one fails
        // here whatever the order.
        Assert.Equal(expected.OrderBy(e => e).ToList(), heard.OrderBy(e => e).ToList());
        // A sequence equal to its own sorted copy never goes down, so the callbacks of a lower
        // collider all come before those of a higher one.
        Assert.Equal(heard.Select(h => Lower(h, all)).ToList(), heard.Select(h => Lower(h, all)).OrderBy(k => k).ToList());
    }

    /// <summary>
    /// Gives the smaller list position of the two names in an entry: "t1&gt;s3" has positions 7 and
    /// 3 and yields 3. Names must be unique and free of '&gt;'.
    /// </summary>
    private static int Lower(string heard, List<Collider2D> all)
    {
        var names = heard.Split('>');
        return System.Math.Min(all.FindIndex(c => c.Name == names[0]), all.FindIndex(c => c.Name == names[1]));
    }

    [Fact]
    public void Enter_fires_once_per_touch_and_again_after_separating()
    {
        var target = Circle("target", 0, 0, 0.5f);
        var shot = Circle("shot", 5, 0, 0.25f);
        var tRec = target.AddComponent<Contacts>();
        var sRec = shot.AddComponent<Contacts>();
        Host.Step();
        Assert.Empty(tRec.Log);

        shot.Transform.Position = new Vector3(0.5f, 0, 0);
        // At distance 0.5 the radii, 0.75 together, overlap. The first step gives the enter and
        // the other two give stays.
        Host.Step(3);
        shot.Transform.Position = new Vector3(0.6f, 0, 0);
        Host.Step(2);
        Assert.Equal(new[] { "enter:shot" }, tRec.Log);
        Assert.Equal(new[] { "enter:target" }, sRec.Log);
        // Two stays before the small move and two after it: moving while still in touch is no new
        // enter.
        Assert.Equal(4, tRec.Stays);

        shot.Transform.Position = new Vector3(3, 0, 0);
        // This step is needed for the separation to be noticed. Without it the shot would go from
        // one overlap to another and only stay.
        Host.Step();
        shot.Transform.Position = new Vector3(0, 0, 0);
        Host.Step();
        Assert.Equal(new[] { "enter:shot", "exit:shot", "enter:shot" }, tRec.Log);
        Assert.Equal(new[] { "enter:target", "exit:target", "enter:target" }, sRec.Log);
    }

    [Fact]
    public void A_collider_destroyed_by_an_enter_callback_makes_no_more_contacts()
    {
        // one shot lands between two enemies and destroys itself on its first hit
        var shot = Circle("shot", 0, 0, 0.5f, Projectile);
        // The shot was made before the enemies, so its callback runs first. The enemies touch each
        // other at x = 0, but as two solids they make no contact, which lets the final contact
        // count be zero.
        var e1 = Circle("e1", -0.5f, 0, 0.5f, Enemy, trigger: false);
        var e2 = Circle("e2", 0.5f, 0, 0.5f, Enemy, trigger: false);
        var r1 = e1.AddComponent<Contacts>();
        var r2 = e2.AddComponent<Contacts>();
        var rs = shot.AddComponent<Contacts>();
        // Destroys the shot in the middle of the contact pass, while its overlap with the second
        // enemy is still to be reported.
        rs.OnEnter = _ => SceneObject.Destroy(shot.SceneObject);

        Host.Step();
        Assert.Equal(1, rs.Enters);
        Assert.Equal(0, r1.Enters + r2.Enters); // the shot was gone before the enemies' turn
        // Further steps would reveal a late enter, or an exit for a touch the enemies never heard
        // about.
        Host.Step(2);
        Assert.Equal(1, rs.Enters);
        Assert.Equal(0, r1.Enters + r2.Enters + r1.Exits + r2.Exits);
        Assert.Equal(0, Physics2D.ContactCount);
        Assert.Equal(0, Host.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void Destroying_a_touching_object_sends_exit_to_the_other_side_only()
    {
        var unit = Circle("unit", 0, 0, 0.5f, Enemy);
        var aura = Circle("aura", 0, 0, 2f, Ally);
        var ru = unit.AddComponent<Contacts>();
        var ra = aura.AddComponent<Contacts>();
        Host.Step();
        SceneObject.Destroy(unit.SceneObject);
        // The second step shows that the exit is sent once and not repeated.
        Host.Step(2);
        Assert.Equal(new[] { "enter:unit", "exit:unit" }, ra.Log);
        // The recorder's list can still be read after its object is destroyed, and it ends with
        // the enter.
        Assert.Equal(new[] { "enter:aura" }, ru.Log);
        Assert.Equal(1, Physics2D.ColliderCount);
    }

    [Fact]
    public void Disabling_leaves_the_pair_and_a_collider_reused_in_the_same_frame_enters_again()
    {
        var unit = Circle("unit", 0, 0, 0.5f);
        var shot = Circle("shot", 0.2f, 0, 0.1f);
        var ru = unit.AddComponent<Contacts>();
        Host.Step();

        // Switching off the whole object ends the touch at the next step, and the other side hears
        // an exit.
        shot.SceneObject.SetActive(false);
        Host.Step();
        Assert.Equal(new[] { "enter:shot", "exit:shot" }, ru.Log);

        shot.SceneObject.SetActive(true);
        Host.Step();
        // a pool hands the same shot out again within one frame: a new hit, not a stay
        shot.Enabled = false;
        shot.Enabled = true;
        // The switch off and on happened between two steps, yet this single step must report both
        // the exit and the new enter.
        Host.Step();
        Assert.Equal(new[] { "enter:shot", "exit:shot", "enter:shot", "exit:shot", "enter:shot" }, ru.Log);
    }

    [Fact]
    public void Disabled_receivers_hear_nothing_and_throwing_receivers_are_logged()
    {
        var a = Circle("a", 0, 0, 1);
        Circle("b", 0.5f, 0, 1);
        var quiet = a.AddComponent<Contacts>();
        quiet.Enabled = false;
        // Sits between the two recorders: the one added after it must still get its enter, so an
        // exception may not stop the remaining receivers.
        a.AddComponent<Thrower>();
        var after = a.AddComponent<Contacts>();
        Host.Step();
        Assert.Equal(0, quiet.Enters);
        Assert.Equal(1, after.Enters);
        Assert.True(Host.Log.Contains("trigger boom"));
    }

    private sealed class Thrower : Component, ITriggerEnter2D
    {
        public void OnTriggerEnter2D(Collider2D other) => throw new InvalidOperationException("trigger boom");
    }

    [Fact]
    public void The_layer_matrix_and_trigger_flags_decide_which_pairs_make_contacts()
    {
        // Layers can be given by name or by number. The checks at the end read by number what was
        // set here by name.
        PhysicsLayers.SetCollision("Enemy", "Enemy", false);
        PhysicsLayers.SetCollision(Ally, Projectile, false);
        var e1 = Circle("e1", 0, 0, 1, Enemy);
        Circle("e2", 0.5f, 0, 1, Enemy);
        Circle("shot", -0.5f, 0, 1, Projectile);
        Circle("ally", 0, 0.5f, 1, Ally);
        Circle("solid", 0, -0.5f, 1, Wall, trigger: false);
        Circle("solid2", 0, -0.6f, 1, Wall, trigger: false);
        // two colliders of one object never touch each other
        var second = e1.SceneObject.AddComponent<CircleCollider2D>();
        // Its distance to the ally and to the first solid is about 1.07, more than 1 + 0.04, so it
        // misses both. The overlap with e2 is ruled out by the layer matrix and the one with e1 by
        // the shared object, so it adds nothing to any log.
        second.IsTrigger = true;
        second.Radius = 0.04f;
        second.Offset = new Vector2(0.95f, 0); // inside e1 and e2 only

        var rec = new Dictionary<string, Contacts>();
        foreach (var name in new[] { "e1", "e2", "shot", "ally", "solid", "solid2" })
            rec[name] = SceneManager.ActiveScene.Find(name)!.AddComponent<Contacts>();
        Host.Step();

        // Cuts off "enter:", six characters. That works because after one step the logs hold only
        // enters. Names are sorted as the order is not under test here.
        string Seen(string who) => string.Join(",", rec[who].Log.Select(s => s[6..]).OrderBy(s => s));
        Assert.Equal("ally,shot,solid,solid2", Seen("e1"));
        Assert.Equal("ally,shot,solid,solid2", Seen("e2"));
        Assert.Equal("e1,e2,solid,solid2", Seen("shot"));
        Assert.Equal("e1,e2,solid,solid2", Seen("ally"));
        // The other solid is absent although the two overlap: a contact needs at least one
        // trigger.
        Assert.Equal("ally,e1,e2,shot", Seen("solid"));
        Assert.False(PhysicsLayers.GetCollision(Enemy, Enemy));
        Assert.True(PhysicsLayers.GetCollision(Enemy, Ally));
    }

    [Fact]
    public void A_scene_declares_only_the_pairs_that_interact()
    {
        // what a battle does: every pair off, then the few it needs
        for (int layer = 0; layer < PhysicsLayers.Count; layer++)
        {
            PhysicsLayers.SetCollision(Enemy, layer, false);
            PhysicsLayers.SetCollision(Projectile, layer, false);
        }
        // The matrix is symmetric: Enemy to Projectile was switched off above as well, and this
        // one call opens the pair for both sides.
        PhysicsLayers.SetCollision(Projectile, Enemy, true);
        Assert.Equal(1 << Enemy, PhysicsLayers.CollisionMask(Projectile));

        var enemies = new List<Contacts>();
        // The enemies stand from x = 0 to 1.9. The shot at 1 is at most 1 away from each, inside
        // the combined radius of 1.5, so it meets all 20.
        for (int i = 0; i < 20; i++) enemies.Add(Circle("e" + i, i * 0.1f, 0, 1, Enemy).AddComponent<Contacts>());
        // Overlaps the enemies and the shot, but its layer was switched off against both, so it
        // must hear nothing.
        var stray = Circle("default", 0.5f, 0, 1).AddComponent<Contacts>();
        var shot = Circle("shot", 1, 0, 0.5f, Projectile).AddComponent<Contacts>();
        Host.Step();

        Assert.Equal(20, shot.Enters);
        Assert.All(enemies, e => Assert.Equal(["enter:shot"], e.Log));
        Assert.Equal(0, stray.Enters);
    }

    [Fact]
    public void Layer_names_and_masks()
    {
        Assert.Equal((1 << Enemy) | (1 << Ally), LayerMask.GetMask("Enemy", "Ally"));
        Assert.Equal(Enemy, PhysicsLayers.NameToLayer("Enemy"));
        // A lookup of an unknown name returns -1, while building a mask from one throws, so a
        // misspelt layer cannot quietly give an empty mask.
        Assert.Equal(-1, PhysicsLayers.NameToLayer("Nope"));
        Assert.Equal("Wall", LayerMask.LayerToName(Wall));
        Assert.Throws<ArgumentException>(() => LayerMask.GetMask("Enemy", "Enmey"));
        Assert.Throws<ArgumentException>(() => PhysicsLayers.Define(3, "Enemy"));
        // Valid numbers are 0 to 31, one for each bit of an int mask.
        Assert.Throws<ArgumentOutOfRangeException>(() => PhysicsLayers.Define(32, "Far"));
        Assert.Equal(1, PhysicsLayers.Add("Extra"));
        // Adding a known name returns its existing number and takes no second layer.
        Assert.Equal(1, PhysicsLayers.Add("Extra"));
        LayerMask m = LayerMask.GetMask("Wall");
        Assert.True(m.Contains(Wall));
        Assert.False(m.Contains(Enemy));
    }

    [Fact]
    public void Contacts_match_a_brute_force_count_in_a_crowded_scene()
    {
        // The fixed seed gives the same scene on each run, so a failure can be repeated.
        var rng = new SeededRandom(7);
        var all = new List<Collider2D>();
        for (int i = 0; i < 400; i++)
        {
            float x = rng.Range(-15f, 15f), y = rng.Range(-15f, 15f);
            all.Add(i % 3 == 0
                ? Box("b" + i, x, y, rng.Range(0.1f, 2f), rng.Range(0.1f, 2f), rng.Range(0f, 360f))
                : Circle("c" + i, x, y, rng.Range(0.05f, 1.2f)));
        }
        all.Add(Box("wall", 0, 0, 30, 0.5f)); // too big for the grid: handled on the side
        all.Add(Circle("huge", 5, 5, 6));
        // Many shapes are wider than a cell of 0.75 and so lie in several cells. A pair that
        // shares more than one cell must still count once.
        Physics2D.CellSize = 0.75f;
        Host.Step();
        int expected = 0;
        // All are triggers on one layer, so overlap alone predicts the contacts. The 402 colliders
        // give 80,601 pairs.
        for (int i = 0; i < all.Count; i++)
            for (int j = i + 1; j < all.Count; j++)
                if (all[i].Overlaps(all[j])) expected++;
        Assert.Equal(expected, Physics2D.ContactCount);
    }
}
