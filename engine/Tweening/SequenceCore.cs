/*
 * Lays tweens and callbacks out in one list sorted by start time, then plays them by moving a
 * playhead across it. The building methods check that the sequence may still change, let Adopt
 * take over a child, and record its start and span while growing the duration. In play, the
 * inherited MoveTo calls Render once per loop; Render turns loop time into timeline time and Scrub
 * visits the items, firing callbacks and passing each child its own local time. User code can run
 * at almost any step and may kill the sequence, so the loops compare the version they began with
 * and stop when it has moved on.
 */
namespace Gatehold.Engine.Tweening;

/// <summary>
/// Tweens and callbacks laid out on one timeline. The layout is fixed when items are added (a
/// nested tween's delay becomes part of its start time), so a sequence cannot change once it has
/// started or been nested. Nested tweens read their start values when the playhead first reaches them.
/// Callbacks fire each time the playhead passes them, in either direction (yoyo loops).
/// </summary>
internal sealed class SequenceCore : TweenCore
{
    /// <summary>
    /// Holds either a tween or a callback; a null Tween marks a callback. Intervals have no item,
    /// they just lengthen the duration or shift the rest.
    /// </summary>
    internal struct Item
    {
        public TweenCore? Tween;
        public Action? Callback;
        /// <summary>
        /// For a tween this already includes its delay, so the child's own delay is not counted
        /// again in play.
        /// </summary>
        public double Start;
        public double Span;
    }

    /// <summary>Sorted by start time; items that start together keep the order they were added in.</summary>
    internal readonly List<Item> items = new();

    /// <summary>Where the last Append or Prepend put its tween: Join starts there.</summary>
    private double lastAppendStart;

    internal override void Clear()
    {
        base.Clear();
        items.Clear();
        lastAppendStart = 0;
    }

    /// <summary>
    /// Children are not started here; ScrubChild starts each one when the playhead reaches it.
    /// </summary>
    internal override void Startup()
    {
        started = true;
        Call(onStart, "OnStart");
    }

    /// <summary>
    /// A target of -1 lies before any start, so each child that has been shown is rewound, last to
    /// first.
    /// </summary>
    internal override void RenderStart() => Scrub(double.MaxValue, -1, fire: false);

    internal override void Render(int loop, double a, double b, bool forward, bool fire)
    {
        int v = version;
        bool back = loopType == LoopType.Yoyo && (loop & 1) == 1;
        // On a backward loop the time is mirrored: with a duration of 2, local time 0.5 of loop 1
        // is 1.5 on the timeline.
        double to = back ? duration - b : b;
        double from;
        // NaN means the loop is entered fresh. Starting from -1 lets callbacks at 0 fire, while
        // starting from 0 or the duration at a yoyo turn keeps a callback there from firing twice.
        if (double.IsNaN(a))
        {
            if (back) from = duration; // turning at the end: what is there has just fired
            else if (loop == 0) from = -1;
            else if (loopType == LoopType.Yoyo) from = 0; // turning at the start
            else
            {
                // a new restart loop: everything back to its start, then played again from before 0
                Scrub(double.MaxValue, -1, fire: false);
                if (version != v) return;
                from = -1;
            }
        }
        else from = back ? duration - a : a;
        Scrub(from, to, fire);
    }

    /// <summary>Moves the sequence's own playhead (one loop's time, -1 = before the start) from one time to another.</summary>
    private void Scrub(double from, double to, bool fire)
    {
        int v = version;
        if (to >= from)
        {
            for (int i = 0; i < items.Count; i++)
            {
                var it = items[i];
                if (it.Tween == null)
                {
                    // The range excludes from and includes to, so a callback at 1 fires on the
                    // move 0.5 to 1 and not again on 1 to 1.5.
                    if (fire && it.Start > from + Eps && it.Start <= to + Eps) Call(it.Callback, "sequence callback");
                }
                else ScrubChild(in it, to, fire);
                if (version != v) return;
            }
        }
        else
        {
            // Walks last to first, so where several items drive the same value, the earliest one
            // writes last and its start value remains.
            for (int i = items.Count - 1; i >= 0; i--)
            {
                var it = items[i];
                if (it.Tween == null)
                {
                    if (fire && it.Start >= to - Eps && it.Start < from - Eps) Call(it.Callback, "sequence callback");
                }
                else ScrubChild(in it, to, fire);
                if (version != v) return;
            }
        }
    }

    private static void ScrubChild(in Item it, double to, bool fire)
    {
        var c = it.Tween!;
        if (!c.alive) return;
        if (to < it.Start - Eps)
        {
            // A child that was never shown has written nothing, so there is nothing to undo.
            if (c.rendered) c.Rewind();
            return;
        }
        double local = to - it.Start;
        if (local < Eps) local = 0; // reached within float drift: it starts exactly at its start

        // Holding the time at the span lands a passed child exactly on its end; later moves then
        // find its position unchanged and skip it.
        if (local > it.Span) local = it.Span;
        if (!c.started)
        {
            c.Startup();
            if (!c.alive) return;
        }
        // A fresh child has position 0, so without the rendered test one reached exactly at its
        // start would not show its start value.
        if (!c.rendered || local != c.position) c.MoveTo(local, fire);
    }

