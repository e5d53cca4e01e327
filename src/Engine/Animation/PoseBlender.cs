using System.Numerics;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Engine.Animation;

/// <summary>
/// The bound properties of one player and their per-frame blend. Each property is a channel with the
/// value it had when first bound (the bind pose). A frame adds layers from the highest down: a layer
/// takes its share of the weight still left on each channel it drives, lower layers share the rest,
/// and whatever weight no layer claimed falls back to the bind pose. Channels that nothing drove this
/// frame are not written, so game code keeps control of them.
/// <para>
/// A bone whose every curve in the blend is constant holds still: once written, a frame with the same
/// blend (see <see cref="ClipMixer"/>) leaves it alone instead of sampling, blending and comparing it
/// again, unless something else has moved it since.
/// </para>
/// </summary>
internal sealed class PoseBlender
{
    private enum Kind : byte { Transform, Color, Member, Floats }

    private struct FloatChannel
    {
        public Kind Kind;
        public byte Part;
        public int Target;
        public float Base, Sum, Remaining, LayerSum, LayerWeight;
        public int LayerStamp, FrameStamp;
    }

    private struct RotationChannel
    {
        public int Target;
        public Quaternion Base;
        public Vector4 Sum, LayerSum;
        public float Remaining, LayerWeight;
        public int LayerStamp, FrameStamp;
    }

    private sealed class TransformTarget
    {
        public required Transform T;
        public Vector3 Pos, Euler, Scale;
        public Quaternion Rot;
        public int Mask;
        public int Stamp;
        // The angles last turned into a rotation and the rotation that gave: a bone a clip holds
        // still is not written again (no sines, no dirty hierarchy) while nobody else turned it.
        public Vector3 LastEuler = new(float.NaN);
        public Quaternion LastRotation;
        // The last full frame in which a curve that changes over its clip drove this bone, and whether the
        // bone holds still in the blend of that frame.
        public int MovingStamp = -1;
        public bool Held;
    }

    private sealed class ColorTarget
    {
        public required Component Owner;
        public required IColorTarget Target;
        public Color Value;
        public int Mask;
        public int Stamp;
    }

    private sealed class MemberTarget
    {
        public required Component Owner;
        public FloatAccessor? Accessor;
        public IAnimatableFloats? Floats;
        public int Index;
    }

    private const int RotationBit = 1 << 9;

    private FloatChannel[] _floats;
    private RotationChannel[] _rotations;
    private int _floatCount, _rotationCount;
    private readonly List<TransformTarget> _transforms;
    private readonly List<ColorTarget> _colors = new();
    private readonly List<MemberTarget> _members = new();
    // What each curve path was bound to: per path one slot for each transform and colour property and
    // one for its rotation (Unbound until asked). A table keyed by the whole curve grew entry by entry
    // and was most of what binding a figure allocated.
    private const int PathSlotCount = (int)AnimatedProperty.Member + 1, RotationPart = (int)AnimatedProperty.Member, Unbound = int.MinValue;
    private readonly Dictionary<string, int> _pathIndex;
    private int[] _pathSlots;
    private Dictionary<(string path, string? member, string? type), int>? _memberKeys;
    private readonly Dictionary<Transform, int> _transformIndex;
    private readonly Dictionary<Component, int> _colorIndex = new();

    private int[] _frameFloats, _layerFloats;
    private int[] _frameRotations, _layerRotations;
    private int _frameFloatCount, _layerFloatCount, _frameRotationCount, _layerRotationCount;
    private int[] _touchedTransforms, _touchedColors = new int[4];
    private int _touchedTransformCount, _touchedColorCount;
    private int _frame, _layer;
    // The bones holding still since the last full frame, with their own change counts after it was written.
    private Transform[] _heldTransforms;
    private long[] _heldChanges;
    private int _heldCount;

    public int ChannelCount => _floatCount + _rotationCount;

    public PoseBlender() : this(null) { }

    /// <summary>
    /// A blender with room for what an earlier blender of the same clips bound (a figure copied from
    /// the same template): its tables are made once at their size instead of grown as it binds.
    /// Only capacities: binding itself is the same.
    /// </summary>
    public PoseBlender(BindingSizes? sizes)
    {
        int floats = Math.Max(sizes?.Floats ?? 0, 16), rotations = Math.Max(sizes?.Rotations ?? 0, 4);
        int bones = Math.Max(sizes?.Transforms ?? 0, 8), paths = sizes?.Paths ?? 0;
        _floats = new FloatChannel[floats];
        _frameFloats = new int[floats];
        _layerFloats = new int[floats];
        _rotations = new RotationChannel[rotations];
        _frameRotations = new int[rotations];
        _layerRotations = new int[rotations];
        _transforms = new List<TransformTarget>(bones);
        _transformIndex = new Dictionary<Transform, int>(bones);
        _touchedTransforms = new int[bones];
        _heldTransforms = new Transform[bones];
        _heldChanges = new long[bones];
        _pathIndex = new Dictionary<string, int>(paths, StringComparer.Ordinal);
        _pathSlots = new int[paths * PathSlotCount];
        Array.Fill(_pathSlots, Unbound);
    }

