/*
 * Tests game time, physics steps, routines and delayed calls by stepping a TestWorld and counting
 * frames. Small components serve as probes: their routines and callbacks change counters or lists,
 * which the tests read between steps. Later tests cover RoutineSteps, reusable step objects that
 * take the place of iterators, including their memory use. Many cases turn on bookkeeping that the
 * scheduler reuses, where an old handle, name or wake time must not touch a newer routine.
 */
using System.Collections;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Engine.Tests.Core;

public class TimeAndRoutineTests
{
    private sealed class Waiter : Component
    {
        public int Steps;
        /// <summary>
        /// Null until a wait has finished, which makes it the stop condition for StepUntil.
        /// </summary>
        public long? DoneAtFrame;

        public IEnumerator GameWait(float s) { Steps++; yield return Wait.Seconds(s); Steps++; DoneAtFrame = Clock.FrameCount; }
        public IEnumerator RealWait(float s) { yield return Wait.RealSeconds(s); DoneAtFrame = Clock.FrameCount; }
        public IEnumerator Forever() { while (true) { Steps++; yield return null; } }
        /// <summary>
        /// The different amounts show which part has run: 10 on entering Outer, 1 for each half of
        /// Inner, 100 after Inner has ended.
        /// </summary>
        public IEnumerator Outer() { Steps += 10; yield return Inner(); Steps += 100; }
        private IEnumerator Inner() { Steps += 1; yield return null; Steps += 1; }
    }

    /// <summary>
    /// Steps one frame so that the component is past its first frame before a routine starts. The
    /// caller must dispose the world, hence the "using var _ = w" in the tests.
    /// </summary>
    private static (TestWorld, Waiter) Setup()
    {
        var w = new TestWorld();
        var c = w.Scene.CreateObject("W").AddComponent<Waiter>();
        w.Step();
        return (w, c);
    }

    [Theory]
    [InlineData(1f, 120)]     // 2 s of game time at 60 frames per second
    [InlineData(0.25f, 480)]  // a quarter speed takes four times the frames
    [InlineData(0.00001f, 60)] // the pause scale: a 0.00001 s wait lasts about one real second
    public void GameTimeWaitsScaleWithTimeScale(float scale, int expectedFrames)
    {
        var (w, c) = Setup();
        using var _ = w;
        w.Clock.TimeScale = scale;
        float wait = scale == 0.00001f ? 0.00001f : 2f;
        // Taken after the setup frame, so only frames spent waiting are counted.
        long start = w.Clock.FrameCount;
        c.StartRoutine("wait", c.GameWait(wait));
        Assert.Equal(1, c.Steps); // ran up to its first wait at once
        w.Loop.StepUntil(() => c.DoneAtFrame != null, 10_000);
        // Frames are wait / (scale / 60), for example 2 / (0.25 / 60) = 480. One frame either way
        // allows for rounding in the summed float times.
        Assert.InRange(c.DoneAtFrame!.Value - start, expectedFrames - 1, expectedFrames + 1);
    }

    [Fact]
    public void RealTimeWaitIgnoresTimeScale()
    {
        var (w, c) = Setup();
        using var _ = w;
        // At this scale one second of game time would take about six million frames, so finishing
        // near frame 60 shows that real time is used.
        w.Clock.TimeScale = 0.00001f;
        long start = w.Clock.FrameCount;
        c.StartRoutine("real", c.RealWait(1f));
        w.Loop.StepUntil(() => c.DoneAtFrame != null, 1000);
        Assert.InRange(c.DoneAtFrame!.Value - start, 59, 61);
    }

    private sealed class Sequencer : Component
    {
        public readonly List<string> Order = new();
        public IEnumerator After(string name, float s) { yield return Wait.Seconds(s); Order.Add(name); }
        public IEnumerator EveryFrame(string name) { yield return null; Order.Add(name); }
    }

