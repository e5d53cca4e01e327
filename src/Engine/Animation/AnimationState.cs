namespace Vaultbreak.Engine.Animation;

/// <summary>
/// Playback of one clip inside a player: time, speed, weight, layer and wrap mode. Time runs on
/// past the end for looping and clamp-forever clips (the normalised time then exceeds 1).
/// </summary>
public sealed class AnimationState
{
    private WrapMode _wrapOverride;

    internal AnimationState(ClipMixer owner, string name, AnimationClip clip)
    {
        Owner = owner;
        Name = name;
        Clip = clip;
    }

    internal ClipMixer Owner;
    internal double TimeExact;
    internal bool Playing;
    internal float TargetWeight;
    internal float FadeRate;
    internal bool StopWhenFaded;
    /// <summary>Events exactly at the current time still fire on the next advance (just started or moved).</summary>
    internal bool Fresh = true;
    internal bool Ending;
    internal int[]? FloatSlots;
    internal int[]? RotationSlots;
    // The curves a frame with an unchanged blend still samples: those not on a bone that holds still.
    internal int[] LiveFloats = Array.Empty<int>();
    internal int[] LiveRotations = Array.Empty<int>();
    internal int LiveFloatCount, LiveRotationCount;

    public string Name { get; }
    public AnimationClip Clip { get; }
    /// <summary>Playback rate; negative plays backwards.</summary>
    public float Speed { get; set; } = 1f;
    public int Layer { get; set; }
    public float Weight { get; set; }
    public float Length => Clip.Length;

    /// <summary>True while the state plays (also while it fades out).</summary>
    public bool Enabled
    {
        get => Playing;
        set => Owner.SetEnabled(this, value);
    }

    public float Time
    {
        get => (float)TimeExact;
        set { TimeExact = value; Fresh = true; }
    }

    public float NormalizedTime
    {
        get => Clip.Length > 0f ? (float)(TimeExact / Clip.Length) : 0f;
        set => Time = value * Clip.Length;
    }

    /// <summary>The state's own wrap mode if set, else the clip's, else the player's.</summary>
    public WrapMode WrapMode
    {
        get
        {
            if (_wrapOverride != WrapMode.Default) return _wrapOverride;
            if (Clip.WrapMode != WrapMode.Default) return Clip.WrapMode;
            return Owner.DefaultWrapMode == WrapMode.Default ? WrapMode.Once : Owner.DefaultWrapMode;
        }
        set => _wrapOverride = value;
    }

    internal WrapMode WrapOverride => _wrapOverride;

    /// <summary>The clip time the curves are sampled at, after wrapping.</summary>
    internal float SampleTime
    {
        get
        {
            float len = Clip.Length;
            if (len <= 0f) return 0f;
            double t = TimeExact;
            switch (WrapMode)
            {
                case WrapMode.Loop:
                {
                    double r = t - Math.Floor(t / len) * len;
                    return (float)r;
                }
                case WrapMode.PingPong:
                {
                    double r = t - Math.Floor(t / (2.0 * len)) * 2.0 * len;
                    return (float)(r <= len ? r : 2.0 * len - r);
                }
                default:
                    return (float)(t < 0 ? 0 : t > len ? len : t);
            }
        }
    }

    public override string ToString() => $"{Name} t={Time:0.###} w={Weight:0.##} layer {Layer}{(Playing ? " playing" : "")}";
}
