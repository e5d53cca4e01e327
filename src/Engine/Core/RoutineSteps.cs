using System.Collections;

namespace Vaultbreak.Engine.Core;

/// <summary>
/// A routine written as numbered steps instead of an iterator, so that one object can run it again
/// and again: starting an iterator routine allocates the iterator, which matters for what every NPC
/// starts every few seconds. Each step returns what an iterator would yield (a <see cref="Wait"/>,
/// null for the next frame), <see cref="Next"/> to go straight on to the following step, or
/// <see cref="Done"/> to end. The scheduler tells the object when its run ended, however it ended,
/// so <see cref="InUse"/> says whether it may be handed out again.
/// </summary>
public abstract class RoutineSteps : IEnumerator
{
    /// <summary>Returned by a step to go on to the next step in the same frame.</summary>
    protected static readonly object Next = new();
    /// <summary>Returned by a step to end the routine.</summary>
    protected static readonly object Done = new();

    private int _step = -1;
    private object? _current;
    // Counts the runs, so a step that ends its own run and starts the object again cannot clobber the new one.
    private int _run;

    /// <summary>Handed out and not yet ended.</summary>
    public bool InUse { get; private set; }

    /// <summary>Back to the first step, marked in use: give the result to StartRoutine.</summary>
    public RoutineSteps Begin()
    {
        if (InUse) throw new InvalidOperationException($"{GetType().Name} is still running; take another one.");
        _step = 0;
        _current = null;
        InUse = true;
        _run++;
        return this;
    }

    /// <summary>Runs step <paramref name="index"/> (0, 1, 2 ...).</summary>
    protected abstract object? Step(int index);

    public bool MoveNext()
    {
        int run = _run;
        while (_step >= 0)
        {
            var result = Step(_step++);
            if (run != _run) return false; // started again from inside its own step: that run goes on
            if (result == Next) continue;
            if (result == Done) break;
            _current = result;
            return true;
        }
        _step = -1;
        _current = null;
        return false;
    }

    public object? Current => _current;

    void IEnumerator.Reset() => throw new NotSupportedException("Use Begin to run the steps again.");

    // Called by the scheduler when the run ends: finished, stopped, failed or never started.
    internal void Ended()
    {
        _step = -1;
        _current = null;
        InUse = false;
    }

    /// <summary>
    /// The first of <paramref name="pool"/> not in use, or a new one made from <paramref name="owner"/> and
    /// added to it. Pass a static lambda, so asking allocates nothing once the pool is big enough.
    /// </summary>
    public static T Free<T, TOwner>(List<T> pool, TOwner owner, Func<TOwner, T> create) where T : RoutineSteps
    {
        for (int i = 0; i < pool.Count; i++)
            if (!pool[i].InUse) return pool[i];
        var made = create(owner);
        pool.Add(made);
        return made;
    }
}