    [Fact]
    public void RoutinesDueInTheSameFrameResumeInTheOrderTheyWereStartedWhateverTheirWakeTimes()
    {
        using var w = new TestWorld();
        var c = w.Scene.CreateObject("S").AddComponent<Sequencer>();
        w.Step();
        // All three fall due in the same frame, the later-started ones with the earlier wake times.
        c.StartRoutine("a", c.After("a", 0.030f));
        c.StartRoutine("b", c.After("b", 0.020f));
        c.StartRoutine("c", c.EveryFrame("c"));
        // One 0.05 s frame passes both wake times, 0.030 and 0.020, and also resumes the one-frame
        // wait. Sorting by wake time would put b before a.
        w.Loop.FrameTime = 0.05f;
        w.Step();
        Assert.Equal(new[] { "a", "b", "c" }, c.Order);
    }

    [Fact]
    public void AStoppedTimedWaitNeverWakesTheRoutineThatTakesItsPlace()
    {
        var (w, c) = Setup();
        using var _ = w;
        c.StartRoutine("wait", c.GameWait(0.5f));
        c.StopRoutine("wait");
        // Same bookkeeping handed out again, now for a longer wait: the old half-second entry must not wake it.
        c.StartRoutine("wait", c.GameWait(2f));
        long start = w.Clock.FrameCount;
        w.Loop.StepUntil(() => c.DoneAtFrame != null, 1000);
        // Two seconds are 120 frames. A wake from the old half-second entry would end the wait
        // near frame 30.
        Assert.InRange(c.DoneAtFrame!.Value - start, 119, 121);
    }

    [Theory]
    [InlineData(0.02f, 1f / 60f, 60, 50)]
    [InlineData(0.005f, 1f / 60f, 60, 200)]
    [InlineData(0.02f, 1f / 30f, 30, 50)]
    public void PhysicsStepsFollowGameTime(float step, float frameTime, int frames, int expectedSteps)
    {
        using var w = new TestWorld(frameTime: frameTime);
        w.Clock.PhysicsStep = step;
        int total = 0;
        for (int i = 0; i < frames; i++) { w.Step(); total += w.Runtime.PhysicsStepsLastFrame; }
        // Each case covers one second of game time, so the total is 1 / step: 50 for 0.02 and 200
        // for 0.005. Steps per frame vary: at 60 frames per second a 0.02 s step is longer than a
        // frame, so some frames run none.
        Assert.InRange(total, expectedSteps - 1, expectedSteps + 1);
    }

    [Fact]
    public void StopByNameEndsOnlyThatRoutine()
    {
        var (w, c) = Setup();
        using var _ = w;
        c.StartRoutine("a", c.Forever());
        c.StartRoutine("b", c.Forever());
        w.Step(3);
        // Starting each routine counts once and three frames add three for each, so this is 8. The
        // five frames after the stop add only b's five.
        int before = c.Steps;
        c.StopRoutine("a");
        Assert.False(c.IsRoutineRunning("a"));
        Assert.True(c.IsRoutineRunning("b"));
        w.Step(5);
        Assert.Equal(before + 5, c.Steps);
    }

    [Fact]
    public void StoppingAComponentsRoutinesEndsOnlyItsOwnEvenWhenTheirPlacesAreReused()
    {
        var (w, a) = Setup();
        using var _ = w;
        var b = w.Scene.CreateObject("B").AddComponent<Waiter>();
        w.Step();
        a.StartRoutine("a1", a.Forever());
        a.StartRoutine("a2", a.Forever());
        var b1 = b.StartRoutine("b1", b.Forever())!.Value;
        a.StopAllRoutines();
        // The stop takes effect at once; no frame has to pass before the names read as not
        // running.
        Assert.False(a.IsRoutineRunning("a1") || a.IsRoutineRunning("a2"));
        w.Step(2);
        // The ended routines' bookkeeping is handed out again, to the other component and to this one.
        var b2 = b.StartRoutine("b2", b.Forever())!.Value;
        var a3 = a.StartRoutine("a3", a.Forever())!.Value;
        w.Step();
        // Must reach a3 but not b2, even if b2 now has the place of a1 or a2. Anything component a
        // still remembered about those places would end the wrong routine here.
        a.StopAllRoutines();
        Assert.False(a3.IsRunning);
        Assert.True(b1.IsRunning && b2.IsRunning);
        // Names are looked up per component, so b's running routine is not visible through a.
        Assert.False(a.IsRoutineRunning("b2"));
        b.StopRoutine("b1");
        Assert.True(b.IsRoutineRunning("b2"));
        w.Scene.Destroy(b.Object);
        w.Step();
        Assert.False(b2.IsRunning);
        // Destroying the object ends b2, the last one left, so the scene's count returns to zero.
        Assert.Equal(0, w.Scene.Routines.RunningCount);
    }

