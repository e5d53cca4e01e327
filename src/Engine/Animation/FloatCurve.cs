namespace Vaultbreak.Engine.Animation;

/// <summary>How a curve moves from one key to the next.</summary>
public enum KeyInterpolation : byte
{
    /// <summary>Cubic Hermite through the key tangents.</summary>
    Smooth,
    Linear,
    /// <summary>Hold the key's value until the next key.</summary>
    Constant,
}

/// <summary>One key of a float curve. The interpolation applies to the span that starts at this key.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f,
    KeyInterpolation Interpolation = KeyInterpolation.Smooth);

/// <summary>A keyframed float over time; holds the first and last values outside its keys.</summary>
public sealed class FloatCurve
{
    private readonly Keyframe[] _keys;

    public FloatCurve(params Keyframe[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        _keys = (Keyframe[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
        IsConstant = true;
        foreach (var k in _keys)
            IsConstant &= k.Value == _keys[0].Value && (k.Interpolation != KeyInterpolation.Smooth || (k.InTangent == 0f && k.OutTangent == 0f));
    }

    /// <summary>
    /// Every key holds the same value with flat tangents: the curve is that value at any time, and a
    /// crowd's many held channels cost a read instead of a search and a blend.
    /// </summary>
    public bool IsConstant { get; }

    public IReadOnlyList<Keyframe> Keys => _keys;
    public float StartTime => _keys[0].Time;
    public float EndTime => _keys[^1].Time;

    /// <summary>
    /// Builds a curve whose smooth keys get tangents from their neighbours (flat at the ends), so
    /// authored values are passed through without overshooting at the first and last key.
    /// </summary>
    public static FloatCurve FromPoints(KeyInterpolation interpolation, params (float time, float value)[] points)
    {
        var keys = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            float slope = 0f;
            if (interpolation == KeyInterpolation.Smooth && i > 0 && i < points.Length - 1)
            {
                float dt = points[i + 1].time - points[i - 1].time;
                if (dt > 0f) slope = (points[i + 1].value - points[i - 1].value) / dt;
            }
            keys[i] = new Keyframe(points[i].time, points[i].value, slope, slope, interpolation);
        }
        return new FloatCurve(keys);
    }

    public static FloatCurve Constant(float value) => new(new Keyframe(0f, value, 0f, 0f, KeyInterpolation.Constant));

    public float Evaluate(float time)
    {
        var keys = _keys;
        if (IsConstant || time <= keys[0].Time) return keys[0].Value;
        int last = keys.Length - 1;
        if (time >= keys[last].Time) return keys[last].Value;

        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        ref readonly var a = ref keys[lo];
        ref readonly var b = ref keys[hi];
        float span = b.Time - a.Time;
        if (span <= 0f) return b.Value;
        float t = (time - a.Time) / span;
        switch (a.Interpolation)
        {
            case KeyInterpolation.Constant:
                return a.Value;
            case KeyInterpolation.Linear:
                return a.Value + (b.Value - a.Value) * t;
            default:
                float t2 = t * t, t3 = t2 * t;
                float h00 = 2f * t3 - 3f * t2 + 1f;
                float h10 = t3 - 2f * t2 + t;
                float h01 = -2f * t3 + 3f * t2;
                float h11 = t3 - t2;
                return h00 * a.Value + h10 * span * a.OutTangent + h01 * b.Value + h11 * span * b.InTangent;
        }
    }
}
