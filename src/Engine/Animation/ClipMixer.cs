using Vaultbreak.Engine.Core;

namespace Vaultbreak.Engine.Animation;

/// <summary>
/// The playback core shared by <see cref="ClipAnimation"/> and <see cref="StateAnimator"/>: states,
/// fades, the play queue, clip events and the blend into the bound properties. Steady-state updates
/// do not allocate.
/// </summary>
internal sealed class ClipMixer
{
    private struct Queued
    {
        public AnimationState State;
        public float Fade;
    }

    // A clip far shorter than a frame could otherwise loop thousands of times in one update.
    private const int MaxEventPassesPerUpdate = 64;

    private readonly List<AnimationState> _states = new();
    private readonly Dictionary<string, AnimationState> _byName = new(StringComparer.Ordinal);
    private readonly List<Queued> _queue = new();
    private readonly List<ClipEvent> _dueEvents = new();
    private readonly List<ClipEvent> _firing = new();
    private AnimationState[] _order = new AnimationState[4];
    private PoseBlender? _blender;
    private SceneObject? _boundRoot;

    public WrapMode DefaultWrapMode { get; set; } = WrapMode.Default;
    public IReadOnlyList<AnimationState> States => _states;

    public bool IsPlayingAny
    {
        get
        {
            for (int i = 0; i < _states.Count; i++) if (_states[i].Playing) return true;
            return false;
        }
    }

    internal int BoundChannelCount => _blender?.ChannelCount ?? 0;

    // ---- States ----------------------------------------------------------------------------

