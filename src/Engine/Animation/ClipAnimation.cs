using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;

namespace Vaultbreak.Engine.Animation;

/// <summary>
/// Plays named clips on this object and its children: play, cross-fade, queue, stop, rewind, with
/// per-clip speed, time, weight and layer. Clips advance and are written every frame, after the
/// physics steps and during the every-frame pass, so late-in-frame code (camera placement) sees this
/// frame's pose; a play requested later in the frame shows from the next one. Game time drives it
/// (the time scale slows it) unless <see cref="UseRealTime"/> is set for interface clips that must
/// move while the game is paused. Disabling the component stops its clips.
/// </summary>
public sealed class ClipAnimation : Component
{
    // Far from the camera a figure's pose is advanced and written every second or fourth frame.
    private const float FullRateDistance = 20f, HalfRateDistance = 45f;

    private ClipMixer _mixer = new();
    private AnimationClip? _defaultClip;
    private float _pendingTime;
    private int _framesWaited;
    private RenderWorld? _render;
    private bool _renderLooked;
    private FigureView? _view;
    // The clips moved on while nobody saw the figure: its pose is written as soon as it is in view again.
    private bool _poseBehind;

    /// <summary>Off switch for the far-away rate for every figure (for measuring what it saves).</summary>
    public static bool FarRateEnabled { get; set; } = true;

    /// <summary>Off switch for skipping the pose of figures out of view (for measuring what it saves).</summary>
    public static bool ViewTestEnabled { get; set; } = true;

    /// <summary>
    /// Update less often far from the main camera: for crowds of figures whose exact pose at a
    /// distance nobody sees. Time is kept exactly, and plays, fades and stops change the clips' state
    /// at once; only the pose is written at the lower rate.
    /// </summary>
    public bool SlowerWhenFar { get; set; }

    /// <summary>
    /// Write no pose while the main camera cannot see the figure (a sphere of <see cref="ViewRadius"/>
    /// around the object): for crowds. Clip time, fades, queues and events go on as ever, so the figure
    /// is in the right pose once in view again; code that reads a bone of a figure out of view must
    /// call <see cref="Sample"/> first.
    /// </summary>
    public bool SkipWhenUnseen { get; set; }

    /// <summary>The radius around the object that the figure stays inside in any pose it plays.</summary>
    public float ViewRadius { get; set; } = 2.5f;

    /// <summary>Play the default clip each time the component is enabled.</summary>
    public bool PlayAutomatically { get; set; } = true;

    /// <summary>Advance by real frame time instead of game time.</summary>
    public bool UseRealTime { get; set; }

    /// <summary>The clip played by <see cref="Play()"/> and on enable; added to the clips if missing.</summary>
    public AnimationClip? DefaultClip
    {
        get => _defaultClip;
        set
        {
            _defaultClip = value;
            if (value != null && _mixer.Get(value.Name) == null) _mixer.Add(value, value.Name);
        }
    }

    /// <summary>Wrap mode for clips authored with <see cref="Animation.WrapMode.Default"/> and no mode of their own.</summary>
    public WrapMode WrapMode
    {
        get => _mixer.DefaultWrapMode;
        set => _mixer.DefaultWrapMode = value;
    }

    /// <summary>The states in the order their clips were added.</summary>
    public IReadOnlyList<AnimationState> States => _mixer.States;

    public AnimationState? this[string name] => _mixer.Get(name);

    public bool IsPlayingAny => _mixer.IsPlayingAny;

    public int GetClipCount() => _mixer.States.Count;

    public AnimationState AddClip(AnimationClip clip) => _mixer.Add(clip, clip.Name);
    public AnimationState AddClip(AnimationClip clip, string name) => _mixer.Add(clip, name);
    public bool RemoveClip(string name) => _mixer.Remove(name);
    public AnimationClip? GetClip(string name) => _mixer.Get(name)?.Clip;

    /// <summary>Plays the default clip; false when there is none.</summary>
    public bool Play() => _defaultClip != null && Play(_defaultClip.Name);

    /// <summary>Plays the clip at full weight and stops the others on its layer; false for an unknown name.</summary>
    public bool Play(string name)
    {
        var s = _mixer.Get(name);
        if (s == null) return false;
        _mixer.Play(s);
        return true;
    }

    /// <summary>Fades the clip in and the others on its layer out over <paramref name="fadeLength"/> seconds.</summary>
    public bool CrossFade(string name, float fadeLength = 0.3f)
    {
        var s = _mixer.Get(name);
        if (s == null) return false;
        _mixer.CrossFade(s, fadeLength);
        return true;
    }

