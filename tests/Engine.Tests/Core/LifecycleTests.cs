/*
 * Checks the life of scene objects: the order of their callbacks, activation, delayed destruction,
 * copying, messages and searches, and the probe that blames allocations on components. Many tests
 * share one journal between several recorders and compare it whole, so an extra or misplaced
 * callback fails them. TestWorld.Step moves the frame on, and ActionComponent lets a test act from
 * inside a frame or a destroy callback.
 */
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// The journal and label are set before the component is attached, so a callback that attaching
    /// sets off already has somewhere to write.
    /// </summary>
    private static Recorder Add(SceneObject o, List<string> journal, string label)
    {
        var r = new Recorder { Journal = journal, Label = label };
        o.AddComponent(r);
        return r;
    }

    [Fact]
    public void ObjectsBuiltWithTheSceneWakeTogetherThenRunTheirFirstFrameInOrder()
    {
        var journal = new List<string>();
        using var w = new TestWorld(build: s =>
        {
            var a = s.CreateObject("A");
            Add(a, journal, "a");
            Add(a.AddChild("B"), journal, "b");
            // Nothing may run while the scene is still being built.
            Assert.Empty(journal);
        });
        // Waking goes object by object, parent first, with created and enabled paired. The frame
        // below goes phase by phase instead: both first calls, then both physics calls, and so on.
        Assert.Equal(new[] { "a:created", "a:enabled", "b:created", "b:enabled" }, journal);
        journal.Clear();
        // With this physics step the single frame below holds one physics call per object, which
        // the exact list depends on.
        w.Clock.PhysicsStep = 1f / 60f;
        w.Step();
        Assert.Equal(new[] { "a:first", "b:first", "a:physics", "b:physics", "a:frame", "b:frame", "a:late", "b:late" }, journal);
    }

    [Fact]
    public void ActivatingAnInactiveTreeCreatesOnceAndEnablesEachTime()
    {
        var journal = new List<string>();
        using var w = new TestWorld();
        var root = w.Scene.CreateObject("Root");
        // The root is switched off before the child exists, so the recorder joins an inactive tree
        // and must stay silent.
        root.SetActive(false);
        var child = root.AddChild("Child");
        Add(child, journal, "c");
        Assert.False(child.ActiveInHierarchy);
        // ActiveSelf is the child's own switch and stays on; only ActiveInHierarchy takes the root
        // into account.
        Assert.True(child.ActiveSelf);
        Assert.Empty(journal);

        root.SetActive(true);
        root.SetActive(false);
        root.SetActive(true);
        Assert.Equal(new[] { "c:created", "c:enabled", "c:disabled", "c:enabled" }, journal);
    }

    [Fact]
    public void DisabledComponentIsCreatedButNotEnabledOrRun()
    {
        var journal = new List<string>();
        using var w = new TestWorld();
        var o = w.Scene.CreateObject("X");
        o.SetActive(false);
        o.AddComponent(new Recorder { Journal = journal, Label = "x", Enabled = false });
        o.SetActive(true);
        w.Step(2);
        // Activating the object creates even a disabled component, but its enabled, first and
        // frame calls are held back.
        Assert.Equal(new[] { "x:created" }, journal);
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrameChildrenFirst()
    {
        var journal = new List<string>();
        using var w = new TestWorld();
        var a = w.Scene.CreateObject("A");
        Add(a, journal, "a");
        Add(a.AddChild("B"), journal, "b");
        w.Step();
        journal.Clear();

        var killer = new ActionComponent { OnFrame = c => c.Destroy(a) };
        // The killer is made last, so A and B have had their frame call when it runs. Their late
        // calls after it are what show that destruction waits.
        w.Scene.CreateObject("Killer").AddComponent(killer);
        w.Step();
        // Still ran this frame, then went away at its end.
        Assert.Equal(new[] { "a:frame", "b:frame", "a:late", "b:late", "b:disabled", "b:destroyed", "a:disabled", "a:destroyed" },
            journal.Where(j => !j.EndsWith("physics")).ToArray());
        Assert.True(a.IsDestroyed);
        Assert.Null(w.Scene.Find("A"));
        Assert.Null(w.Scene.Find("B"));
        journal.Clear();
        // Cleared because the killer lives on and would otherwise ask to destroy A again in the
        // next step.
        killer.OnFrame = null;
        w.Step();
        Assert.Empty(journal);
    }

    [Fact]
    public void DestroyedObjectsLeaveTheListsTogetherAndTheRestKeepTheirOrder()
    {
        using var w = new TestWorld();
        var names = new[] { "R0", "R1", "R2", "R3", "R4" };
        var roots = names.Select(n => w.Scene.CreateObject(n)).ToArray();
        roots[1].AddChild("R1 arm").AddChild("R1 hand");
        roots[3].AddChild("R3 arm");
        SceneObject? madeMeanwhile = null;
        SceneObject? foundMeanwhile = null;
        // A destroy handler searches and makes objects while the others are going, after R1 went.
        roots[3].AddComponent(new ActionComponent
        {
            OnDestroy = c =>
            {
                // Yields the first hit of three searches, so null means that R1, its grandchild
                // and R3's own child have all left the lists by the time R3's handler runs.
                foundMeanwhile = c.Scene.FindIncludingInactive("R1 hand") ?? c.Scene.FindIncludingInactive("R1") ?? c.Scene.Find("R3 arm");
                madeMeanwhile = c.Scene.CreateObject("Made while going");
            },
        });
        w.Step();
        w.Scene.Destroy(roots[1]);
        w.Scene.Destroy(roots[3]);
        w.Step();

        Assert.Null(foundMeanwhile);
        // The object made during the removal must neither be dropped nor take a freed place: it
        // comes after the survivors.
        Assert.Equal(new[] { "R0", "R2", "R4", "Made while going" }, w.Scene.Roots.Select(o => o.Name));
        Assert.Equal(new[] { "R0", "R2", "R4", "Made while going" }, w.Scene.AllObjects.Select(o => o.Name));
        Assert.All(w.Scene.AllObjects, o => Assert.False(o.IsDestroyed));
        Assert.Same(madeMeanwhile, w.Scene.Find("Made while going"));
    }

    [Fact]
    public void ObjectCreatedMidFrameGetsItsFirstFrameCallBeforeItsFirstFrame()
    {
        var journal = new List<string>();
        using var w = new TestWorld();
        var spawner = new ActionComponent();
        spawner.OnFrame = c =>
        {
            // Spawns in frame 2 alone, which leaves the third step for the new object to run a
            // frame of its own.
            if (c.Clock.FrameCount != 2) return;
            var o = c.Scene.CreateObject("Late");
            Add(o, journal, "late");
        };
        w.Scene.CreateObject("Spawner").AddComponent(spawner);
        w.Step(3);
        int first = journal.IndexOf("late:first");
        // IndexOf gives -1 when the call is missing, and Take(-1) is empty, so without this check
        // the one below would pass on nothing.
        Assert.True(first >= 0);
        Assert.Equal("late:created", journal[0]);
        // It never runs a frame or late call before its first-frame call.
        Assert.DoesNotContain(journal.Take(first), j => j is "late:frame" or "late:late" or "late:physics");
        Assert.Contains("late:frame", journal);
    }

    [Fact]
    public void CopyRemapsReferencesInsideTheTreeAndCopiesArrays()
    {
        using var w = new TestWorld();
        var template = SceneObject.CreateTemplate("Guard");
        var gun = template.AddChild("Gun");
        // Outside points to an object that is not under the template, so copies must keep that
        // reference, while Inside and List point to the gun and must lead to each copy's own gun.
        var holder = new Holder { Outside = w.Scene.CreateObject("World").Transform, Numbers = new[] { 1, 2, 3 }, Weights = new List<float> { 0.5f, 2f } };
        template.AddComponent(holder);
        holder.Inside = gun.Transform;
        holder.List = new List<Transform> { gun.Transform };

        var copy = w.Scene.Copy(template, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        var h = copy.GetComponent<Holder>()!;
        Assert.NotSame(holder, h);
        Assert.Same(copy.Transform.Find("Gun"), h.Inside);
        Assert.Same(copy.Transform.Find("Gun"), h.List![0]);
        Assert.Same(holder.Outside, h.Outside);
        h.Numbers![0] = 99;
        Assert.Equal(1, holder.Numbers[0]);

        // A second copy shares no list or array with the first or with the template.
        var sibling = w.Scene.Copy(template).GetComponent<Holder>()!;
        // Grows the first copy's list and changes its weights; the template and the sibling must
        // see none of it.
        h.List.Add(h.Outside!);
        h.Weights![1] = 7f;
        h.Weights.Add(1f);
        Assert.Equal(new[] { 0.5f, 7f, 1f }, h.Weights);
        Assert.Equal(new[] { 0.5f, 2f }, holder.Weights);
        Assert.Equal(new[] { 0.5f, 2f }, sibling.Weights);
        Assert.Single(holder.List);
        Assert.Equal(new[] { sibling.Inside }, sibling.List);
        Assert.Equal(new[] { 1, 2, 3 }, sibling.Numbers);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.Transform.Position);
        Assert.True(template.IsTemplate);
        Assert.True(copy.ActiveInHierarchy);
    }

    /// <summary>
    /// Holds one field for each case the copy must handle: references in and out of the tree, a
    /// list of references, a list of values and an array.
    /// </summary>
    private sealed class Holder : Component
    {
        public Transform? Inside;
        public Transform? Outside;
        public List<Transform>? List;
        public List<float>? Weights;
        public int[]? Numbers;
    }

    // Components that share a base class (guards and the partner do) rely on all three looking into it.
    [Fact]
    public void CopiesMessagesAndFrameCallsReachWhatABaseClassDeclares()
    {
        using var w = new TestWorld();
        var template = SceneObject.CreateTemplate("Guard");
        var gun = template.AddChild("Gun");
        var side = new Side();
        template.AddComponent(side);
        side.Inside = gun.Transform;
        // Reaches the base class's private field, which reflection on Side alone would not list; a
        // copier that stops at the derived type would miss it.
        side.SetHidden(gun.Transform);

        var copy = w.Scene.Copy(template, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        var s = copy.GetComponent<Side>()!;
        var copiedGun = copy.Transform.Find("Gun");
        Assert.Same(copiedGun, s.Inside);
        Assert.Same(copiedGun, s.Hidden);

        copy.SendMessage("Die");
        Assert.Equal(1, s.Deaths);
        w.Step(3);
        Assert.Equal(3, s.Frames);
    }

    /// <summary>
    /// Declares everything the test looks at: a public and a private reference, a protected message
    /// handler and the frame call. Side adds nothing, so whatever works on it was found here.
    /// </summary>
    private abstract class Shared : Component
    {
        public Transform? Inside;
        private Transform? _hidden;
        public int Deaths, Frames;
        public Transform? Hidden => _hidden;
        public void SetHidden(Transform t) => _hidden = t;
        protected void Die() => Deaths++;
        protected override void EveryFrame() => Frames++;
    }

    private sealed class Side : Shared
    {
    }

    [Fact]
    public void MessagesReachComponentsByNameAndUpwards()
    {
        using var w = new TestWorld();
        var parent = w.Scene.CreateObject("Parent");
        var child = parent.AddChild("Child");
        var p = parent.AddComponent<Receiver>();
        var c = child.AddComponent<Receiver>();

        child.SendMessage("Die");
        // A plain message stays on the object it is sent to, so the parent's count is still 0.
        Assert.Equal((0, 1), (p.Deaths, c.Deaths));
        child.SendMessageUpwards("Hurt", 5f);
        // Upwards includes the starting object as well as its parent. Damage adds up, so a message
        // delivered twice would show as 10.
        Assert.Equal((5f, 5f), (p.Damage, c.Damage));

        child.SendMessage("Nothing", null, requireReceiver: false);
        Assert.Empty(w.Runtime.Log.Errors);
        child.SendMessage("Nothing");
        // An unanswered message is logged as an error, not thrown, unless the sender says no
        // receiver is required.
        Assert.Single(w.Runtime.Log.Errors);
    }

    /// <summary>
    /// Both handlers are private, so messages must find methods by name whatever their access.
    /// </summary>
    private sealed class Receiver : Component
    {
        public int Deaths;
        public float Damage;
        private void Die() => Deaths++;
        private void Hurt(float amount) => Damage += amount;
    }

    [Fact]
    public void ActiveInHierarchyFollowsAncestorsAndFindSkipsInactive()
    {
        using var w = new TestWorld();
        var a = w.Scene.CreateObject("A");
        var b = a.AddChild("B");
        a.SetActive(false);
        Assert.False(b.ActiveInHierarchy);
        Assert.Null(w.Scene.Find("B"));
        Assert.Same(b, w.Scene.FindIncludingInactive("B"));
        // Searching from a transform, unlike Scene.Find, also returns children that are inactive.
        Assert.Same(b.Transform, a.Transform.Find("B"));
    }
}

/// <summary>Runs a delegate every frame; for fixtures.</summary>
public class AllocationProbeTests
{
    [Fact]
    public void The_probe_names_the_component_and_phase_that_allocated_and_no_others()
    {
        using var w = new TestWorld();
        var keep = new List<int[]>();
        var o = w.Scene.CreateObject("Spender");
        o.AddComponent<ActionComponent>().OnFrame = _ => keep.Add(new int[16]);
        w.Scene.CreateObject("Saver").AddComponent<Counter>();
        // Two steps run before the probe is switched on, so the objects' first-frame work is not
        // counted.
        w.Step(2);
        var probe = new AllocationProbe();
        AllocationProbe.Active = probe;
        try { w.Step(3); }
        finally { AllocationProbe.Active = null; }
        var top = probe.Top(10);
        var spender = Assert.Single(top, t => t.what == "ActionComponent Frame");
        Assert.Equal(3, spender.calls);
        // Three arrays of 16 ints hold 192 bytes; this is a lower bound because array headers and
        // the growing list add more.
        Assert.True(spender.bytes >= 3 * 16 * sizeof(int));
        Assert.DoesNotContain(top, t => t.what.StartsWith("Counter", StringComparison.Ordinal));
    }

    /// <summary>
    /// Uses the same frame callback as the spender without allocating, so the probe has something
    /// it must leave out.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Frames;
        protected override void EveryFrame() => Frames++;
    }
}

/// <summary>
/// Runs delegates from the frame and destroy callbacks, passing itself so a handler can reach the
/// scene and clock. A handler left null does nothing, and one can be swapped or cleared between
/// steps.
/// </summary>
internal sealed class ActionComponent : Component
{
    public Action<ActionComponent>? OnFrame;
    public Action<ActionComponent>? OnDestroy;
    protected override void EveryFrame() => OnFrame?.Invoke(this);
    protected override void OnDestroyed() => OnDestroy?.Invoke(this);
}
