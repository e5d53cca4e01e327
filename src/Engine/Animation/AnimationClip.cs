/*
 * Checks and stores the keyframe data of one clip. The constructor copies the given sequences into
 * arrays, so later changes to a caller's list do not reach the clip, and ClipMixer reads those
 * arrays by index.
 */
namespace Vaultbreak.Engine.Animation;

/// <summary>
/// A named, keyframed animation: float and rotation curves bound by child paths, and events.
/// Clips are shared data; every player keeps its own playback state and bindings.
/// </summary>
public sealed class AnimationClip
{
    private readonly ClipCurve[] _curves;
    private readonly ClipRotationCurve[] _rotations;
    private readonly ClipEvent[] _events;

    public AnimationClip(string name, float length, WrapMode wrapMode,
        IEnumerable<ClipCurve>? curves = null, IEnumerable<ClipRotationCurve>? rotations = null, IEnumerable<ClipEvent>? events = null)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A clip needs a name.", nameof(name));
        // Written as a negated test so that NaN, which fails every comparison, is rejected too.
        // Zero is allowed.
        if (!(length >= 0f) || float.IsInfinity(length)) throw new ArgumentOutOfRangeException(nameof(length), length, "Clip length must be a finite value of 0 or more.");
        Name = name;
        Length = length;
        WrapMode = wrapMode;
        _curves = curves?.ToArray() ?? Array.Empty<ClipCurve>();
        _rotations = rotations?.ToArray() ?? Array.Empty<ClipRotationCurve>();
        // ClipMixer.CollectEvents walks this array in order and relies on the sort. OrderBy is
        // stable, so events at the same time keep the order they were given in.
        _events = events?.OrderBy(e => e.Time).ToArray() ?? Array.Empty<ClipEvent>();
    }

    public string Name { get; }
    public float Length { get; }
    public WrapMode WrapMode { get; }
    public IReadOnlyList<ClipCurve> Curves => _curves;
    public IReadOnlyList<ClipRotationCurve> Rotations => _rotations;
    public IReadOnlyList<ClipEvent> Events => _events;

    /// <summary>
    /// A state's slot arrays are indexed in step with these arrays, so their order must stay fixed.
    /// </summary>
    internal ClipCurve[] CurveArray => _curves;
    internal ClipRotationCurve[] RotationArray => _rotations;
    internal ClipEvent[] EventArray => _events;

    public override string ToString() => $"{Name} ({Length:0.###} s, {WrapMode})";
}