    /// <summary>Room for this many queued clips, made now rather than at the first (a guard's first wound).</summary>
    public void ReserveQueued(int count) => _mixer.ReserveQueued(count);

    /// <summary>Plays the clip (rewound) once the clips playing on its layer have ended; returns its state.</summary>
    public AnimationState? PlayQueued(string name, QueueMode mode = QueueMode.CompleteOthers)
    {
        var s = _mixer.Get(name);
        if (s != null) _mixer.Queue(s, 0f, mode);
        return s;
    }

    public AnimationState? CrossFadeQueued(string name, float fadeLength = 0.3f, QueueMode mode = QueueMode.CompleteOthers)
    {
        var s = _mixer.Get(name);
        if (s != null) _mixer.Queue(s, fadeLength, mode);
        return s;
    }

    /// <summary>Stops and rewinds every clip and drops the queue.</summary>
    public void Stop() => _mixer.StopAll();

    public void Stop(string name)
    {
        var s = _mixer.Get(name);
        if (s != null) _mixer.Stop(s);
    }

    public void Rewind()
    {
        foreach (var s in _mixer.States) ClipMixer.Rewind(s);
    }

    public void Rewind(string name)
    {
        var s = _mixer.Get(name);
        if (s != null) ClipMixer.Rewind(s);
    }

    public bool IsPlaying(string name) => _mixer.Get(name)?.Playing ?? false;

    /// <summary>Writes the current pose at once, without advancing time.</summary>
    public void Sample()
    {
        if (Object.Scene != null) _mixer.Sample(Object);
    }

    /// <summary>How many properties the clips are bound to (after the first frame); for diagnostics.</summary>
    public int BoundChannelCount => _mixer.BoundChannelCount;

    protected override void OnEnabled()
    {
        // Spread a crowd's slow updates over the frames instead of all landing on the same one; counted
        // per scene, as object hash codes differ with what the process did before and would change play.
        _framesWaited = Object.Scene is { } scene ? (int)(scene.Service<AnimationStagger>().Next++ % 4u) : 0;
        if (PlayAutomatically && _defaultClip != null) Play(_defaultClip.Name);
    }

    protected override void OnDisabled()
    {
        _mixer.StopAll();
        _pendingTime = 0f;
        _poseBehind = false;
    }

    protected override void EveryFrame()
    {
        var clock = Clock;
        float dt = UseRealTime ? MathF.Min(clock.RealDeltaTime, Clock.MaxFrameTime) : clock.FrameDeltaTime;
        _pendingTime += dt;
        if (SlowerWhenFar && FarRateEnabled && !UseRealTime && ++_framesWaited < FramesPerUpdate())
        {
            // Just come into view between updates: show the pose it has reached rather than an old one.
            if (_poseBehind && InView())
            {
                _mixer.Sample(Object);
                _poseBehind = false;
            }
            return;
        }
        bool seen = InView();
        _mixer.Update(Object, _pendingTime, writePose: seen);
        _poseBehind = !seen;
        _pendingTime = 0f;
        _framesWaited = 0;
    }

    private bool InView()
    {
        if (!SkipWhenUnseen || !ViewTestEnabled || UseRealTime) return true;
        _view ??= Scene.Service<FigureView>();
        return _view.MightSee(Scene, Transform.Position, ViewRadius);
    }

    private int FramesPerUpdate()
    {
        if (!_renderLooked)
        {
            _render = Scene.TryService<RenderWorld>();
            _renderLooked = true;
        }
        var cam = _render?.MainCamera;
        if (cam == null) return 1;
        float d2 = System.Numerics.Vector3.DistanceSquared(cam.Transform.Position, Transform.Position);
        return d2 < FullRateDistance * FullRateDistance ? 1 : d2 < HalfRateDistance * HalfRateDistance ? 2 : 4;
    }

    // The shallow copy would share playback and bindings with the template; each copy binds its own tree.
    protected override void OnCopied(CopyMap map)
    {
        _mixer = _mixer.CloneUnbound();
        // A copy may live in another scene: it finds that scene's view for itself.
        _view = null;
        _poseBehind = false;
    }
}

/// <summary>Hands out the frame offsets of a scene's slow animation updates in the order figures start.</summary>
internal sealed class AnimationStagger
{
    public uint Next;
}
