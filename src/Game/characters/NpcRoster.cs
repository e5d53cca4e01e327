using System.Collections;
using System.Numerics;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Game.npc;

namespace Vaultbreak.Game.characters;

/// <summary>
/// A registry's NPCs in the order they joined, with a grid of where they stand, so that "who is near"
/// (a target search, a shout to friends) reads only the NPCs near the asker instead of the whole crowd,
/// and still meets them in the order a walk down the list would.
/// </summary>
public sealed class NpcRoster : IReadOnlyList<AI>
{
    // About the span of a sight or a shout over a few cells; a crowd jammed round the player fills a few.
    private const float CellSize = 8f;

    private readonly List<AI> _npcs = new();
    private readonly List<PositionGrid<AI>.Entry> _entries = new();
    private readonly PositionGrid<AI> _grid = new(CellSize);
    // Lists lent to questions; a shout heard may ask another before the first is done.
    private readonly Stack<List<AI>> _spare = new();
    // How many entries each NPC has, and those of them now going to look somewhere.
    private readonly Dictionary<AI, int> _entriesOf = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<AI> _looking = new(ReferenceEqualityComparer.Instance);

    public int Count => _npcs.Count;
    public AI this[int index] => _npcs[index];

    public void Add(AI npc)
    {
        ArgumentNullException.ThrowIfNull(npc);
        _npcs.Add(npc);
        _entries.Add(_grid.Add(npc, npc.Transform));
        MakeRoom();
        _entriesOf[npc] = _entriesOf.GetValueOrDefault(npc) + 1;
        if (IsLooking(npc.State)) _looking.Add(npc);
    }

    /// <summary>Removes the first entry that is <paramref name="npc"/>; false if it is not there.</summary>
    public bool Remove(AI npc)
    {
        for (int i = 0; i < _npcs.Count; i++)
        {
            if (!ReferenceEquals(_npcs[i], npc)) continue;
            _grid.Remove(_entries[i]);
            _npcs.RemoveAt(i);
            _entries.RemoveAt(i);
            int left = _entriesOf[npc] - 1;
            if (left > 0) _entriesOf[npc] = left;
            else
            {
                _entriesOf.Remove(npc);
                _looking.Remove(npc);
            }
            return true;
        }
        return false;
    }

    public bool Contains(AI npc) => _entriesOf.ContainsKey(npc);

    /// <summary>The NPCs on the roster now investigating or searching round a spot, in no particular order.</summary>
    public HashSet<AI> Looking => _looking;

    /// <summary>Told by an NPC of every change of its state, to keep <see cref="Looking"/>.</summary>
    public void StateChanged(AI npc, NpcState next)
    {
        if (!_entriesOf.ContainsKey(npc)) return;
        if (IsLooking(next)) _looking.Add(npc);
        else _looking.Remove(npc);
    }

    private static bool IsLooking(NpcState s) => s is NpcState.Investigating or NpcState.SearchingNearby;

    /// <summary>
    /// A list (give it back with <see cref="Return"/>) of the NPCs within <paramref name="radius"/> of
    /// <paramref name="at"/> across the ground, and perhaps a few beyond, in roster order.
    /// </summary>
    public List<AI> Near(Vector3 at, float radius, bool inOrder = true)
    {
        var list = _spare.Count > 0 ? _spare.Pop() : new List<AI>(_room);
        _grid.Near(at, radius, list, inOrder);
        return list;
    }

    // The lists lent to questions have room for the whole roster, grown as NPCs join (a spawn, the level's
    // load) rather than when a crowd first bunches up round a shout. Two are kept: one question may ask another.
    private int _room;

    private void MakeRoom()
    {
        if (_npcs.Count <= _room) return;
        _room = Math.Max(16, _npcs.Count * 2);
        while (_spare.Count < 2) _spare.Push(new List<AI>(_room));
        foreach (var list in _spare) list.EnsureCapacity(_room);
    }

    public void Return(List<AI> list)
    {
        list.Clear();
        _spare.Push(list);
    }

    public List<AI>.Enumerator GetEnumerator() => _npcs.GetEnumerator();
    IEnumerator<AI> IEnumerable<AI>.GetEnumerator() => _npcs.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _npcs.GetEnumerator();
}
