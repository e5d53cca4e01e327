/*
 * Collects curves, rotation curves and events through chained calls, and Build turns them into an
 * AnimationClip. Vector and colour keys are split into one float curve per component, since
 * ClipCurve drives a single float. Key and event times pass through Seen, which tracks the latest
 * one as the fallback clip length.
 */
using System.Numerics;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Engine.Animation;

/// <summary>
/// Compact clip authoring for content code:
/// <c>ClipBuilder.Named("Fire").Length(0.2f).Linear().Position("Gun", (0f, a), (0.05f, b), (0.2f, a)).Build()</c>.
/// The interpolation set by <see cref="Smooth"/>, <see cref="Linear"/> or <see cref="Step"/> applies to the
/// curves added after it. Without <see cref="Length(float)"/> the clip ends at its last key or event.
/// </summary>
public sealed class ClipBuilder
{
    private readonly string _name;
    /// <summary>
    /// Null until Length is called, so an explicit length of 0 still counts as set.
    /// </summary>
    private float? _length;
    private WrapMode _wrap = WrapMode.Default;
    private KeyInterpolation _interpolation = KeyInterpolation.Smooth;
    private readonly List<ClipCurve> _curves = new();
    private readonly List<ClipRotationCurve> _rotations = new();
    private readonly List<ClipEvent> _events = new();
    /// <summary>
    /// Starts at 0, so negative times do not move it and a builder without keys or events yields a
    /// clip of length 0.
    /// </summary>
    private float _lastTime;

    private ClipBuilder(string name) => _name = name;

    public static ClipBuilder Named(string name) => new(name);

    public ClipBuilder Length(float seconds) { _length = seconds; return this; }
    public ClipBuilder Wrap(WrapMode mode) { _wrap = mode; return this; }
    public ClipBuilder Smooth() { _interpolation = KeyInterpolation.Smooth; return this; }
    public ClipBuilder Linear() { _interpolation = KeyInterpolation.Linear; return this; }
    public ClipBuilder Step() { _interpolation = KeyInterpolation.Constant; return this; }

    public ClipBuilder Float(string path, AnimatedProperty property, params (float time, float value)[] keys)
    {
        // A member curve needs a name, which this method has no parameter for.
        if (property == AnimatedProperty.Member) throw new ArgumentException("Use Member for component members.", nameof(property));
        return Add(new ClipCurve(path, property, Curve(keys)));
    }

    /// <summary>
    /// The keys of a ready-made curve do not go through Seen, so they do not extend the clip. Call
    /// Length when such a curve ends last.
    /// </summary>
    public ClipBuilder Curve(ClipCurve curve) => Add(curve);

    public ClipBuilder Position(string path, params (float time, Vector3 value)[] keys) =>
        Vector(path, AnimatedProperty.PositionX, keys);

    public ClipBuilder Euler(string path, params (float time, Vector3 degrees)[] keys) =>
        Vector(path, AnimatedProperty.EulerX, keys);

    public ClipBuilder Scale(string path, params (float time, Vector3 value)[] keys) =>
        Vector(path, AnimatedProperty.ScaleX, keys);

    public ClipBuilder Rotation(string path, params (float time, Quaternion value)[] keys)
    {
        var rk = new RotationKey[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            // The interpolation is stored in each key, so a later call to Linear or Step leaves
            // these keys as they are.
            rk[i] = new RotationKey(keys[i].time, keys[i].value, _interpolation);
            Seen(keys[i].time);
        }
        _rotations.Add(new ClipRotationCurve(path, new RotationCurve(rk)));
        return this;
    }

    public ClipBuilder Color(string path, params (float time, Color value)[] keys)
    {
        Add(new ClipCurve(path, AnimatedProperty.ColorR, Curve(Pick(keys, static c => c.R))));
        Add(new ClipCurve(path, AnimatedProperty.ColorG, Curve(Pick(keys, static c => c.G))));
        Add(new ClipCurve(path, AnimatedProperty.ColorB, Curve(Pick(keys, static c => c.B))));
        return Add(new ClipCurve(path, AnimatedProperty.ColorA, Curve(Pick(keys, static c => c.A))));
    }

    /// <summary>A float field, property or struct member path ("AnchoredPosition.X") on the first component that has it.</summary>
    public ClipBuilder Member(string path, string member, params (float time, float value)[] keys) =>
        Add(new ClipCurve(path, AnimatedProperty.Member, Curve(keys), member));

    /// <summary>A float member of a component of type <typeparamref name="T"/>.</summary>
    public ClipBuilder Member<T>(string path, string member, params (float time, float value)[] keys) where T : Component =>
        Add(new ClipCurve(path, AnimatedProperty.Member, Curve(keys), member, typeof(T).FullName));

    public ClipBuilder Event(float time, string method, object? argument = null)
    {
        _events.Add(new ClipEvent(time, method, argument));
        Seen(time);
        return this;
    }

    /// <summary>
    /// Keys up to 0.2 and an event at 0.5 give a length of 0.5. With Length(0.3f) the clip stays at
    /// 0.3 and that event does not fire, because ClipMixer skips events past the end. The clip
    /// copies the lists, so the builder can be changed afterwards without touching it.
    /// </summary>
    public AnimationClip Build() => new(_name, _length ?? _lastTime, _wrap, _curves, _rotations, _events);

    /// <summary>
    /// Relies on AnimatedProperty listing X, Y and Z of each group next to each other: EulerX + 2
    /// is EulerZ. Reordering that enum would send components to the wrong property.
    /// </summary>
    private ClipBuilder Vector(string path, AnimatedProperty first, (float time, Vector3 value)[] keys)
    {
        Add(new ClipCurve(path, first, Curve(Pick(keys, static v => v.X))));
        Add(new ClipCurve(path, first + 1, Curve(Pick(keys, static v => v.Y))));
        return Add(new ClipCurve(path, first + 2, Curve(Pick(keys, static v => v.Z))));
    }

    /// <summary>
    /// Takes one component out of each key and keeps the times, so the curves split from one set of
    /// keys share their key times.
    /// </summary>
    private static (float, float)[] Pick<T>((float time, T value)[] keys, Func<T, float> part)
    {
        var r = new (float, float)[keys.Length];
        for (int i = 0; i < keys.Length; i++) r[i] = (keys[i].time, part(keys[i].value));
        return r;
    }

    /// <summary>
    /// Key times are noted here for the float, vector, colour and member methods alike, so those
    /// need no call to Seen of their own.
    /// </summary>
    private FloatCurve Curve((float time, float value)[] keys)
    {
        foreach (var k in keys) Seen(k.time);
        return FloatCurve.FromPoints(_interpolation, keys);
    }

    private ClipBuilder Add(ClipCurve c) { _curves.Add(c); return this; }

    private void Seen(float time) { if (time > _lastTime) _lastTime = time; }
}