    public AnimationState Add(AnimationClip clip, string name)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A clip needs a name in its player.", nameof(name));
        var state = new AnimationState(this, name, clip);
        if (_byName.TryGetValue(name, out var old))
        {
            StopState(old);
            _states[_states.IndexOf(old)] = state;
        }
        else _states.Add(state);
        _byName[name] = state;
        if (_blender != null) BindState(state);
        return state;
    }

    public bool Remove(string name)
    {
        if (!_byName.TryGetValue(name, out var state)) return false;
        StopState(state);
        _byName.Remove(name);
        _states.Remove(state);
        return true;
    }

    public AnimationState? Get(string name) => _byName.TryGetValue(name, out var s) ? s : null;

    // ---- Control ---------------------------------------------------------------------------

    public void Play(AnimationState state)
    {
        Start(state);
        state.Weight = 1f;
        state.TargetWeight = 1f;
        state.FadeRate = 0f;
        state.StopWhenFaded = false;
        for (int i = 0; i < _states.Count; i++)
        {
            var other = _states[i];
            if (other != state && other.Playing && other.Layer == state.Layer) StopState(other);
        }
    }

    public void CrossFade(AnimationState state, float fadeLength)
    {
        if (!(fadeLength > 0f)) { Play(state); return; }
        if (!state.Playing)
        {
            Start(state);
            state.Weight = 0f;
        }
        state.TargetWeight = 1f;
        state.FadeRate = MathF.Abs(1f - state.Weight) / fadeLength;
        state.StopWhenFaded = false;
        for (int i = 0; i < _states.Count; i++)
        {
            var other = _states[i];
            if (other == state || !other.Playing || other.Layer != state.Layer) continue;
            if (other.Weight <= 0f) { StopState(other); continue; }
            other.TargetWeight = 0f;
            other.FadeRate = other.Weight / fadeLength;
            other.StopWhenFaded = true;
        }
    }

    /// <summary>Queues a play (fade 0) or cross-fade to begin after the other clips of its layer end.</summary>
    public void Queue(AnimationState state, float fadeLength, QueueMode mode)
    {
        if (mode == QueueMode.PlayNow || (LayerIsFree(state.Layer) && !QueuedOnLayer(state.Layer, _queue.Count)))
        {
            BeginQueued(state, fadeLength);
            return;
        }
        _queue.Add(new Queued { State = state, Fade = fadeLength });
    }

    public void Stop(AnimationState state)
    {
        StopState(state);
        for (int i = _queue.Count - 1; i >= 0; i--) if (_queue[i].State == state) _queue.RemoveAt(i);
    }

    public void StopAll()
    {
        for (int i = 0; i < _states.Count; i++) StopState(_states[i]);
        _queue.Clear();
    }

    public static void Rewind(AnimationState state)
    {
        state.TimeExact = 0;
        state.Fresh = true;
    }

    internal void SetEnabled(AnimationState state, bool value)
    {
        if (value == state.Playing) return;
        if (value) Start(state);
        else state.Playing = false;
    }

    private static void Start(AnimationState state)
    {
        state.Ending = false;
        if (state.Playing) return;
        state.Playing = true;
        state.Fresh = true;
        // A stopped clip started backwards begins at its end rather than ending at once.
        if (state.Speed < 0f && state.TimeExact <= 0) state.TimeExact = state.Length;
    }

    private static void StopState(AnimationState state)
    {
        state.Playing = false;
        state.Ending = false;
        state.Weight = 0f;
        state.TargetWeight = 0f;
        state.FadeRate = 0f;
        state.StopWhenFaded = false;
        state.TimeExact = 0;
        state.Fresh = true;
    }

    private bool LayerIsFree(int layer)
    {
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (s.Playing && s.Layer == layer && !(s.StopWhenFaded && s.TargetWeight == 0f)) return false;
        }
        return true;
    }

    private bool QueuedOnLayer(int layer, int before)
    {
        for (int i = 0; i < before; i++) if (_queue[i].State.Layer == layer) return true;
        return false;
    }

    private void BeginQueued(AnimationState state, float fade)
    {
        if (state.Playing) StopState(state);
        Rewind(state);
        if (fade > 0f) CrossFade(state, fade); else Play(state);
    }

    private void ProcessQueue()
    {
        int write = 0;
        for (int read = 0; read < _queue.Count; read++)
        {
            var q = _queue[read];
            if (!QueuedOnLayer(q.State.Layer, write) && LayerIsFree(q.State.Layer)) BeginQueued(q.State, q.Fade);
            else _queue[write++] = q;
        }
        if (write < _queue.Count) _queue.RemoveRange(write, _queue.Count - write);
    }

    // ---- Frame -----------------------------------------------------------------------------

    /// <summary>Advances every playing state by <paramref name="dt"/>, blends, writes, then fires due events.</summary>
    public void Update(SceneObject root, float dt)
    {
        EnsureBound(root);
        _dueEvents.Clear();
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (s.Playing) Advance(s, dt);
        }
        Evaluate();
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (s.Playing && (s.Ending || (s.StopWhenFaded && s.Weight <= 0f))) StopState(s);
        }
        if (_queue.Count > 0) ProcessQueue();
        FireDueEvents(root);
    }

    /// <summary>Writes the pose of the playing states at their current times without advancing.</summary>
    public void Sample(SceneObject root)
    {
        EnsureBound(root);
        Evaluate();
    }

    /// <summary>A fresh mixer with the same clips and settings whose bindings are made again on first use.</summary>
    public ClipMixer CloneUnbound()
    {
        var copy = new ClipMixer { DefaultWrapMode = DefaultWrapMode };
        foreach (var s in _states)
        {
            var c = copy.Add(s.Clip, s.Name);
            c.Speed = s.Speed;
            c.Layer = s.Layer;
            c.Weight = s.Weight;
            if (s.WrapOverride != WrapMode.Default) c.WrapMode = s.WrapOverride;
            c.TimeExact = s.TimeExact;
            c.Playing = s.Playing;
            c.TargetWeight = s.TargetWeight;
            c.FadeRate = s.FadeRate;
            c.StopWhenFaded = s.StopWhenFaded;
            c.Fresh = s.Fresh;
        }
        foreach (var q in _queue) copy._queue.Add(new Queued { State = copy._byName[q.State.Name], Fade = q.Fade });
        return copy;
    }

    private void EnsureBound(SceneObject root)
    {
        if (_blender != null && _boundRoot == root) return;
        _blender = new PoseBlender();
        _boundRoot = root;
        for (int i = 0; i < _states.Count; i++) BindState(_states[i]);
    }

    private void BindState(AnimationState s)
    {
        _blender!.Bind(_boundRoot!, s.Clip, out var floats, out var rotations);
        s.FloatSlots = floats;
        s.RotationSlots = rotations;
    }

    private void Advance(AnimationState s, float dt)
    {
        double prev = s.TimeExact;
        double next = prev + (double)s.Speed * dt;
        var wrap = s.WrapMode;
        if (wrap == WrapMode.Once)
        {
            double len = s.Length;
            if (s.Speed > 0f && next >= len) { next = len; s.Ending = true; }
            else if (s.Speed < 0f && next <= 0) { next = 0; s.Ending = true; }
        }
        s.TimeExact = next;
        if (s.Clip.EventArray.Length > 0) CollectEvents(s, prev, next, wrap);
        s.Fresh = false;

        if (s.FadeRate > 0f)
        {
            s.Weight = MathX.MoveTowards(s.Weight, s.TargetWeight, s.FadeRate * dt);
            if (s.Weight == s.TargetWeight) s.FadeRate = 0f;
        }
    }

    private void Evaluate()
    {
        int n = 0;
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.Playing || !(s.Weight > 0f)) continue;
            if (n == _order.Length) Array.Resize(ref _order, n * 2);
            // Insertion by layer, highest first; equal layers keep their clip order.
            int j = n++;
            while (j > 0 && _order[j - 1].Layer < s.Layer) { _order[j] = _order[j - 1]; j--; }
            _order[j] = s;
        }
        var blender = _blender!;
        blender.BeginFrame();
        int k = 0;
        while (k < n)
        {
            int layer = _order[k].Layer;
            blender.BeginLayer();
            for (; k < n && _order[k].Layer == layer; k++) SampleInto(blender, _order[k]);
            blender.EndLayer();
        }
        blender.Apply();
        Array.Clear(_order, 0, n);
    }

    private static void SampleInto(PoseBlender blender, AnimationState s)
    {
        float t = s.SampleTime;
        float w = s.Weight;
        var curves = s.Clip.CurveArray;
        var slots = s.FloatSlots!;
        for (int i = 0; i < curves.Length; i++)
        {
            int slot = slots[i];
            if (slot >= 0) blender.Add(slot, curves[i].Curve.Evaluate(t), w);
        }
        var rots = s.Clip.RotationArray;
        var rslots = s.RotationSlots!;
        for (int i = 0; i < rots.Length; i++)
        {
            int slot = rslots[i];
            if (slot >= 0) blender.AddRotation(slot, rots[i].Curve.Evaluate(t), w);
        }
    }

    // ---- Events ----------------------------------------------------------------------------

    // Events are placed on the unwrapped time line: one occurrence per pass through the clip. An update
    // from prev to next fires the occurrences after prev up to and including next (before next when
    // playing backwards), and also those exactly at prev when the state has just started or been moved.
    private void CollectEvents(AnimationState s, double prev, double next, WrapMode wrap)
    {
        var events = s.Clip.EventArray;
        double len = s.Length;
        bool forward = next >= prev;
        double lo = forward ? prev : next, hi = forward ? next : prev;
        bool fresh = s.Fresh;
        bool repeats = (wrap == WrapMode.Loop || wrap == WrapMode.PingPong) && len > 0;
        long firstPass = 0, lastPass = 0;
        if (repeats)
        {
            firstPass = (long)Math.Floor(lo / len);
            lastPass = (long)Math.Floor(hi / len);
            if (lastPass - firstPass >= MaxEventPassesPerUpdate)
            {
                if (forward) firstPass = lastPass - MaxEventPassesPerUpdate + 1;
                else lastPass = firstPass + MaxEventPassesPerUpdate - 1;
            }
        }
        for (long i = 0; i <= lastPass - firstPass; i++)
        {
            long pass = forward ? firstPass + i : lastPass - i;
            bool mirrored = wrap == WrapMode.PingPong && (pass & 1) != 0;
            // Within a pass, clip time runs up (or down when mirrored); walk events in the order they are met.
            bool ascending = forward != mirrored;
            for (int e = 0; e < events.Length; e++)
            {
                var ev = events[ascending ? e : events.Length - 1 - e];
                double t = ev.Time;
                if (t < 0 || t > len) continue;
                double u;
                if (!repeats) u = t;
                else if (!mirrored) u = pass * len + t;
                else
                {
                    // The turning points belong to the forward passes, so each fires once per turn.
                    if (t <= 0 || t >= len) continue;
                    u = pass * len + (len - t);
                }
                bool inside = forward
                    ? (u > lo || (fresh && u == lo)) && u <= hi
                    : (u < hi || (fresh && u == hi)) && u >= lo;
                if (inside) _dueEvents.Add(ev);
            }
        }
    }

    private void FireDueEvents(SceneObject root)
    {
        if (_dueEvents.Count == 0) return;
        // Handlers may play or stop clips; fire from a second list so that the next update can collect again.
        _firing.Clear();
        _firing.AddRange(_dueEvents);
        _dueEvents.Clear();
        for (int i = 0; i < _firing.Count; i++)
        {
            if (!root.IsAlive || !root.ActiveInHierarchy) break;
            var ev = _firing[i];
            root.SendMessage(ev.Method, ev.Argument, requireReceiver: false);
        }
        _firing.Clear();
    }
}