    /// <summary>Notes what this blender bound, for the next blender of the same clips.</summary>
    public void RecordSizes(BindingSizes sizes)
    {
        sizes.Floats = Math.Max(sizes.Floats, _floatCount);
        sizes.Rotations = Math.Max(sizes.Rotations, _rotationCount);
        sizes.Transforms = Math.Max(sizes.Transforms, _transforms.Count);
        sizes.Paths = Math.Max(sizes.Paths, _pathIndex.Count);
    }

    // ---- Binding ---------------------------------------------------------------------------

    /// <summary>Resolves the clip's curves under <paramref name="root"/>; -1 marks a curve with no target.</summary>
    public void Bind(SceneObject root, AnimationClip clip, out int[] floatSlots, out int[] rotationSlots)
    {
        var curves = clip.CurveArray;
        floatSlots = curves.Length == 0 ? Array.Empty<int>() : new int[curves.Length];
        for (int i = 0; i < curves.Length; i++) floatSlots[i] = BindFloat(root, curves[i]);
        var rots = clip.RotationArray;
        rotationSlots = rots.Length == 0 ? Array.Empty<int>() : new int[rots.Length];
        for (int i = 0; i < rots.Length; i++) rotationSlots[i] = BindRotation(root, rots[i].Path);
    }

    private static Transform? Resolve(SceneObject root, string path) =>
        path.Length == 0 ? root.Transform : root.Transform.Find(path);

    // The row of a path in the slot table, added (all Unbound) on first sight.
    private int PathRow(string path)
    {
        if (_pathIndex.TryGetValue(path, out int row)) return row;
        row = _pathIndex.Count;
        _pathIndex.Add(path, row);
        int need = (row + 1) * PathSlotCount;
        if (_pathSlots.Length < need)
        {
            int old = _pathSlots.Length;
            Array.Resize(ref _pathSlots, Math.Max(need, old * 2));
            Array.Fill(_pathSlots, Unbound, old, _pathSlots.Length - old);
        }
        return row;
    }

    private int BindFloat(SceneObject root, ClipCurve curve)
    {
        int cell = -1;
        (string, string?, string?) memberKey = default;
        int slot;
        if (curve.Property == AnimatedProperty.Member)
        {
            memberKey = (curve.Path, curve.Member, curve.ComponentType);
            _memberKeys ??= new();
            if (_memberKeys.TryGetValue(memberKey, out slot)) return slot;
        }
        else
        {
            cell = PathRow(curve.Path) * PathSlotCount + (int)curve.Property;
            if (_pathSlots[cell] != Unbound) return _pathSlots[cell];
        }
        slot = -1;
        var t = Resolve(root, curve.Path);
        if (t != null)
        {
            var p = curve.Property;
            if (p <= AnimatedProperty.ScaleZ)
            {
                int ti = TransformIndex(t);
                int part = p - AnimatedProperty.PositionX;
                slot = AddFloat(Kind.Transform, (byte)part, ti, ReadTransformPart(t, part));
            }
            else if (p <= AnimatedProperty.ColorA)
            {
                var comps = t.Object.Components;
                for (int i = 0; i < comps.Count && slot < 0; i++)
                {
                    if (comps[i] is not IColorTarget target) continue;
                    if (!_colorIndex.TryGetValue(comps[i], out int ci))
                    {
                        ci = _colors.Count;
                        _colors.Add(new ColorTarget { Owner = comps[i], Target = target });
                        _colorIndex[comps[i]] = ci;
                    }
                    int part = p - AnimatedProperty.ColorR;
                    slot = AddFloat(Kind.Color, (byte)part, ci, ColorPart(target.AnimatedColor, part));
                }
            }
            else slot = BindMember(t.Object, curve);
        }
        if (cell >= 0) _pathSlots[cell] = slot;
        else _memberKeys![memberKey] = slot;
        return slot;
    }

