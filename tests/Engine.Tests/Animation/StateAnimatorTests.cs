/*
 * Drives a StateAnimator through a guard-like state graph and reads back the current state, its
 * parameters and the resulting position of Arm. Guard builds the graph and Make attaches it to a
 * fresh rig. The states hold different X values, so ArmX shows how far a fade has gone as well as
 * which state is active. Tests change parameters first and then step time, since transitions are
 * taken as the rig runs.
 */
using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Engine.Tests.Animation;

public class StateAnimatorTests
{
    // Idle / Walk / Run driven by bools from any state, as the guards use it; Attack returns to Idle when done.
    private static AnimatorGraph Guard()
    {
        var g = new AnimatorGraph();
        g.AddState("Idle", AnimationRig.Hold("idle", 0f));
        g.AddState("Walk", AnimationRig.Hold("walk", 10f));
        g.AddState("Run", AnimationRig.Hold("run", 20f));
        g.AddState("Attack", AnimationRig.Ramp("attack", 100f, 200f), loop: false);
        g.AddState("Death", AnimationRig.Hold("death", -5f), loop: false);
        g.AddBool("Idle", true).AddBool("Walk").AddBool("Run").AddBool("death").AddTrigger("Flinch");
        g.AddTransitionFromAny("Death", 0.25f).When("death");
        g.AddTransitionFromAny("Walk", 0.5f).When("Walk").WhenFalse("Run").WhenFalse("death");
        g.AddTransitionFromAny("Run", 0.5f).When("Run").WhenFalse("death");
        g.AddTransitionFromAny("Idle", 0.5f).When("Idle").WhenFalse("Walk").WhenFalse("Run").WhenFalse("death");
        // Attack leaves by exit time, but the from-any transitions apply to it as well. A flag
        // left set can therefore pull it away before its clip ends.
        g.AddTransition("Attack", "Idle", 0.25f).AfterExitTime(1f);
        g.AddTransition("Walk", "Attack", 0f).When("Flinch");
        return g;
    }

    private static (AnimationRig rig, StateAnimator animator) Make()
    {
        StateAnimator animator = null!;
        var rig = new AnimationRig(root =>
        {
            animator = root.AddComponent<StateAnimator>();
            animator.Graph = Guard();
        });
        return (rig, animator);
    }

    [Fact]
    public void BoolParametersDriveCrossFadesBetweenStates()
    {
        var (rig, animator) = Make();
        rig.Seconds(0.25f);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(0f, rig.ArmX, 3);

        animator.SetBool("Idle", false);
        animator.SetBool("Walk", true);
        rig.Seconds(0.25f);
        // The target already counts as the current state while the fade runs. After 0.25 of 0.5 s,
        // ArmX is half way from 0 to 10.
        Assert.Equal("Walk", animator.CurrentStateName);
        Assert.True(animator.IsInTransition);
        Assert.Equal(5f, rig.ArmX, 2);
        rig.Seconds(0.5f);
        // Walk is still set after the fade, so this also shows that a from-any transition into the
        // current state does not keep restarting.
        Assert.False(animator.IsInTransition);
        Assert.Equal(10f, rig.ArmX, 3);

        // Walk stays true here, and Run wins only because the Walk transition demands that Run is
        // false.
        animator.SetBool("Run", true);
        rig.Seconds(1f);
        Assert.Equal("Run", animator.CurrentStateName);
        Assert.Equal(20f, rig.ArmX, 3);

        animator.SetBool("death", true);
        rig.Seconds(1f);
        Assert.Equal("Death", animator.CurrentStateName);
        // A bool outlives the transition it caused, unlike a trigger.
        Assert.True(animator.GetBool("death"));
        Assert.Equal(-5f, rig.ArmX, 3);
    }

    [Fact]
    public void CrossFadeStartsAStateFromItsStartAndExitTimeLeadsBack()
    {
        var (rig, animator) = Make();
        rig.Seconds(0.25f);
        // The guard clears its idle flag while it fires.
        animator.SetBool("Idle", false);
        Assert.True(animator.CrossFade("Attack", 0.125f));
        rig.Seconds(0.5f);
        var info = animator.GetCurrentStateInfo();
        Assert.True(info.IsName("Attack"));
        Assert.Equal(0.5f, info.NormalizedTime, 3);
        Assert.Equal(150f, rig.ArmX, 3);
        // This brings Attack to 1.125 s. Its exit time is reached at 1 s, leaving 0.125 s of the
        // 0.25 s fade to Idle.
        rig.Seconds(0.625f);
        Assert.Equal("Idle", animator.CurrentStateName);
        // Half way through the fade from the held end of the attack (200) to idle (0).
        Assert.Equal(100f, rig.ArmX, 3);
        Assert.False(animator.CrossFade("Missing", 0.1f));
    }

    [Fact]
    public void TriggersAreConsumedByTheTransitionThatUsesThem()
    {
        var (rig, animator) = Make();
        animator.SetBool("Idle", false);
        animator.SetBool("Walk", true);
        rig.Seconds(1f);
        animator.SetTrigger("Flinch");
        // One frame is enough because the transition from Walk to Attack has no fade. Walk is
        // still set, so the conditions of the from-any transition back to it still hold.
        rig.Seconds(0.125f);
        Assert.Equal("Attack", animator.CurrentStateName);
        Assert.False(animator.GetBool("Flinch"));
        // Setting a parameter the graph never declared must not create it.
        animator.SetBool("Unknown", true);
        Assert.False(animator.GetBool("Unknown"));
    }

    [Fact]
    public void CopiesKeepTheirOwnParameters()
    {
        var (rig, animator) = Make();
        var template = SceneObject.CreateTemplate("Civilian");
        // The clips address the child by the path "Arm", so the template needs one of that name
        // for the copies to move anything.
        template.AddChild("Arm");
        template.AddComponent<StateAnimator>().Graph = Guard();
        var a = rig.Root.Scene!.Copy(template).GetComponent<StateAnimator>()!;
        var b = rig.Root.Scene!.Copy(template).GetComponent<StateAnimator>()!;
        a.SetBool("Idle", false);
        a.SetBool("Walk", true);
        rig.Seconds(1f);
        Assert.Equal("Walk", a.CurrentStateName);
        Assert.Equal("Idle", b.CurrentStateName);
        Assert.Equal(10f, a.Transform.Find("Arm")!.LocalPosition.X, 3);
        Assert.Equal(0f, b.Transform.Find("Arm")!.LocalPosition.X, 3);
        // The rig's own animator is a third instance, and it too must be untouched by the flags
        // set on the first copy.
        Assert.Equal("Idle", animator.CurrentStateName);
    }
}
