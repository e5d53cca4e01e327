/*
 * Advances the clips of one animated object and blends them into a pose through a PoseBlender.
 * Play, CrossFade, Queue and Stop change the playback fields of the AnimationState objects; the
 * next Update or Sample turns those into a pose. Update binds if needed, advances the playing
 * states while collecting due events, evaluates the blend, stops finished states, starts queued
 * ones and fires the events last. Evaluate samples every bound curve when the blend has changed,
 * otherwise just the live ones, and setting _lastCount to -1 forces the full pass.
 */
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
        /// <summary>
        /// Seconds; a value that is not above 0 means a plain play, see BeginQueued.
        /// </summary>
        public float Fade;
    }

    // A clip far shorter than a frame could otherwise loop thousands of times in one update.
    private const int MaxEventPassesPerUpdate = 64;

    /// <summary>
    /// Holds the same states as _byName. The list order also decides the blend order of states on
    /// one layer.
    /// </summary>
    private readonly List<AnimationState> _states;
    private readonly Dictionary<string, AnimationState> _byName;
    private readonly List<Queued> _queue = new();
    /// <summary>
    /// Filled by CollectEvents while the states advance and emptied by FireDueEvents at the end of
    /// the same update.
    /// </summary>
    private readonly List<ClipEvent> _dueEvents = new();
    private readonly List<ClipEvent> _firing = new();
    /// <summary>
    /// Scratch list for Evaluate, kept between frames and doubled when full so that steady frames
    /// do not allocate.
    /// </summary>
    private AnimationState[] _order = new AnimationState[4];
    // The blend last written: its states in order with their weights and layers. A frame with the same
    // blend samples only the curves that move; -1 means the next frame writes everything.
    private AnimationState[] _lastOrder = new AnimationState[4];
    private float[] _lastWeights = new float[4];
    private int[] _lastLayers = new int[4];
    private int _lastCount = -1;
    /// <summary>
    /// Null until the first Update or Sample, when EnsureBound makes it for the root it is given.
    /// </summary>
    private PoseBlender? _blender;
    private SceneObject? _boundRoot;
    // Shared by a template's mixer and all its copies: how much their blenders bind.
    private BindingSizes? _sizes;

    public ClipMixer() : this(0) { }

    private ClipMixer(int states)
    {
        _states = new List<AnimationState>(states);
        _byName = new Dictionary<string, AnimationState>(states, StringComparer.Ordinal);
    }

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
            // A clip added under a name already in use takes over the old state's place in the
            // list, so the blend order within its layer stays the same.
            StopState(old);
            _states[_states.IndexOf(old)] = state;
        }
        else _states.Add(state);
        _byName[name] = state;
        // Before the first frame there is nothing to bind to, and EnsureBound binds all states
        // together later.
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
        // Start does not rewind: a state that is already playing carries on from its current time
        // at full weight.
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
        // Zero, negative and NaN lengths all fail this test and become a plain play, which also
        // keeps the divisions below from dividing by zero.
        if (!(fadeLength > 0f)) { Play(state); return; }
        if (!state.Playing)
        {
            Start(state);
            // Only a state that was not playing starts from nothing. One already playing, perhaps
            // half faded out, keeps its weight and rises from there without a jump.
            state.Weight = 0f;
        }
        state.TargetWeight = 1f;
        // Weight per second, sized so that the fade takes fadeLength from wherever the weight is
        // now: from 0.25 over 0.3 s the rate is 0.75 / 0.3 = 2.5.
        state.FadeRate = MathF.Abs(1f - state.Weight) / fadeLength;
        state.StopWhenFaded = false;
        for (int i = 0; i < _states.Count; i++)
        {
            var other = _states[i];
            if (other == state || !other.Playing || other.Layer != state.Layer) continue;
            if (other.Weight <= 0f) { StopState(other); continue; }
            other.TargetWeight = 0f;
            other.FadeRate = other.Weight / fadeLength;
            // Update stops the state once its weight reaches 0, and until then LayerIsFree already
            // treats it as gone.
            other.StopWhenFaded = true;
        }
    }

    public void ReserveQueued(int count) => _queue.EnsureCapacity(count);

    /// <summary>Queues a play (fade 0) or cross-fade to begin after the other clips of its layer end.</summary>
    public void Queue(AnimationState state, float fadeLength, QueueMode mode)
    {
        // Starts at once only if nothing holds the layer and no earlier entry waits for it.
        // Without the second test a new request could overtake one queued before it.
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
        // Walks backwards so that removing an entry does not shift those still to be checked.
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
        // Switching off keeps time and weight, so switching on again resumes where the state was.
        // Switching on leaves the weight and the other states of the layer alone, so a state still
        // at weight 0 plays without showing in the pose.
        if (value == state.Playing) return;
        if (value) Start(state);
        else state.Playing = false;
    }

    /// <summary>
    /// A state that is already playing is not marked fresh again, so calling Play repeatedly does
    /// not refire an event at its current time.
    /// </summary>
    private static void Start(AnimationState state)
    {
        state.Ending = false;
        if (state.Playing) return;
        state.Playing = true;
        state.Fresh = true;
        // A stopped clip started backwards begins at its end rather than ending at once.
        if (state.Speed < 0f && state.TimeExact <= 0) state.TimeExact = state.Length;
    }

    /// <summary>
    /// Returns the state to rest at time 0 and weight 0, which is why a later Start begins the clip
    /// anew. Speed, layer and wrap mode are settings and stay.
    /// </summary>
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

    /// <summary>
    /// A state fading out towards its stop does not hold the layer, so a queued clip can start
    /// during that fade. Only WrapMode.Once makes a state end by itself; under other modes it holds
    /// the queue until it is stopped, disabled or faded out.
    /// </summary>
    private bool LayerIsFree(int layer)
    {
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (s.Playing && s.Layer == layer && !(s.StopWhenFaded && s.TargetWeight == 0f)) return false;
        }
        return true;
    }

    /// <summary>
    /// Looks at the first `before` entries only, which lets ProcessQueue test just the entries it
    /// has kept so far.
    /// </summary>
    private bool QueuedOnLayer(int layer, int before)
    {
        for (int i = 0; i < before; i++) if (_queue[i].State.Layer == layer) return true;
        return false;
    }

    private void BeginQueued(AnimationState state, float fade)
    {
        // Stopping first makes CrossFade see a state that is not playing, so a clip queued after
        // itself fades in from 0 instead of keeping its old weight.
        if (state.Playing) StopState(state);
        Rewind(state);
        if (fade > 0f) CrossFade(state, fade); else Play(state);
    }

    /// <summary>
    /// Starts what can start and packs the rest to the front in order. With A and B waiting on
    /// layer 0 and C on layer 1, both free: A starts and now holds layer 0, B is kept at index 0, C
    /// starts, and the two leftover places are cut off.
    /// </summary>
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

    /// <summary>
    /// Advances every playing state by <paramref name="dt"/>, blends, writes, then fires due events.
    /// Without <paramref name="writePose"/> (a figure nobody sees) everything but the pose happens.
    /// </summary>
    public void Update(SceneObject root, float dt, bool writePose = true)
    {
        EnsureBound(root);
        // Drops anything left over from an update that did not reach its firing step.
        _dueEvents.Clear();
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (s.Playing) Advance(s, dt);
        }
        // The pose is written before finished states are stopped, so a clip that ends in this
        // update still shows its last pose. When the pose is skipped, the next one written must
        // sample every curve again.
        if (writePose) Evaluate();
        else _lastCount = -1;
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (s.Playing && (s.Ending || (s.StopWhenFaded && s.Weight <= 0f))) StopState(s);
        }
        // Runs after the stops, so a layer freed in this update takes its next clip now; that clip
        // first advances in the next update.
        if (_queue.Count > 0) ProcessQueue();
        // Last, so that handlers find the states already advanced and the queue settled, and can
        // start or stop clips without disturbing the loops above.
        FireDueEvents(root);
    }

    /// <summary>Writes the pose of the playing states at their current times without advancing.</summary>
    public void Sample(SceneObject root)
    {
        EnsureBound(root);
        // Forces every bound curve to be written, even if the blend matches the last one.
        _lastCount = -1;
        Evaluate();
    }

    /// <summary>A fresh mixer with the same clips and settings whose bindings are made again on first use.</summary>
    public ClipMixer CloneUnbound()
    {
        // Made on the first clone and then handed on, so copies of copies share the same object.
        _sizes ??= new BindingSizes();
        var copy = new ClipMixer(_states.Count) { DefaultWrapMode = DefaultWrapMode, _sizes = _sizes };
        foreach (var s in _states)
        {
            // The copy has no blender yet, so Add only creates the state; its slots are bound on
            // the copy's first Update or Sample.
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
        // Looked up by name so that the entry points to the copy's own state and not the
        // template's.
        foreach (var q in _queue) copy._queue.Add(new Queued { State = copy._byName[q.State.Name], Fade = q.Fade });
        return copy;
    }

    private void EnsureBound(SceneObject root)
    {
        // Slot numbers belong to the blender that gave them out, so a new root means a new blender
        // and new slots for every state.
        if (_blender != null && _boundRoot == root) return;
        _blender = new PoseBlender(_sizes);
        _boundRoot = root;
        _lastCount = -1;
        for (int i = 0; i < _states.Count; i++) BindState(_states[i]);
    }

    private void BindState(AnimationState s)
    {
        _blender!.Bind(_boundRoot!, s.Clip, out var floats, out var rotations);
        s.FloatSlots = floats;
        s.RotationSlots = rotations;
        // Made at full length here, so FindLive can refill them later without allocating.
        s.LiveFloats = floats.Length == 0 ? Array.Empty<int>() : new int[floats.Length];
        s.LiveRotations = rotations.Length == 0 ? Array.Empty<int>() : new int[rotations.Length];
        // The live lists of a newly bound state are not filled yet, so the next evaluation has to
        // be a full one.
        _lastCount = -1;
        if (_sizes != null) _blender.RecordSizes(_sizes);
    }

    private void Advance(AnimationState s, float dt)
    {
        double prev = s.TimeExact;
        // Reckoned in double, as looping time grows without wrapping and a float would lose
        // precision over a long run.
        double next = prev + (double)s.Speed * dt;
        var wrap = s.WrapMode;
        // Stops exactly at the end: with length 1, a step from 0.95 by 0.1 is cut from 1.05 to 1,
        // so the last pose and an event at 1 are still reached. Ending only marks the state;
        // Update stops it after the pose is written.
        if (wrap == WrapMode.Once)
        {
            double len = s.Length;
            if (s.Speed > 0f && next >= len) { next = len; s.Ending = true; }
            else if (s.Speed < 0f && next <= 0) { next = 0; s.Ending = true; }
        }
        s.TimeExact = next;
        // Must come before Fresh is cleared, because CollectEvents uses it to include events
        // exactly at prev.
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
            // States without weight are left out of the blend but still advance and fire their
            // events.
            if (!s.Playing || !(s.Weight > 0f)) continue;
            if (n == _order.Length) Array.Resize(ref _order, n * 2);
            // Insertion by layer, highest first; equal layers keep their clip order.
            int j = n++;
            // Layers 0, 2, 0 in clip order come out as 2, 0, 0, with the first layer 0 state still
            // ahead of the second.
            while (j > 0 && _order[j - 1].Layer < s.Layer) { _order[j] = _order[j - 1]; j--; }
            _order[j] = s;
        }
        var blender = _blender!;
        // Has to be decided before RememberBlend overwrites the record it compares with.
        bool full = !SameBlendAsLast(n) || !blender.HeldUntouched();
        RememberBlend(n);
        blender.BeginFrame();
        int k = 0;
        // States of equal layer sit side by side after the sort, so each run of them forms one
        // BeginLayer to EndLayer group, from the highest layer down.
        while (k < n)
        {
            int layer = _order[k].Layer;
            blender.BeginLayer();
            for (; k < n && _order[k].Layer == layer; k++)
            {
                if (full) SampleAll(blender, _order[k]);
                else SampleLive(blender, _order[k]);
            }
            blender.EndLayer();
        }
        blender.Apply();
        // The live lists are rebuilt once all states have been sampled, since a curve of one state
        // can mark a slot as moving that another state also writes.
        if (full)
        {
            blender.SettleHeld();
            for (int i = 0; i < n; i++) FindLive(blender, _order[i]);
        }
        // Keeps the scratch array from holding on to states that are later removed.
        Array.Clear(_order, 0, n);
    }

    /// <summary>
    /// Weights are compared exactly, so each step of a fade forces a full pass. Time is not
    /// compared, because it alters only the curves that are not constant, and those stay live.
    /// </summary>
    private bool SameBlendAsLast(int n)
    {
        if (n != _lastCount) return false;
        for (int i = 0; i < n; i++)
        {
            var s = _order[i];
            if (_lastOrder[i] != s || _lastWeights[i] != s.Weight || _lastLayers[i] != s.Layer) return false;
        }
        return true;
    }

    private void RememberBlend(int n)
    {
        if (_lastOrder.Length < n)
        {
            // The three arrays grow together to the size of _order, which already has room for n
            // states.
            Array.Resize(ref _lastOrder, _order.Length);
            Array.Resize(ref _lastWeights, _order.Length);
            Array.Resize(ref _lastLayers, _order.Length);
        }
        for (int i = 0; i < n; i++)
        {
            var s = _order[i];
            _lastOrder[i] = s;
            _lastWeights[i] = s.Weight;
            _lastLayers[i] = s.Layer;
        }
        for (int i = n; i < _lastCount; i++) _lastOrder[i] = null!;
        _lastCount = n;
    }

    // Every curve, noting which ones move so the bones that hold still are known afterwards.
    private static void SampleAll(PoseBlender blender, AnimationState s)
    {
        float t = s.SampleTime;
        float w = s.Weight;
        var curves = s.Clip.CurveArray;
        var slots = s.FloatSlots!;
        for (int i = 0; i < curves.Length; i++)
        {
            int slot = slots[i];
            // Curves with a negative slot are skipped here and in FindLive, so SampleLive needs no
            // such test.
            if (slot < 0) continue;
            var curve = curves[i].Curve;
            blender.Add(slot, curve.Evaluate(t), w);
            if (!curve.IsConstant) blender.MarkMoving(slot);
        }
        var rots = s.Clip.RotationArray;
        var rslots = s.RotationSlots!;
        for (int i = 0; i < rots.Length; i++)
        {
            int slot = rslots[i];
            if (slot < 0) continue;
            var curve = rots[i].Curve;
            blender.AddRotation(slot, curve.Evaluate(t), w);
            if (!curve.IsConstant) blender.MarkMovingRotation(slot);
        }
    }

    // The blend is the one last written: the bones that hold still keep what it wrote.
    private static void SampleLive(PoseBlender blender, AnimationState s)
    {
        float t = s.SampleTime;
        float w = s.Weight;
        var curves = s.Clip.CurveArray;
        var slots = s.FloatSlots!;
        var live = s.LiveFloats;
        for (int k = 0; k < s.LiveFloatCount; k++)
        {
            // The live list holds indices into the clip's curve array, and the slot array shares
            // that index.
            int i = live[k];
            blender.Add(slots[i], curves[i].Curve.Evaluate(t), w);
        }
        var rots = s.Clip.RotationArray;
        var rslots = s.RotationSlots!;
        live = s.LiveRotations;
        for (int k = 0; k < s.LiveRotationCount; k++)
        {
            int i = live[k];
            blender.AddRotation(rslots[i], rots[i].Curve.Evaluate(t), w);
        }
    }

    /// <summary>
    /// For slots 3, -1, 5 with slot 3 held, the list becomes just index 2 with a count of 1.
    /// Entries past the count are stale and are not read.
    /// </summary>
    private static void FindLive(PoseBlender blender, AnimationState s)
    {
        var slots = s.FloatSlots!;
        int n = 0;
        for (int i = 0; i < slots.Length; i++)
            if (slots[i] >= 0 && !blender.IsHeld(slots[i])) s.LiveFloats[n++] = i;
        s.LiveFloatCount = n;
        var rslots = s.RotationSlots!;
        n = 0;
        for (int i = 0; i < rslots.Length; i++)
            if (rslots[i] >= 0 && !blender.IsHeldRotation(rslots[i])) s.LiveRotations[n++] = i;
        s.LiveRotationCount = n;
    }

    // ---- Events ----------------------------------------------------------------------------

    // Events are placed on the unwrapped time line: one occurrence per pass through the clip. An update
    // from prev to next fires the occurrences after prev up to and including next (before next when
    // playing backwards), and also those exactly at prev when the state has just started or been moved.
    private void CollectEvents(AnimationState s, double prev, double next, WrapMode wrap)
    {
        var events = s.Clip.EventArray;
        double len = s.Length;
        // A step of zero length counts as forward, and then only a fresh state can fire, for
        // events exactly at its time.
        bool forward = next >= prev;
        double lo = forward ? prev : next, hi = forward ? next : prev;
        bool fresh = s.Fresh;
        // Other wrap modes have a single pass, so time running on past the end meets no event
        // twice.
        bool repeats = (wrap == WrapMode.Loop || wrap == WrapMode.PingPong) && len > 0;
        long firstPass = 0, lastPass = 0;
        if (repeats)
        {
            // With length 2, a step from 1.5 to 4.5 touches passes 0 to 2. Floor keeps this right
            // for times below 0, where the passes are negative.
            firstPass = (long)Math.Floor(lo / len);
            lastPass = (long)Math.Floor(hi / len);
            if (lastPass - firstPass >= MaxEventPassesPerUpdate)
            {
                // Keeps the passes nearest to next: of passes 0 to 99 going forward, 36 to 99
                // remain and the earlier occurrences are dropped.
                if (forward) firstPass = lastPass - MaxEventPassesPerUpdate + 1;
                else lastPass = firstPass + MaxEventPassesPerUpdate - 1;
            }
        }
        for (long i = 0; i <= lastPass - firstPass; i++)
        {
            long pass = forward ? firstPass + i : lastPass - i;
            // Odd passes run backwards in ping-pong. The bit test also holds for negative passes,
            // as -1 & 1 is 1.
            bool mirrored = wrap == WrapMode.PingPong && (pass & 1) != 0;
            // Within a pass, clip time runs up (or down when mirrored); walk events in the order they are met.
            bool ascending = forward != mirrored;
            for (int e = 0; e < events.Length; e++)
            {
                var ev = events[ascending ? e : events.Length - 1 - e];
                double t = ev.Time;
                // An event outside the clip's length has no place in any pass.
                if (t < 0 || t > len) continue;
                double u;
                if (!repeats) u = t;
                else if (!mirrored) u = pass * len + t;
                else
                {
                    // The turning points belong to the forward passes, so each fires once per turn.
                    if (t <= 0 || t >= len) continue;
                    // With length 2, an event at 0.5 is met in pass 1 at 2 + 1.5 = 3.5 on the
                    // unwrapped line.
                    u = pass * len + (len - t);
                }
                // One end is open and the other closed so that neighbouring steps share no event:
                // one at 0.5 fires in the step from 0.4 to 0.5 and not again from 0.5 to 0.6.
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
            // Asked before each event, since a handler may destroy or deactivate the object; the
            // events left are then dropped.
            if (!root.IsAlive || !root.ActiveInHierarchy) break;
            var ev = _firing[i];
            root.SendMessage(ev.Method, ev.Argument, requireReceiver: false);
        }
        _firing.Clear();
    }
}