    [Fact]
    public void AHandleKeptAfterItsRoutineEndedCannotStopOrWaitOnTheRoutineThatReusesItsPlace()
    {
        var (w, c) = Setup();
        using var _ = w;
        var old = c.StartRoutine("short", c.GameWait(0.05f))!.Value;
        // Ten frames are about 0.17 s, well past the 0.05 s wait.
        w.Step(10);
        Assert.False(old.IsRunning);
        // The next routine may well be given the ended one's bookkeeping.
        var next = c.StartRoutine("long", c.Forever())!.Value;
        Assert.True(next.IsRunning);
        Assert.NotEqual(old, next);
        // A stale handle gives no name, even if its place now belongs to the routine called
        // "long".
        Assert.Null(old.RoutineName);
        c.StopRoutine(old);
        w.Step(2);
        Assert.True(next.IsRunning);
        // Waiting on the stale handle goes straight on instead of waiting for the new routine.
        var waiter = c.StartRoutine(WaitFor(old));
        w.Step(2);
        // The routine "long" never ends, so a waiter that had mistaken it for the old one would
        // still be running.
        Assert.False(waiter!.Value.IsRunning);
        c.StopRoutine(next);
        Assert.False(next.IsRunning);
    }

    private static IEnumerator WaitFor(Routine r) { yield return Wait.For(r); }

    [Fact]
    public void RoutinesEndWhenTheirObjectIsDeactivatedButNotWhenTheComponentIsDisabled()
    {
        var (w, c) = Setup();
        using var _ = w;
        c.StartRoutine("loop", c.Forever());
        c.Enabled = false;
        w.Step(2);
        Assert.True(c.IsRoutineRunning("loop"));
        c.Enabled = true;
        c.Object.SetActive(false);
        // Deactivation ends the routine inside SetActive, before any frame runs.
        Assert.False(c.IsRoutineRunning("loop"));
        c.Object.SetActive(true);
        // Read after switching the object on again, so a routine that came back to life would
        // raise it during the next three frames.
        int steps = c.Steps;
        w.Step(3);
        Assert.Equal(steps, c.Steps);
    }

    [Fact]
    public void NestedRoutineRunsInsideItsParent()
    {
        var (w, c) = Setup();
        using var _ = w;
        c.StartRoutine("outer", c.Outer());
        // Inner starts within the same call as Outer, with no frame between them: 10 + 1.
        Assert.Equal(11, c.Steps);
        w.Step();
        // One frame both finishes Inner and carries on with Outer: 11 + 1 + 100. Returning to the
        // parent costs no extra frame.
        Assert.Equal(112, c.Steps);
    }

    private sealed class Caller : Component
    {
        public readonly List<string> Calls = new();
        public void Ping() => Calls.Add($"ping@{Clock.GameTime:0.00}");
        public void Pong() => Calls.Add($"pong@{Clock.GameTime:0.00}");
    }

    [Fact]
    public void DelayedCallsRunInOrderAndCanBeCancelledAndQueried()
    {
        using var w = new TestWorld(frameTime: 0.05f);
        var c = w.Scene.CreateObject("C").AddComponent<Caller>();
        // Due times are deliberately out of order: the call at 1 s is added before the one at 0.5
        // s.
        c.CallLater(c.Pong, 1f);
        c.CallLater(c.Ping, 0.5f);
        c.CallLater(c.Ping, 2f);
        Assert.True(c.IsCallPending(nameof(Caller.Pong)));
        w.Step(30); // 1.5 s
        // By 1.5 s the first ping and the pong have run, so this removes the ping due at 2 s. The
        // next 40 frames reach 3.5 s and would show it if it were still pending.
        c.CancelCall(c.Ping);
        Assert.False(c.IsCallPending("Ping"));
        w.Step(40);
        Assert.Equal(new[] { "ping@0.50", "pong@1.00" }, c.Calls);
    }

