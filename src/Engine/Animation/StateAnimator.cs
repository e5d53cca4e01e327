using Vaultbreak.Engine.Core;

namespace Vaultbreak.Engine.Animation;

/// <summary>What an animator is playing: the state it is in (or moving to) and how far through it is.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool IsLooping)
{
    public bool IsName(string name) => Name == name;
}

/// <summary>
/// A state machine over clips: parameters (bools, floats, ints, triggers) drive transitions that
/// cross-fade between states. Each frame, during the every-frame pass, the first transition whose
/// conditions hold is taken (transitions from any state first, then the current state's), then the
/// clips advance and are written. Unknown state or parameter names are ignored.
/// </summary>
public sealed class StateAnimator : Component
{
    private AnimatorGraph? _graph;
    private ClipMixer? _mixer;
    private AnimationState[] _playback = Array.Empty<AnimationState>();
    private float[] _values = Array.Empty<float>();
    private int _current = -1;
    private float _fadeLeft;

    /// <summary>The definition to run; setting it restarts the animator in the default state.</summary>
    public AnimatorGraph? Graph
    {
        get => _graph;
        set
        {
            _graph = value;
            _mixer = null;
            _current = -1;
            _values = Array.Empty<float>();
        }
    }

    /// <summary>Advance by real frame time instead of game time.</summary>
    public bool UseRealTime { get; set; }

    /// <summary>Multiplies the speed of every state.</summary>
    public float Speed { get; set; } = 1f;

    public bool IsInTransition => _fadeLeft > 0f;

    public string CurrentStateName => EnsureReady() && _current >= 0 ? _graph!.States[_current].Name : "";

    public AnimatorStateInfo GetCurrentStateInfo()
    {
        if (!EnsureReady() || _current < 0) return new AnimatorStateInfo("", 0f, 0f, false);
        var s = _graph!.States[_current];
        return new AnimatorStateInfo(s.Name, _playback[_current].NormalizedTime, s.Clip.Length, s.Loop);
    }

    // ---- Parameters ------------------------------------------------------------------------

    public void SetBool(string name, bool value) => Set(name, value ? 1f : 0f, AnimatorParameterKind.Bool);
    public bool GetBool(string name) => Get(name) != 0f;
    public void SetFloat(string name, float value) => Set(name, value, AnimatorParameterKind.Float);
    public float GetFloat(string name) => Get(name);
    public void SetInteger(string name, int value) => Set(name, value, AnimatorParameterKind.Int);
    public int GetInteger(string name) => (int)Get(name);
    /// <summary>Sets a trigger; it stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(string name) => Set(name, 1f, AnimatorParameterKind.Trigger);
    public void ResetTrigger(string name) => Set(name, 0f, AnimatorParameterKind.Trigger);

    private void Set(string name, float value, AnimatorParameterKind kind)
    {
        if (!EnsureReady()) return;
        int i = _graph!.FindParameter(name);
        if (i >= 0 && _graph.KindOf(i) == kind) _values[i] = kind == AnimatorParameterKind.Int ? MathF.Round(value) : value;
    }

    private float Get(string name)
    {
        if (!EnsureReady()) return 0f;
        int i = _graph!.FindParameter(name);
        return i >= 0 ? _values[i] : 0f;
    }

    // ---- Direct control --------------------------------------------------------------------

    /// <summary>Jumps to the state at once, from <paramref name="normalizedTime"/> through it.</summary>
    public bool Play(string stateName, float normalizedTime = 0f)
    {
        if (!EnsureReady()) return false;
        var target = _graph!.FindState(stateName);
        if (target == null) return false;
        Enter(target.Index, 0f, normalizedTime);
        return true;
    }

    /// <summary>Fades to the state over <paramref name="normalizedFade"/> of its clip's length, starting it at <paramref name="normalizedStart"/>.</summary>
    public bool CrossFade(string stateName, float normalizedFade, float normalizedStart = 0f)
    {
        if (!EnsureReady()) return false;
        var target = _graph!.FindState(stateName);
        if (target == null) return false;
        Enter(target.Index, normalizedFade * target.Clip.Length, normalizedStart);
        return true;
    }