    private int BindMember(SceneObject o, ClipCurve curve)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!MemberAccessors.TypeMatches(c.GetType(), curve.ComponentType)) continue;
            if (c is IAnimatableFloats floats)
            {
                int index = floats.FindAnimatedFloat(curve.Member!);
                if (index >= 0)
                {
                    _members.Add(new MemberTarget { Owner = c, Floats = floats, Index = index });
                    return AddFloat(Kind.Floats, 0, _members.Count - 1, floats.GetAnimatedFloat(index));
                }
            }
            var acc = MemberAccessors.Find(c.GetType(), curve.Member!);
            if (acc != null)
            {
                _members.Add(new MemberTarget { Owner = c, Accessor = acc });
                return AddFloat(Kind.Member, 0, _members.Count - 1, acc.Get(c));
            }
        }
        return -1;
    }

    private int BindRotation(SceneObject root, string path)
    {
        int cell = PathRow(path) * PathSlotCount + RotationPart;
        int slot = _pathSlots[cell];
        if (slot != Unbound) return slot;
        slot = -1;
        var t = Resolve(root, path);
        if (t != null)
        {
            if (_rotationCount == _rotations.Length) Array.Resize(ref _rotations, _rotationCount * 2);
            slot = _rotationCount++;
            _rotations[slot] = new RotationChannel { Target = TransformIndex(t), Base = t.LocalRotation, FrameStamp = -1, LayerStamp = -1 };
            GrowTo(ref _frameRotations, _rotationCount);
            GrowTo(ref _layerRotations, _rotationCount);
        }
        _pathSlots[cell] = slot;
        return slot;
    }

    private int TransformIndex(Transform t)
    {
        if (_transformIndex.TryGetValue(t, out int i)) return i;
        i = _transforms.Count;
        _transforms.Add(new TransformTarget { T = t, Stamp = -1 });
        _transformIndex[t] = i;
        GrowTo(ref _touchedTransforms, _transforms.Count);
        if (_heldTransforms.Length < _transforms.Count)
        {
            Array.Resize(ref _heldTransforms, _transforms.Count * 2);
            Array.Resize(ref _heldChanges, _transforms.Count * 2);
        }
        return i;
    }

    private int AddFloat(Kind kind, byte part, int target, float baseValue)
    {
        if (_floatCount == _floats.Length) Array.Resize(ref _floats, _floatCount * 2);
        int slot = _floatCount++;
        _floats[slot] = new FloatChannel { Kind = kind, Part = part, Target = target, Base = baseValue, FrameStamp = -1, LayerStamp = -1 };
        GrowTo(ref _frameFloats, _floatCount);
        GrowTo(ref _layerFloats, _floatCount);
        if (kind == Kind.Color) GrowTo(ref _touchedColors, _colors.Count);
        return slot;
    }

    private static void GrowTo(ref int[] array, int count)
    {
        if (array.Length < count) Array.Resize(ref array, Math.Max(count, array.Length * 2));
    }

    private static float ReadTransformPart(Transform t, int part) => part switch
    {
        0 => t.LocalPosition.X, 1 => t.LocalPosition.Y, 2 => t.LocalPosition.Z,
        3 => t.LocalEulerAngles.X, 4 => t.LocalEulerAngles.Y, 5 => t.LocalEulerAngles.Z,
        6 => t.LocalScale.X, 7 => t.LocalScale.Y, _ => t.LocalScale.Z,
    };

    private static float ColorPart(Color c, int part) => part switch { 0 => c.R, 1 => c.G, 2 => c.B, _ => c.A };

    // ---- Bones that hold still --------------------------------------------------------------

    /// <summary>In a full frame: the float curve on <paramref name="slot"/> changes over its clip.</summary>
    public void MarkMoving(int slot)
    {
        ref var c = ref _floats[slot];
        if (c.Kind == Kind.Transform) _transforms[c.Target].MovingStamp = _frame;
    }

    /// <summary>In a full frame: the rotation curve on <paramref name="slot"/> changes over its clip.</summary>
    public void MarkMovingRotation(int slot) => _transforms[_rotations[slot].Target].MovingStamp = _frame;

    /// <summary>
    /// After a full frame's <see cref="Apply"/>: which of the bones it wrote hold still. Only a bone
    /// whose write gives the same result when repeated counts (all three angles or none, since one
    /// angle is merged through the bone's current rotation).
    /// </summary>
    public void SettleHeld()
    {
        _heldCount = 0;
        for (int i = 0; i < _touchedTransformCount; i++)
        {
            var t = _transforms[_touchedTransforms[i]];
            int euler = (t.Mask >> 3) & 7;
            t.Held = t.MovingStamp != _frame && (euler == 0 || euler == 7) && !t.T.Object.IsDestroyed;
            if (!t.Held) continue;
            _heldTransforms[_heldCount] = t.T;
            _heldChanges[_heldCount++] = t.T.LocalChanges;
        }
    }

    /// <summary>Whether the float curve on <paramref name="slot"/> drives a bone that holds still (asked after <see cref="SettleHeld"/>).</summary>
    public bool IsHeld(int slot)
    {
        ref var c = ref _floats[slot];
        return c.Kind == Kind.Transform && IsHeldTarget(c.Target);
    }

    public bool IsHeldRotation(int slot) => IsHeldTarget(_rotations[slot].Target);

    private bool IsHeldTarget(int index)
    {
        var t = _transforms[index];
        return t.Stamp == _frame && t.Held;
    }

    /// <summary>Whether every bone holding still is as the last full frame left it (nothing else moved it).</summary>
    public bool HeldUntouched()
    {
        for (int i = 0; i < _heldCount; i++)
            if (_heldTransforms[i].LocalChanges != _heldChanges[i]) return false;
        return true;
    }

    // ---- Blending --------------------------------------------------------------------------

    public void BeginFrame()
    {
        _frame++;
        _frameFloatCount = _frameRotationCount = 0;
    }

    public void BeginLayer()
    {
        _layer++;
        _layerFloatCount = _layerRotationCount = 0;
    }

    public void Add(int slot, float value, float weight)
    {
        ref var c = ref _floats[slot];
        if (c.FrameStamp != _frame)
        {
            c.FrameStamp = _frame;
            c.Sum = 0f;
            c.Remaining = 1f;
            _frameFloats[_frameFloatCount++] = slot;
        }
        if (c.LayerStamp != _layer)
        {
            c.LayerStamp = _layer;
            c.LayerSum = 0f;
            c.LayerWeight = 0f;
            _layerFloats[_layerFloatCount++] = slot;
        }
        c.LayerSum += value * weight;
        c.LayerWeight += weight;
    }

    public void AddRotation(int slot, Quaternion value, float weight)
    {
        ref var c = ref _rotations[slot];
        if (c.FrameStamp != _frame)
        {
            c.FrameStamp = _frame;
            c.Sum = Vector4.Zero;
            c.Remaining = 1f;
            _frameRotations[_frameRotationCount++] = slot;
        }
        if (c.LayerStamp != _layer)
        {
            c.LayerStamp = _layer;
            c.LayerSum = Vector4.Zero;
            c.LayerWeight = 0f;
            _layerRotations[_layerRotationCount++] = slot;
        }
        // q and -q are the same rotation; keep all contributions on the bind pose's side so they add up.
        if (Quaternion.Dot(value, c.Base) < 0f) value = Quaternion.Negate(value);
        c.LayerSum += new Vector4(value.X, value.Y, value.Z, value.W) * weight;
        c.LayerWeight += weight;
    }

    /// <summary>Folds the layer into the frame: it takes its weight out of what is left on each channel.</summary>
    public void EndLayer()
    {
        for (int i = 0; i < _layerFloatCount; i++)
        {
            ref var c = ref _floats[_layerFloats[i]];
            float w = c.LayerWeight > 1f ? 1f : c.LayerWeight;
            float scale = c.LayerWeight > 1f ? 1f / c.LayerWeight : 1f;
            c.Sum += c.Remaining * c.LayerSum * scale;
            c.Remaining *= 1f - w;
        }
        for (int i = 0; i < _layerRotationCount; i++)
        {
            ref var c = ref _rotations[_layerRotations[i]];
            float w = c.LayerWeight > 1f ? 1f : c.LayerWeight;
            float scale = c.LayerWeight > 1f ? 1f / c.LayerWeight : 1f;
            c.Sum += c.LayerSum * (c.Remaining * scale);
            c.Remaining *= 1f - w;
        }
        _layerFloatCount = _layerRotationCount = 0;
    }

    /// <summary>Writes every channel driven this frame to its target.</summary>
    public void Apply()
    {
        _touchedTransformCount = _touchedColorCount = 0;
        for (int i = 0; i < _frameFloatCount; i++)
        {
            ref var c = ref _floats[_frameFloats[i]];
            float v = c.Sum + c.Remaining * c.Base;
            switch (c.Kind)
            {
                case Kind.Transform:
                {
                    var t = TouchTransform(c.Target);
                    t.Mask |= 1 << c.Part;
                    if (c.Part < 3) SetPart(ref t.Pos, c.Part, v);
                    else if (c.Part < 6) SetPart(ref t.Euler, c.Part - 3, v);
                    else SetPart(ref t.Scale, c.Part - 6, v);
                    break;
                }
                case Kind.Color:
                {
                    var t = _colors[c.Target];
                    if (t.Stamp != _frame)
                    {
                        t.Stamp = _frame;
                        t.Mask = 0;
                        _touchedColors[_touchedColorCount++] = c.Target;
                    }
                    t.Mask |= 1 << c.Part;
                    t.Value = c.Part switch
                    {
                        0 => t.Value with { R = v }, 1 => t.Value with { G = v }, 2 => t.Value with { B = v }, _ => t.Value with { A = v },
                    };
                    break;
                }
                case Kind.Member:
                {
                    var m = _members[c.Target];
                    if (!m.Owner.IsDestroyed) m.Accessor!.Set(m.Owner, v);
                    break;
                }
                default:
                {
                    var m = _members[c.Target];
                    if (!m.Owner.IsDestroyed) m.Floats!.SetAnimatedFloat(m.Index, v);
                    break;
                }
            }
        }
        for (int i = 0; i < _frameRotationCount; i++)
        {
            ref var c = ref _rotations[_frameRotations[i]];
            var s = c.Sum + new Vector4(c.Base.X, c.Base.Y, c.Base.Z, c.Base.W) * c.Remaining;
            var t = TouchTransform(c.Target);
            t.Mask |= RotationBit;
            t.Rot = s.LengthSquared() > 1e-12f ? Quaternion.Normalize(new Quaternion(s.X, s.Y, s.Z, s.W)) : c.Base;
        }
        for (int i = 0; i < _touchedTransformCount; i++) WriteTransform(_transforms[_touchedTransforms[i]]);
        for (int i = 0; i < _touchedColorCount; i++)
        {
            var t = _colors[_touchedColors[i]];
            if (t.Owner.IsDestroyed) continue;
            if (t.Mask != 0xF)
            {
                var cur = t.Target.AnimatedColor;
                t.Value = new Color((t.Mask & 1) != 0 ? t.Value.R : cur.R, (t.Mask & 2) != 0 ? t.Value.G : cur.G,
                    (t.Mask & 4) != 0 ? t.Value.B : cur.B, (t.Mask & 8) != 0 ? t.Value.A : cur.A);
            }
            t.Target.AnimatedColor = t.Value;
        }
    }

    private TransformTarget TouchTransform(int index)
    {
        var t = _transforms[index];
        if (t.Stamp != _frame)
        {
            t.Stamp = _frame;
            t.Mask = 0;
            _touchedTransforms[_touchedTransformCount++] = index;
        }
        return t;
    }

    private static void SetPart(ref Vector3 v, int part, float value)
    {
        if (part == 0) v.X = value; else if (part == 1) v.Y = value; else v.Z = value;
    }

    private static Vector3 Merge(Vector3 animated, Vector3 current, int bits) => new(
        (bits & 1) != 0 ? animated.X : current.X, (bits & 2) != 0 ? animated.Y : current.Y, (bits & 4) != 0 ? animated.Z : current.Z);

    private static void WriteTransform(TransformTarget t)
    {
        var tr = t.T;
        if (tr.Object.IsDestroyed) return;
        int pos = t.Mask & 7, euler = (t.Mask >> 3) & 7, scale = (t.Mask >> 6) & 7;
        if (pos == 7) { if (tr.LocalPosition != t.Pos) tr.LocalPosition = t.Pos; }
        else if (pos != 0) tr.LocalPosition = Merge(t.Pos, tr.LocalPosition, pos);
        // Euler curves win over rotation curves on the same object: mixing the two on one bone is not supported.
        if (euler == 7)
        {
            if (t.Euler != t.LastEuler || tr.LocalRotation != t.LastRotation)
            {
                tr.LocalRotation = MathX.Euler(t.Euler);
                t.LastEuler = t.Euler;
                t.LastRotation = tr.LocalRotation;
            }
        }
        else if (euler != 0) tr.LocalRotation = MathX.Euler(Merge(t.Euler, tr.LocalEulerAngles, euler));
        else if ((t.Mask & RotationBit) != 0) tr.LocalRotation = t.Rot;
        if (scale != 0) tr.LocalScale = scale == 7 ? t.Scale : Merge(t.Scale, tr.LocalScale, scale);
    }
}

/// <summary>
/// How much the blenders of one set of clips bound (channels, bones, paths), shared by a template's
/// player and every copy of it, so that each copy makes its tables at their size once.
/// </summary>
internal sealed class BindingSizes
{
    public int Floats, Rotations, Transforms, Paths;
}
