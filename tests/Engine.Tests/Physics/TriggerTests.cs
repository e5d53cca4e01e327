/*
 * Checks when trigger callbacks arrive and on which objects. Recorder components log the calls
 * they receive; Setup places one on an alarm volume and one on a guard, and the tests move, remove
 * or filter the guard and compare the logs. Callbacks come from physics steps, so each change is
 * followed by f.Step before anything is read. That method counts 60 Hz frames, which hold five
 * physics steps for every six frames.
 */
using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;

namespace Vaultbreak.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Enter and exit are logged by name to show order and partner. Staying is only counted, since
    /// it repeats with each physics step.
    /// </summary>
    private sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        public int Entered, Staying, Exited;
        protected override void OnTriggerEntered(Collider other) { Entered++; Calls.Add("enter " + other.Name); }
        protected override void OnTriggerStaying(Collider other) { Staying++; }
        protected override void OnTriggerExited(Collider other) { Exited++; Calls.Add("exit " + other.Name); }
    }

    private sealed class Thrower : Component
    {
        protected override void OnTriggerEntered(Collider other) => throw new InvalidOperationException("boom");
    }

    // An alarm volume at the origin and a guard capsule standing off to the side.
    private static (PhysicsFixture f, Recorder volume, Recorder guard, CapsuleCollider capsule) Setup()
    {
        var f = new PhysicsFixture();
        var box = f.Box(Vector3.Zero, new Vector3(2, 2, 2), 0, "Alarm", trigger: true);
        var volume = box.Object.AddComponent<Recorder>();
        var capsule = f.Capsule(new Vector3(5, 0, 0), 0.4f, 1.8f, 13, "Guard");
        var guard = capsule.Object.AddComponent<Recorder>();
        return (f, volume, guard, capsule);
    }

    [Fact]
    public void Entered_once_staying_every_step_exited_once_on_both_sides()
    {
        var (f, volume, guard, capsule) = Setup();
        using var _ = f;
        f.Step(6);
        Assert.Empty(volume.Calls);

        capsule.Transform.Position = Vector3.Zero;
        f.Step(3);                              // 3 frames at 60 Hz hold 2 physics steps
        Assert.Equal(new[] { "enter Guard" }, volume.Calls);
        Assert.Equal(new[] { "enter Alarm" }, guard.Calls);
        // The count so far depends on how the first steps fell, so the next check compares the
        // increase only.
        int steps0 = volume.Staying;
        f.Step(30);                             // 25 more steps
        Assert.Equal(steps0 + 25, volume.Staying);
        Assert.Equal(volume.Staying, guard.Staying);

        capsule.Transform.Position = new Vector3(5, 0, 0);
        f.Step(6);
        Assert.Equal(new[] { "enter Guard", "exit Guard" }, volume.Calls);
        Assert.Equal(1, guard.Exited);
        // After the exit the count must stand still.
        int staying = volume.Staying;
        f.Step(6);
        Assert.Equal(staying, volume.Staying);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("disable")]
    [InlineData("destroy")]
    public void Removing_the_other_collider_reports_exited(string how)
    {
        var (f, volume, _, capsule) = Setup();
        using var __ = f;
        capsule.Transform.Position = Vector3.Zero;
        // The guard has to be reported inside before it is removed, or there would be no exit to
        // wait for.
        f.Step(6);
        Assert.Equal(1, volume.Entered);
        switch (how)
        {
            case "deactivate": capsule.Object.SetActive(false); break;
            case "disable": capsule.Enabled = false; break;
            default: f.Scene.Destroy(capsule.Object); break;
        }
        f.Step(6);
        Assert.Equal(1, volume.Exited);
        // Still one: the removal must not cause a second entry.
        Assert.Equal(1, volume.Entered);
    }

    [Fact]
    public void Ignored_layer_pairs_and_still_level_geometry_report_nothing()
    {
        var (f, volume, _, capsule) = Setup();
        using var __ = f;
        f.Box(new Vector3(0, -1, 0), new Vector3(10, 0.5f, 10), 10, "Floor");   // static, never moves
        // The volume is on layer 0 and the guard on 13. The floor also overlaps the volume, and
        // its layer is not ignored, so its silence comes from never having moved.
        f.World.IgnoreLayerCollision(0, 13);
        capsule.Transform.Position = Vector3.Zero;
        f.Step(6);
        Assert.Empty(volume.Calls);
        // The guard has not moved since; lifting the rule alone must bring the entry on the next
        // steps. The floor still reports nothing.
        f.World.IgnoreLayerCollision(0, 13, false);
        f.Step(6);
        Assert.Equal(new[] { "enter Guard" }, volume.Calls);
    }

    [Fact]
    public void A_rigid_bodys_child_collider_also_reports_on_the_body_object()
    {
        using var f = new PhysicsFixture();
        var volume = f.Box(Vector3.Zero, new Vector3(2, 2, 2), 0, "Pickup", trigger: true).Object.AddComponent<Recorder>();
        var crate = f.Scene.CreateObject("Crate");
        crate.Transform.Position = new Vector3(0, 3, 0);
        var onBody = crate.AddComponent<Recorder>();
        var rb = crate.AddComponent<RigidBody>();
        var child = crate.AddChild("Shell");
        var box = child.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.5f, 0.5f, 0.5f);
        var onChild = child.AddComponent<Recorder>();
        crate.AddComponent<Thrower>();             // a throwing receiver must not stop the others
        // The box sits on the child but belongs to the body found on its parent.
        Assert.Same(rb, box.AttachedBody);
        // The crate falls from y = 3 into the volume; stepping stops at the first entry, or after
        // 120 frames at most.
        f.Loop.StepUntil(() => volume.Entered > 0, 120);
        // The volume is told the name of the child that holds the collider, not that of the body,
        // and only once.
        Assert.Equal(new[] { "enter Shell" }, volume.Calls);
        Assert.Equal(new[] { "enter Pickup" }, onChild.Calls);
        // The body's object hears of it as well, though it has no collider of its own.
        Assert.Equal(new[] { "enter Pickup" }, onBody.Calls);
    }
}
