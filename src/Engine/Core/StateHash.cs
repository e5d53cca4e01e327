using System.Numerics;
using Vaultbreak.Engine.Physics;

namespace Vaultbreak.Engine.Core;

/// <summary>
/// A component that adds its own play state (hit points, ammo, what it is doing) to the run's state hash.
/// </summary>
public interface IHashedState
{
    /// <summary>
    /// Non-null makes this component's object, with everything under it, a named part of the hash:
    /// "guard" gives "guard 1", "guard 2"... in scene order, so a divergence can say whose state differs.
    /// </summary>
    string? StatePart => null;

    /// <summary>Adds the values that decide play; called with the part the component belongs to.</summary>
    void AddState(StateFields fields);
}

/// <summary>Where a component writes its values: each goes into a named field of its part.</summary>
public sealed class StateFields
{
    internal StateHash.Part Current = null!;

    public void Add(string field, float value) => Current.Mix(field, BitConverter.SingleToUInt32Bits(value));
    public void Add(string field, int value) => Current.Mix(field, (uint)value);
    public void Add(string field, bool value) => Current.Mix(field, value ? 1u : 0u);
    public void Add(string field, Vector3 value)
    {
        Current.Mix(field, BitConverter.SingleToUInt32Bits(value.X));
        Current.Mix(field, BitConverter.SingleToUInt32Bits(value.Y));
        Current.Mix(field, BitConverter.SingleToUInt32Bits(value.Z));
    }
}

/// <summary>
/// A hash of everything that decides how a run goes on: the clock, the random state, the routines and
/// delayed calls, and every active scene object's transform, rigid body and navigation agent, plus what
/// the game's components add through <see cref="IHashedState"/>. Values enter as raw bit patterns in
/// scene order, so two runs agree exactly or not at all. Beside the total it keeps one hash per part and
/// field ("guard 4" / "position"), which is what a replay names when it diverges. Inactive objects count
/// only as inactive: nothing under them runs. Reused from frame to frame; computing allocates nothing
/// once the parts have been seen.
/// </summary>
public sealed class StateHash
{
    public const string World = "world";

    /// <summary>One named part: its fields' hashes in the order they were first written.</summary>
    internal sealed class Part
    {
        public string Label = "";
        public readonly List<string> FieldNames = new();
        public readonly List<ulong> FieldHashes = new();
        public int Used;

        public void Reset() { Used = 0; }

        public void Mix(string field, uint value)
        {
            int i = IndexOf(field);
            FieldHashes[i] = Step(FieldHashes[i], value);
        }

        private int IndexOf(string field)
        {
            for (int i = 0; i < Used; i++)
                if (ReferenceEquals(FieldNames[i], field) || FieldNames[i] == field) return i;
            if (Used == FieldNames.Count) { FieldNames.Add(field); FieldHashes.Add(0); }
            FieldNames[Used] = field;
            FieldHashes[Used] = Seed;
            return Used++;
        }
    }

    private const ulong Seed = 0xCBF29CE484222325UL;

    private readonly List<Part> _parts = new();
    private int _partCount;
    private readonly Dictionary<string, int> _kindCounts = new(StringComparer.Ordinal);
    private readonly Dictionary<(string, int), string> _labels = new();
    private readonly StateFields _fields = new();

    /// <summary>The hash of every part and field together.</summary>
    public ulong Total { get; private set; }

    /// <summary>How many (part, field) entries the last computation made.</summary>
    public int EntryCount { get; private set; }

    /// <summary>The entries in a fixed order: parts in scene order (the world first), fields as written.</summary>
    public IEnumerable<(string Part, string Field, ulong Hash)> Entries
    {
        get
        {
            for (int p = 0; p < _partCount; p++)
                for (int f = 0; f < _parts[p].Used; f++)
                    yield return (_parts[p].Label, _parts[p].FieldNames[f], _parts[p].FieldHashes[f]);
        }
    }

    /// <summary>Fills <paramref name="into"/> with the entries (reused lists keep it allocation-free).</summary>
    public void CopyEntries(List<string> parts, List<string> fields, List<ulong> hashes)
    {
        parts.Clear(); fields.Clear(); hashes.Clear();
        for (int p = 0; p < _partCount; p++)
            for (int f = 0; f < _parts[p].Used; f++)
            {
                parts.Add(_parts[p].Label);
                fields.Add(_parts[p].FieldNames[f]);
                hashes.Add(_parts[p].FieldHashes[f]);
            }
    }