    internal override void KillChildren()
    {
        for (int i = 0; i < items.Count; i++)
        {
            var c = items[i].Tween;
            if (c != null && c.alive) c.Kill();
        }
    }

    /// <summary>
    /// Asks nested sequences in turn, so a match at any depth counts for the whole sequence.
    /// </summary>
    internal override bool Concerns(object obj)
    {
        if (base.Concerns(obj)) return true;
        for (int i = 0; i < items.Count; i++)
        {
            var c = items[i].Tween;
            if (c != null && c.Concerns(obj)) return true;
        }
        return false;
    }

    // building

    private bool CanChange(string op)
    {
        if (!alive) return false;
        if (started || parent != null)
        {
            Log.Warning($"Sequence.{op} ignored: a sequence cannot change once it has started or been nested.");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Every refusal comes before the child is altered, so a refused tween keeps its settings and
    /// parent. Callers must read its FullDuration after this, since loops may be changed here.
    /// </summary>
    private bool Adopt(TweenCore? child, string op)
    {
        if (!CanChange(op)) return false;
        if (child == null || !child.alive)
        {
            Log.Warning($"Sequence.{op} ignored: the tween is no longer active.");
            return false;
        }
        if (child == this || child.parent != null || child.started)
        {
            Log.Warning($"Sequence.{op} ignored: the tween has already started or belongs to a sequence.");
            return false;
        }
        if (child.IsInfinite)
        {
            Log.Warning($"Sequence.{op}: infinite loops cannot nest; the tween plays once.");
            // An endless child would give an infinite span and push the sequence's duration to
            // infinity.
            child.loops = 1;
        }
        if (child.speedBased)
        {
            Log.Warning($"Sequence.{op}: a speed-based tween cannot nest; its speed is taken as a duration.");
            child.speedBased = false;
        }
        TweenManager.Detach(child);
        child.parent = this;
        child.playing = true;
        return true;
    }

    private void AddSorted(Item item)
    {
        // The strict comparison puts a new item after its equals: adding 1 to starts 0, 1, 1, 2
        // places it at index 3.
        int i = items.Count;
        while (i > 0 && items[i - 1].Start > item.Start) i--;
        items.Insert(i, item);
    }

    private void Shift(double by)
    {
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            it.Start += by;
            // Item is a struct, so the changed copy has to be written back.
            items[i] = it;
        }
        lastAppendStart += by;
        duration += by;
    }

    internal void Append(TweenCore? child)
    {
        if (!Adopt(child, "Append")) return;
        // Taken before the child's delay, so a joined tween applies its own delay from the same
        // point. With a duration of 2, a delay of 0.5 and a span of 1, this is 2, the child starts
        // at 2.5 and the duration becomes 3.5.
        lastAppendStart = duration;
        double span = child!.FullDuration;
        AddSorted(new Item { Tween = child, Start = duration + child.delay, Span = span });
        duration += child.delay + span;
    }

    internal void Join(TweenCore? child)
    {
        if (!Adopt(child, "Join")) return;
        double span = child!.FullDuration;
        double start = lastAppendStart + child.delay;
        AddSorted(new Item { Tween = child, Start = start, Span = span });
        // A joined tween that ends earlier leaves the duration alone; a longer one extends it.
        duration = System.Math.Max(duration, start + span);
    }

    internal void Insert(double at, TweenCore? child)
    {
        if (!Adopt(child, "Insert")) return;
        at = Sanitize(at);
        double span = child!.FullDuration;
        double start = at + child.delay;
        AddSorted(new Item { Tween = child, Start = start, Span = span });
        duration = System.Math.Max(duration, start + span);
    }

    internal void Prepend(TweenCore? child)
    {
        if (!Adopt(child, "Prepend")) return;
        double span = child!.FullDuration;
        // Makes room first: a delay of 0.5 and a span of 1 move everything by 1.5, so inserting at
        // index 0 keeps the list sorted.
        Shift(child.delay + span);
        lastAppendStart = 0;
        items.Insert(0, new Item { Tween = child, Start = child.delay, Span = span });
    }

    internal void AppendInterval(double seconds)
    {
        if (!CanChange("AppendInterval")) return;
        // lastAppendStart stays put, so a Join after an interval still starts with the previous
        // tween, not after the gap.
        duration += Sanitize(seconds);
    }

    internal void PrependInterval(double seconds)
    {
        if (!CanChange("PrependInterval")) return;
        Shift(Sanitize(seconds));
    }

    internal void InsertCallback(double at, Action callback, string op)
    {
        if (!CanChange(op)) return;
        at = Sanitize(at);
        AddSorted(new Item { Callback = callback, Start = at });
        // A callback past the end extends the sequence, otherwise the playhead would not reach it.
        duration = System.Math.Max(duration, at);
    }

    internal void AppendCallback(Action callback) => InsertCallback(duration, callback, "AppendCallback");

    internal void PrependCallback(Action callback)
    {
        if (!CanChange("PrependCallback")) return;
        // Goes ahead of other items at 0 without a search, as AddSorted would place it after them.
        items.Insert(0, new Item { Callback = callback, Start = 0 });
    }

    /// <summary>
    /// Negative, NaN and infinite times become 0, which keeps starts and the duration finite and
    /// the list sortable.
    /// </summary>
    private static double Sanitize(double seconds) => double.IsFinite(seconds) && seconds > 0 ? seconds : 0;
}