    [Fact]
    public void DelayedCallsSurviveDeactivationButDieWithTheComponent()
    {
        using var w = new TestWorld();
        var c = w.Scene.CreateObject("C").AddComponent<Caller>();
        c.CallLater(c.Ping, 0.1f);
        c.Object.SetActive(false);
        w.Step(10);
        // The call was due after about six frames and ran although its object was inactive, unlike
        // a routine.
        Assert.Single(c.Calls);
        c.Object.SetActive(true);
        c.CallLater(c.Ping, 0.1f);
        w.Scene.Destroy(c.Object);
        w.Step(10);
        // Still the one earlier call: the second was pending when the object was destroyed and did
        // not run.
        Assert.Single(c.Calls);
    }

    [Fact]
    public void FrameTimeIsClampedAndScaled()
    {
        using var w = new TestWorld(frameTime: 1f);
        w.Clock.TimeScale = 0.5f;
        w.Step();
        // The 1 s frame is first cut to a third of a second, then halved by the time scale. The
        // real delta keeps the full second.
        Assert.Equal(1f / 3f * 0.5f, w.Clock.FrameDeltaTime, 5);
        Assert.Equal(1f, w.Clock.RealDeltaTime, 5);
    }

    // Waits a second, counts, waits a frame, counts again.
    private sealed class CountingSteps : RoutineSteps
    {
        public int Count;
        /// <summary>
        /// The index rises by one with each resume, and the returned value is what to wait for, as
        /// with yield return. Step 2 counts and ends the run at once, so a full run leaves Count at
        /// 2.
        /// </summary>
        protected override object? Step(int index) => index switch
        {
            0 => Wait.Seconds(1f),
            1 => Counted(null),
            2 => Counted(Done),
            _ => Done,
        };
        private object? Counted(object? then) { Count++; return then; }
    }

    [Fact]
    public void StepRoutinesWaitLikeIteratorsAndAreFreeAgainHoweverTheyEnd()
    {
        var (w, c) = Setup();
        using var _ = w;
        var steps = new CountingSteps();
        long start = w.Clock.FrameCount;
        var run = c.StartRoutine("steps", steps.Begin());
        Assert.True(steps.InUse);
        // One step object carries one run at a time. Begin marks it as in use and throws until
        // that run has ended.
        Assert.Throws<InvalidOperationException>(() => steps.Begin());
        w.Loop.StepUntil(() => steps.Count == 1, 1000);
        Assert.InRange(w.Clock.FrameCount - start, 59, 61);
        w.Step();
        Assert.Equal(2, steps.Count);
        Assert.False(run!.Value.IsRunning);
        Assert.False(steps.InUse);

        // Stopped by name, and ended with its object: free either way.
        c.StartRoutine("steps", steps.Begin());
        c.StopRoutine("steps");
        Assert.False(steps.InUse);
        c.StartRoutine("steps", steps.Begin());
        c.Object.SetActive(false);
        Assert.False(steps.InUse);
        // Refused on an inactive object: not left marked as running.
        Assert.Null(c.StartRoutine("steps", steps.Begin()));
        // Begin had already marked the steps as in use before StartRoutine refused them, so the
        // refusal has to free them.
        Assert.False(steps.InUse);
        c.Object.SetActive(true);

        // Once the scheduler has its bookkeeping, running it again allocates nothing.
        Func<bool> ended = () => !steps.InUse;
        // Warm-up runs. The "ended" delegate is made once beforehand, so the measured rounds
        // create no delegate of their own.
        for (int i = 0; i < 3; i++) { c.StartRoutine("steps", steps.Begin()); w.Loop.StepUntil(ended, 1000); }
        // The runtime may still be recompiling hot code on a loaded machine, which can cost a few bytes
        // once; an allocation in the routines themselves shows in every round.
        long least = long.MaxValue;
        // The smallest round is the one judged, and the loop stops at the first that allocates
        // nothing.
        for (int round = 0; round < 5 && least > 0; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 3; i++) { c.StartRoutine("steps", steps.Begin()); w.Loop.StepUntil(ended, 1000); }
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }

    [Fact]
    public void AReservedCrowdStartsAndWaitsAtOnceWithoutAllocatingAndTheEndedBookkeepingServesTheNextCrowd()
    {
        var (w, c) = Setup();
        using var _ = w;
        const int crowd = 300;
        var steps = new CountingSteps[crowd];
        // Each member of the crowd needs its own object, because a step object cannot be begun
        // twice at once.
        for (int i = 0; i < steps.Length; i++) steps[i] = new CountingSteps();
        Func<bool> allEnded = () => Array.TrueForAll(steps, s => !s.InUse);
        // A few first, so that what runs the first time (the runtime's own first uses) is out of the way.
        for (int i = 0; i < 5; i++) c.StartRoutine("steps", steps[i].Begin());
        w.Loop.StepUntil(allEnded, 1000);
        // The warm-up left the first five at 2. Without this reset they would end at 4 and fail
        // the check below.
        foreach (var s in steps) s.Count = 0;
        // Called before measuring starts, since reserving may itself allocate.
        w.Scene.Routines.Reserve(crowd);
        // The whole crowd waits in the time queue and then polls at once: none of the queues grows now.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // All 300 share one name on one component. Starting another with the same name does not
        // replace those already running.
        foreach (var s in steps) c.StartRoutine("steps", s.Begin());
        w.Loop.StepUntil(allEnded, 1000);
        // Read before the assertions, whose own allocations would otherwise be counted.
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.All(steps, s => Assert.Equal(2, s.Count));
        Assert.Equal(0, used);

        // The next crowd is promised the bookkeeping the first one left: nothing more is made.
        before = GC.GetAllocatedBytesForCurrentThread();
        w.Scene.Routines.Reserve(crowd);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void AStepPoolHandsOutOnlyFreeSteps()
    {
        var pool = new List<CountingSteps>();
        var a = RoutineSteps.Free(pool, 0, static _ => new CountingSteps());
        // The first call put its new object in the pool. It has not begun, so it is still free and
        // is handed out again.
        Assert.Same(a, RoutineSteps.Free(pool, 0, static _ => new CountingSteps()));
        a.Begin();
        // With the only pooled object in use, a second one is made and added, which brings the
        // pool to 2.
        var b = RoutineSteps.Free(pool, 0, static _ => new CountingSteps());
        Assert.NotSame(a, b);
        Assert.Equal(2, pool.Count);
    }

    // On its first step it stops its own routine and starts itself again, once.
    private sealed class RestartingSteps(Component owner) : RoutineSteps
    {
        public int Restarts, Finished;
        protected override object? Step(int index)
        {
            if (index == 0 && Restarts == 0)
            {
                // Must come before StartRoutine, which runs step 0 of the new run at once, inside
                // this step. If Restarts were still 0, that step would restart again without end.
                Restarts++;
                owner.StopRoutine("again");
                // Begin works here only because StopRoutine has already freed this object,
                // although its step is still executing. The Done returned next belongs to the
                // stopped run and must not end the new one.
                owner.StartRoutine("again", Begin());
                return Done;
            }
            if (index == 0) return Wait.Seconds(0.5f);
            Finished++;
            return Done;
        }
    }

    [Fact]
    public void AStepRoutineThatStartsItselfAgainFromItsOwnStepRunsTheNewRunToTheEnd()
    {
        var (w, c) = Setup();
        using var _ = w;
        var steps = new RestartingSteps(c);
        c.StartRoutine("again", steps.Begin());
        Assert.True(steps.InUse);
        Assert.True(c.IsRoutineRunning("again"));
        w.Step(60);
        // Sixty frames are one second, past the half-second wait. Exactly one finish shows that
        // the old run did not carry on beside the new one.
        Assert.Equal(1, steps.Finished);
        Assert.False(steps.InUse);
    }
}