    public ulong Compute(Runtime runtime)
    {
        _partCount = 0;
        _kindCounts.Clear();
        _rootParts.Clear();
        var world = NextPart(World);
        var clock = runtime.Clock;
        MixDouble(world, "clock", clock.GameTimeExact);
        MixDouble(world, "clock", clock.RealTimeExact);
        world.Mix("clock", (uint)clock.FrameCount);
        world.Mix("clock", BitConverter.SingleToUInt32Bits(clock.TimeScale));
        world.Mix("clock", BitConverter.SingleToUInt32Bits(clock.PhysicsStep));
        var (s0, s1, s2, s3) = runtime.Random.State;
        world.Mix("random", s0); world.Mix("random", s1); world.Mix("random", s2); world.Mix("random", s3);

        if (runtime.Scene is { } scene)
        {
            world.Mix("scene", (uint)scene.BuildIndex);
            scene.Routines.AddToHash(world, "routines");
            scene.Calls.AddToHash(world, "delayed calls");
            // Each top-level object is in a part named by its name ("Camera Root"), unless a component
            // names it (the player, a guard).
            var roots = scene.Roots;
            for (int i = 0; i < roots.Count; i++) Visit(roots[i], null);
        }

        ulong total = Seed;
        int entries = 0;
        for (int p = 0; p < _partCount; p++)
        {
            var part = _parts[p];
            total = Step(total, TextHash(part.Label));
            for (int f = 0; f < part.Used; f++)
            {
                total = Step(total, TextHash(part.FieldNames[f]));
                total = Step(total, (uint)part.FieldHashes[f]);
                total = Step(total, (uint)(part.FieldHashes[f] >> 32));
                entries++;
            }
        }
        EntryCount = entries;
        return Total = total;
    }

    private void Visit(SceneObject o, Part? within)
    {
        var components = o.Components;
        bool root = false;
        var part = within;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IHashedState { StatePart: { } kind })
            {
                part = NextPart(LabelFor(kind));
                root = true;
                break;
            }
        part ??= RootPart(o.Name);
        var t = o.Transform;
        string where = root ? "position" : "objects";
        part.Mix(where, o.ActiveSelf ? 1u : 0u);
        if (!o.ActiveSelf) return;
        MixVector(part, where, t.LocalPosition);
        var q = t.LocalRotation;
        string turn = root ? "rotation" : "objects";
        part.Mix(turn, BitConverter.SingleToUInt32Bits(q.X)); part.Mix(turn, BitConverter.SingleToUInt32Bits(q.Y));
        part.Mix(turn, BitConverter.SingleToUInt32Bits(q.Z)); part.Mix(turn, BitConverter.SingleToUInt32Bits(q.W));
        MixVector(part, "objects", t.LocalScale);

        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            part.Mix("objects", c.Enabled ? 1u : 0u);
            switch (c)
            {
                case RigidBody body:
                    MixVector(part, "velocity", body.Velocity);
                    MixVector(part, "velocity", body.AngularVelocity);
                    break;
                case Navigation.NavAgent agent:
                    MixVector(part, "navigation", agent.Velocity);
                    MixVector(part, "navigation", agent.Destination);
                    part.Mix("navigation", agent.IsStopped ? 1u : 0u);
                    break;
            }
            if (c is IHashedState hashed)
            {
                _fields.Current = part;
                hashed.AddState(_fields);
            }
        }
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i).Object, part);
    }

    private Part NextPart(string label)
    {
        if (_partCount == _parts.Count) _parts.Add(new Part());
        var p = _parts[_partCount++];
        p.Reset();
        p.Label = label;
        return p;
    }

    // Top-level objects of one name share a part: a level's many "Wall" pieces are one entry, not hundreds.
    private Part RootPart(string name)
    {
        if (_rootParts.TryGetValue(name, out int index)) return _parts[index];
        _rootParts[name] = _partCount;
        return NextPart(name);
    }

    private readonly Dictionary<string, int> _rootParts = new(StringComparer.Ordinal);

    private string LabelFor(string kind)
    {
        _kindCounts.TryGetValue(kind, out int n);
        _kindCounts[kind] = ++n;
        if (!_labels.TryGetValue((kind, n), out var label)) _labels[(kind, n)] = label = $"{kind} {n}";
        return label;
    }

    private static void MixVector(Part part, string field, Vector3 v)
    {
        part.Mix(field, BitConverter.SingleToUInt32Bits(v.X));
        part.Mix(field, BitConverter.SingleToUInt32Bits(v.Y));
        part.Mix(field, BitConverter.SingleToUInt32Bits(v.Z));
    }

    internal static void MixDouble(Part part, string field, double d)
    {
        ulong bits = BitConverter.DoubleToUInt64Bits(d);
        part.Mix(field, (uint)bits);
        part.Mix(field, (uint)(bits >> 32));
    }

    internal static ulong Step(ulong h, uint value) =>
        BitOperations.RotateLeft((h ^ value) * 0x100000001B3UL, 29) * 0x9E3779B97F4A7C15UL;

    /// <summary>A text's hash that is the same in every process (string hash codes are not).</summary>
    internal static uint TextHash(string text)
    {
        uint h = 2166136261;
        foreach (char ch in text) h = (h ^ ch) * 16777619;
        return h;
    }
}
