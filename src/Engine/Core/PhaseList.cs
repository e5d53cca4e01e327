using System.Runtime.CompilerServices;

namespace Vaultbreak.Engine.Core;

/// <summary>Where a component sits in each phase's list (-1: not in it), one slot per phase.</summary>
[InlineArray(4)]
internal struct PhaseSlotSet
{
    private int _first;

    public static PhaseSlotSet None
    {
        get
        {
            var set = new PhaseSlotSet();
            ((Span<int>)set).Fill(-1);
            return set;
        }
    }
}

/// <summary>
/// Components registered for one per-frame phase, in registration order. Removal leaves a hole
/// (so iteration in progress is safe) and holes are squeezed out at the end of the frame.
/// </summary>
internal sealed class PhaseList
{
    private readonly Phase _phase;
    private Component?[] _items = new Component?[64];
    private int _count;
    private bool _holes;

    public PhaseList(Phase phase) => _phase = phase;

    public int Count => _count;
    public Component? this[int i] => _items[i];

    public void Add(Component c)
    {
        if (c.PhaseSlots[(int)_phase] >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        c.PhaseSlots[(int)_phase] = _count;
        _items[_count++] = c;
    }

    public void Remove(Component c)
    {
        int slot = c.PhaseSlots[(int)_phase];
        if (slot < 0) return;
        _items[slot] = null;
        c.PhaseSlots[(int)_phase] = -1;
        _holes = true;
    }

    public void Compact()
    {
        if (!_holes) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var c = _items[r];
            if (c == null) continue;
            c.PhaseSlots[(int)_phase] = w;
            _items[w++] = c;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = false;
    }

    public void Clear()
    {
        for (int i = 0; i < _count; i++) if (_items[i] is { } c) c.PhaseSlots[(int)_phase] = -1;
        Array.Clear(_items, 0, _count);
        _count = 0;
        _holes = false;
    }
}
