using Gatehold.Engine;

namespace _Core.Game.Combat;

/// <summary>
/// A unit's root transform: it tells the neighbour grid when anything moves it, so the grid's
/// copy of where the unit stands is read only while it is true.
/// </summary>
internal sealed class UnitTransform : Transform
{
    internal UnitGrid? Grid { get; private set; }
    internal int Slot { get; private set; } = -1;

    internal void Track(UnitGrid grid, int slot)
    {
        Grid = grid;
        Slot = slot;
    }

    internal void Untrack()
    {
        Grid = null;
        Slot = -1;
    }

    protected override void OnWorldChanged() => Grid?.Invalidate(Slot);
}