    public bool CrossFadeInSeconds(string stateName, float fadeSeconds, float normalizedStart = 0f)
    {
        if (!EnsureReady()) return false;
        var target = _graph!.FindState(stateName);
        if (target == null) return false;
        Enter(target.Index, fadeSeconds, normalizedStart);
        return true;
    }

    // ---- Frame -----------------------------------------------------------------------------

    protected override void EveryFrame()
    {
        if (!EnsureReady()) return;
        var clock = Clock;
        float dt = UseRealTime ? MathF.Min(clock.RealDeltaTime, Clock.MaxFrameTime) : clock.FrameDeltaTime;
        TakeTransition();
        for (int i = 0; i < _playback.Length; i++) _playback[i].Speed = _graph!.States[i].Speed * Speed;
        _mixer!.Update(Object, dt);
        if (_fadeLeft > 0f) _fadeLeft = MathF.Max(0f, _fadeLeft - dt);
    }

    protected override void OnCopied(CopyMap map)
    {
        // Playback and parameters belong to each copy; the graph is shared.
        var values = _values;
        int current = _current;
        _mixer = null;
        _playback = Array.Empty<AnimationState>();
        _current = -1;
        if (EnsureReady() && values.Length == _values.Length)
        {
            Array.Copy(values, _values, values.Length);
            if (current >= 0) Enter(current, 0f, 0f);
        }
    }

    private bool EnsureReady()
    {
        if (_mixer != null) return true;
        if (_graph == null || _graph.States.Count == 0) return false;
        _graph.Resolve();
        _mixer = new ClipMixer();
        var states = _graph.States;
        _playback = new AnimationState[states.Count];
        for (int i = 0; i < states.Count; i++)
        {
            var s = _mixer.Add(states[i].Clip, states[i].Name);
            s.WrapMode = states[i].Loop ? WrapMode.Loop : WrapMode.ClampForever;
            s.Speed = states[i].Speed * Speed;
            _playback[i] = s;
        }
        _values = new float[_graph.ParameterCount];
        for (int i = 0; i < _values.Length; i++) _values[i] = _graph.InitialValue(i);
        var start = _graph.DefaultState ?? states[0];
        Enter(start.Index, 0f, 0f);
        return true;
    }

    private void Enter(int index, float fadeSeconds, float normalizedStart)
    {
        var s = _playback[index];
        if (index != _current || !s.Playing)
        {
            // Entering a state starts its clip afresh even if it is still fading out.
            _mixer!.Stop(s);
        }
        s.NormalizedTime = normalizedStart;
        _current = index;
        _fadeLeft = fadeSeconds > 0f ? fadeSeconds : 0f;
        if (fadeSeconds > 0f) _mixer!.CrossFade(s, fadeSeconds);
        else _mixer!.Play(s);
    }

    private void TakeTransition()
    {
        var transitions = _graph!.Transitions;
        // Any-state transitions come first, as they carry the interrupts (death, fright).
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < transitions.Count; i++)
            {
                var t = transitions[i];
                bool fromAny = t.From == null;
                if (fromAny != (pass == 0)) continue;
                if (!fromAny && t.From!.Index != _current) continue;
                if (fromAny && t.To.Index == _current && !t.CanRestartTarget) continue;
                if (t.ExitTime >= 0f && _playback[_current].NormalizedTime < t.ExitTime) continue;
                if (!ConditionsHold(t)) continue;
                ConsumeTriggers(t);
                Enter(t.To.Index, t.FadeSeconds, 0f);
                return;
            }
        }
    }

    private bool ConditionsHold(AnimatorTransition t)
    {
        var conditions = t.ConditionList;
        var indices = t.ParameterIndices;
        for (int i = 0; i < conditions.Count; i++)
        {
            int p = indices[i];
            if (p < 0) return false;
            float v = _values[p];
            var c = conditions[i];
            bool ok = c.Mode switch
            {
                ConditionMode.IsTrue => v != 0f,
                ConditionMode.IsFalse => v == 0f,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equal => v == c.Threshold,
                _ => v != c.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void ConsumeTriggers(AnimatorTransition t)
    {
        var indices = t.ParameterIndices;
        for (int i = 0; i < indices.Length; i++)
            if (_graph!.KindOf(indices[i]) == AnimatorParameterKind.Trigger) _values[indices[i]] = 0f;
    }
}
