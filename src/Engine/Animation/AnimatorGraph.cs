namespace Vaultbreak.Engine.Animation;

public enum AnimatorParameterKind : byte { Bool, Float, Int, Trigger }

public enum ConditionMode : byte { IsTrue, IsFalse, Greater, Less, Equal, NotEqual }

/// <summary>One test on a parameter; a trigger condition is met while the trigger is set and consumes it.</summary>
public readonly record struct TransitionCondition(string Parameter, ConditionMode Mode, float Threshold = 0f);

/// <summary>A state of the animator: a clip that loops or plays once and holds its end.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(int index, string name, AnimationClip clip, bool loop, float speed)
    {
        Index = index;
        Name = name;
        Clip = clip;
        Loop = loop;
        Speed = speed;
    }

    internal int Index { get; }
    public string Name { get; }
    public AnimationClip Clip { get; }
    public bool Loop { get; }
    public float Speed { get; }
}

/// <summary>A move from one state (or from any state) to another when all its conditions hold.</summary>
public sealed class AnimatorTransition
{
    private readonly List<TransitionCondition> _conditions = new();
    internal int[] ParameterIndices = Array.Empty<int>();

    internal AnimatorTransition(AnimatorState? from, AnimatorState to, float fadeSeconds)
    {
        From = from;
        To = to;
        FadeSeconds = fadeSeconds;
    }

    /// <summary>Null for a transition that may leave any state.</summary>
    public AnimatorState? From { get; }
    public AnimatorState To { get; }
    public float FadeSeconds { get; }
    /// <summary>Normalised time the source state must have reached; negative means no such wait.</summary>
    public float ExitTime { get; private set; } = -1f;
    /// <summary>An any-state transition normally does not restart the state it leads to.</summary>
    public bool CanRestartTarget { get; private set; }
    public IReadOnlyList<TransitionCondition> Conditions => _conditions;
    internal List<TransitionCondition> ConditionList => _conditions;

    public AnimatorTransition When(string parameter, ConditionMode mode = ConditionMode.IsTrue, float threshold = 0f)
    {
        _conditions.Add(new TransitionCondition(parameter, mode, threshold));
        return this;
    }

    public AnimatorTransition WhenFalse(string parameter) => When(parameter, ConditionMode.IsFalse);
    public AnimatorTransition AfterExitTime(float normalizedTime) { ExitTime = normalizedTime; return this; }
    public AnimatorTransition RestartingTarget() { CanRestartTarget = true; return this; }
}

/// <summary>
/// The shared definition behind a <see cref="StateAnimator"/>: states, parameters and transitions.
/// Content builds it once; every animator that uses it keeps its own parameter values and playback.
/// </summary>
public sealed class AnimatorGraph
{
    private readonly List<AnimatorState> _states = new();
    private readonly Dictionary<string, AnimatorState> _stateByName = new(StringComparer.Ordinal);
    private readonly List<(string name, AnimatorParameterKind kind, float initial)> _parameters = new();
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> _transitions = new();

    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;
    /// <summary>The state entered on start; the first one added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    public AnimatorState AddState(string name, AnimationClip clip, bool loop = true, float speed = 1f)
    {
        if (_stateByName.ContainsKey(name)) throw new ArgumentException($"The animator already has a state '{name}'.", nameof(name));
        var s = new AnimatorState(_states.Count, name, clip, loop, speed);
        _states.Add(s);
        _stateByName[name] = s;
        DefaultState ??= s;
        return s;
    }

    public AnimatorState? FindState(string name) => _stateByName.TryGetValue(name, out var s) ? s : null;

    public AnimatorGraph AddBool(string name, bool initial = false) => AddParameter(name, AnimatorParameterKind.Bool, initial ? 1f : 0f);
    public AnimatorGraph AddFloat(string name, float initial = 0f) => AddParameter(name, AnimatorParameterKind.Float, initial);
    public AnimatorGraph AddInt(string name, int initial = 0) => AddParameter(name, AnimatorParameterKind.Int, initial);
    public AnimatorGraph AddTrigger(string name) => AddParameter(name, AnimatorParameterKind.Trigger, 0f);

    public AnimatorTransition AddTransition(string from, string to, float fadeSeconds = 0.25f) =>
        Add(new AnimatorTransition(Require(from), Require(to), fadeSeconds));

    /// <summary>A transition checked from every state, before the current state's own.</summary>
    public AnimatorTransition AddTransitionFromAny(string to, float fadeSeconds = 0.25f) =>
        Add(new AnimatorTransition(null, Require(to), fadeSeconds));

    internal int ParameterCount => _parameters.Count;
    internal int FindParameter(string name) => _parameterIndex.TryGetValue(name, out int i) ? i : -1;
    internal AnimatorParameterKind KindOf(int index) => _parameters[index].kind;
    internal float InitialValue(int index) => _parameters[index].initial;

    /// <summary>Resolves condition names to parameter indices; unknown names make the condition never hold.</summary>
    internal void Resolve()
    {
        foreach (var t in _transitions)
        {
            var conditions = t.ConditionList;
            if (t.ParameterIndices.Length == conditions.Count) continue;
            var indices = new int[conditions.Count];
            for (int i = 0; i < indices.Length; i++) indices[i] = FindParameter(conditions[i].Parameter);
            t.ParameterIndices = indices;
        }
    }

    private AnimatorGraph AddParameter(string name, AnimatorParameterKind kind, float initial)
    {
        if (_parameterIndex.ContainsKey(name)) throw new ArgumentException($"The animator already has a parameter '{name}'.", nameof(name));
        _parameterIndex[name] = _parameters.Count;
        _parameters.Add((name, kind, initial));
        return this;
    }

    private AnimatorTransition Add(AnimatorTransition t)
    {
        _transitions.Add(t);
        return t;
    }

    private AnimatorState Require(string name) =>
        FindState(name) ?? throw new ArgumentException($"The animator has no state '{name}'.", nameof(name));
}
