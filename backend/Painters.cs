namespace Gatehold.Backend;

/// <summary>Something the frame draws, in its place among the painters.</summary>
public interface IPainter
{
    void Paint(DrawContext ctx);
}

/// <summary>Where a painter goes in the frame: the world, then the UI, then overlays (the debug panel).</summary>
public static class PaintOrder
{
    public const int World = 0;
    public const int UI = 100;
    public const int Overlay = 200;
}

/// <summary>The painters of a frame, called in ascending order; equal orders keep the order they were added.</summary>
public sealed class PainterList
{
    private readonly List<(int Order, IPainter Painter)> painters = new();

    // a painter that throws every frame is logged once, not sixty times a second
    private readonly HashSet<IPainter> failing = new(ReferenceEqualityComparer.Instance);

    public void Add(IPainter painter, int order)
    {
        int i = painters.Count;
        while (i > 0 && painters[i - 1].Order > order) i--;
        painters.Insert(i, (order, painter));
    }

    public bool Remove(IPainter painter)
    {
        int i = painters.FindIndex(p => p.Painter == painter);
        if (i < 0) return false;
        painters.RemoveAt(i);
        failing.Remove(painter);
        return true;
    }

    public int Count => painters.Count;

    internal void PaintAll(DrawContext ctx)
    {
        for (int i = 0; i < painters.Count; i++)
        {
            var painter = painters[i].Painter;
            try
            {
                painter.Paint(ctx);
                if (failing.Count > 0) failing.Remove(painter);
            }
            catch (Exception e)
            {
                if (failing.Add(painter)) Gatehold.Engine.Log.Exception(e, $"Painter {painter.GetType().Name} (logged once while it keeps failing)");
            }
            ctx.ResetAfterPainter();
        }
    }
}
