namespace Snowpack.Platform;

/// <summary>Which per-frame hook a <see cref="PhaseList"/> calls; a component keeps its place in each.</summary>
internal enum PhaseKind
{
    Update,
    Fixed,
    Late,
}

/// <summary>
/// The components that override one per-frame hook, in the order they were added, with beside
/// each whether it runs now (<see cref="Component.Runs"/>, kept in step by the component). The
/// frame loop reads the flags, packed together, and touches only the components that run: a
/// level's hidden panels and idle props cost it a byte each, not a trip to the object.
/// </summary>
internal sealed class PhaseList(PhaseKind kind)
{
    private Component?[] _items = new Component?[64];
    private bool[] _runs = new bool[64];
    private int _count;

    public int Count => _count;

    /// <summary>Whether the entry at <paramref name="i"/> (below <see cref="Count"/>) is there and runs now.</summary>
    public bool RunsAt(int i) => _runs[i];

    public Component At(int i) => _items[i]!;

    public void Add(Component c)
    {
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _count * 2);
            Array.Resize(ref _runs, _count * 2);
        }
        _items[_count] = c;
        _runs[_count] = c.Runs;
        c.SetSlot(kind, _count);
        _count++;
    }

    /// <summary>Leaves a gap where <paramref name="c"/> was; <see cref="Compact"/> closes it.</summary>
    public void Remove(Component c)
    {
        var slot = c.SlotIn(kind);
        if (slot < 0)
        {
            return;
        }
        _items[slot] = null;
        _runs[slot] = false;
        c.SetSlot(kind, -1);
    }

    public void SetRuns(int slot, bool runs) => _runs[slot] = runs;

    /// <summary>Closes the gaps, keeping the order.</summary>
    public void Compact()
    {
        var to = 0;
        for (var from = 0; from < _count; from++)
        {
            var c = _items[from];
            if (c is null)
            {
                continue;
            }
            if (to != from)
            {
                _items[to] = c;
                _runs[to] = _runs[from];
                c.SetSlot(kind, to);
            }
            to++;
        }
        Array.Clear(_items, to, _count - to);
        Array.Clear(_runs, to, _count - to);
        _count = to;
    }
}
