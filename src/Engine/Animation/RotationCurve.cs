/*
 * Turns timed rotation keys into a rotation for any time. The constructor copies, sorts and
 * normalizes the keys once; Evaluate then depends on that order for its binary search and on unit
 * length for its slerp.
 */
using System.Numerics;

namespace Vaultbreak.Engine.Animation;

public readonly record struct RotationKey(float Time, Quaternion Value, KeyInterpolation Interpolation = KeyInterpolation.Linear);

/// <summary>Keyed rotations, interpolated along the short arc (smooth keys ease in and out).</summary>
public sealed class RotationCurve
{
    private readonly RotationKey[] _keys;

    public RotationCurve(params RotationKey[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        _keys = (RotationKey[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
        for (int i = 0; i < _keys.Length; i++)
            _keys[i] = _keys[i] with { Value = Quaternion.Normalize(_keys[i].Value) };
        IsConstant = true;
        // Compares components exactly, so q and -q count as different although they rotate alike.
        foreach (var k in _keys) IsConstant &= k.Value == _keys[0].Value;
    }

    /// <summary>Every key holds the same rotation: the curve is that rotation at any time.</summary>
    public bool IsConstant { get; }

    public IReadOnlyList<RotationKey> Keys => _keys;
    public float EndTime => _keys[^1].Time;

    public Quaternion Evaluate(float time)
    {
        var keys = _keys;
        // Times outside the keys clamp to the end values, which also sets up the search bounds
        // below.
        if (IsConstant || time <= keys[0].Time) return keys[0].Value;
        int last = keys.Length - 1;
        if (time >= keys[last].Time) return keys[last].Value;
        int lo = 0, hi = last;
        // Keeps keys[lo].Time <= time < keys[hi].Time; with keys at 0, 1, 2, 3 and time 1.5 it
        // ends on 1 and 2.
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        ref readonly var a = ref keys[lo];
        ref readonly var b = ref keys[hi];
        float span = b.Time - a.Time;
        // The earlier key's mode governs the whole segment.
        if (span <= 0f || a.Interpolation == KeyInterpolation.Constant) return span <= 0f ? b.Value : a.Value;
        float t = (time - a.Time) / span;
        // Zero slope at both ends: 0.25 becomes 0.15625, 0.5 stays.
        if (a.Interpolation == KeyInterpolation.Smooth) t = t * t * (3f - 2f * t);
        return Quaternion.Slerp(a.Value, b.Value, t);
    }
}
