/*
 * Carries a scene's components through their callbacks: creation, enabling, the start before the
 * first frame, the phase calls, disabling and destruction. Enabling lists a component under the
 * phases its type overrides and queues its start. Run skips components that have not started, so
 * FlushStarts has to come between enabling and the first phase call. Exceptions from callbacks are
 * logged here, so one failing component does not keep the rest from running.
 */
namespace Vaultbreak.Engine.Core;

/// <summary>Drives component callbacks for one scene: activation, phases and before-first-frame.</summary>
public sealed class Lifecycle
{
    private readonly Scene _scene;
    /// <summary>
    /// Run indexes this array by the phase's numeric value, so the order here must match the enum.
    /// </summary>
    private readonly PhaseList[] _phases =
    {
        new(Phase.Physics), new(Phase.Frame), new(Phase.Late), new(Phase.Interface),
    };
    private List<Component> _startQueue = new();
    private List<Component> _startBatch = new();

    internal Lifecycle(Scene scene) => _scene = scene;

    internal void Activate(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Created)
        {
            c.Created = true;
            Guard(c, "creation", static x => x.CallOnCreated());
            // The creation callback may have deactivated or destroyed its own object. Created
            // stays true, so a later activation goes straight to enabling.
            if (!c.Object.ActiveInHierarchy || c.IsDestroyed) return;
        }
        if (c.Enabled) Enable(c);
    }

    internal void Deactivate(Component c)
    {
        // Only routines stop here; pending delayed calls are left to run.
        _scene.Routines.StopAll(c);
        Disable(c);
    }

    internal void Enable(Component c)
    {
        if (c.EnabledNow || c.IsDestroyed) return;
        // Set before the callback, so a nested Enable returns at once and a nested Disable takes
        // full effect, which the check before queueing then sees.
        c.EnabledNow = true;
        var info = ComponentTypeInfo.Get(c.GetType());
        for (int p = 0; p < 4; p++) if (info.Overrides[p]) _phases[p].Add(c);
        Guard(c, "enable", static x => x.CallOnEnabled());
        if (!c.Started && !c.StartQueued && c.EnabledNow)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }
    }

    internal void Disable(Component c)
    {
        if (!c.EnabledNow) return;
        c.EnabledNow = false;
        for (int p = 0; p < 4; p++) _phases[p].Remove(c);
        Guard(c, "disable", static x => x.CallOnDisabled());
    }

    /// <summary>Runs before-first-frame for everything queued, including what those calls create.</summary>
    internal void FlushStarts()
    {
        // Swapping the lists lets start callbacks enable more components without changing the
        // batch being walked; those run in the next pass.
        while (_startQueue.Count > 0)
        {
            (_startQueue, _startBatch) = (_startBatch, _startQueue);
            for (int i = 0; i < _startBatch.Count; i++)
            {
                var c = _startBatch[i];
                c.StartQueued = false;
                // One disabled while waiting is dropped unstarted, and its cleared StartQueued
                // lets the next Enable queue it again.
                if (c.Started || !c.EnabledNow || c.IsDestroyed) continue;
                c.Started = true;
                Guard(c, "before-first-frame", static x => x.CallBeforeFirstFrame());
            }
            _startBatch.Clear();
        }
    }

    private static readonly string[] PhaseNames = Enum.GetNames<Phase>();

    internal void Run(Phase phase)
    {
        var list = _phases[(int)phase];
        // Read once, so slots added beyond it by callbacks wait for the phase's next run.
        int n = list.Count;
        // Looked up once per phase: this loop runs for every component every frame.
        bool probing = AllocationProbe.Active != null;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c == null || !c.Started) continue;
            long probe = probing ? GC.GetAllocatedBytesForCurrentThread() : 0;
            try
            {
                switch (phase)
                {
                    case Phase.Physics: c.CallEveryPhysicsStep(); break;
                    case Phase.Frame: c.CallEveryFrame(); break;
                    case Phase.Late: c.CallLateInFrame(); break;
                    default: c.CallOnInterfacePass(); break;
                }
                if (probing) AllocationProbe.Stop(probe, c, PhaseNames[(int)phase]);
            }
            catch (Exception ex)
            {
                _scene.Runtime.Log.Exception(ex, $"{c.GetType().Name} on '{c.Object.Name}' ({phase})");
            }
        }
    }

    internal void Compact()
    {
        foreach (var p in _phases) p.Compact();
    }

    internal void Destroyed(Component c)
    {
        if (c.IsDestroyed) return;
        long probe = AllocationProbe.Start();
        _scene.Routines.StopAll(c);
        _scene.Calls.Cancel(c, null);
        Disable(c);
        // Set after the disable callback but before the destroy one, so a nested Destroyed or
        // Enable from the latter does nothing.
        c.IsDestroyed = true;
        if (c.Created) Guard(c, "destroy", static x => x.CallOnDestroyed());
        AllocationProbe.Stop(probe, c, "destroyed");
    }

    internal void Clear()
    {
        foreach (var p in _phases) p.Clear();
        _startQueue.Clear();
    }

    private void Guard(Component c, string what, Action<Component> call)
    {
        try { call(c); }
        catch (Exception ex) { _scene.Runtime.Log.Exception(ex, $"{c.GetType().Name} on '{c.Object.Name}' ({what})"); }
    }
}
