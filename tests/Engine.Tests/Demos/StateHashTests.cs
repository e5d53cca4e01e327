/*
 * Checks that StateHash gives equal totals for equal runs and pins a change to the part and field
 * it belongs to. Build() makes a scene with two guards, an inactive store and a waiting routine.
 * Changed() hashes that world, applies one change without running a frame, hashes it again and
 * returns the names of the entries that differ. The theory compares those names with its table,
 * while the last test steps two separate worlds side by side.
 */
using System.Collections;
using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Tests.Core;

namespace Vaultbreak.Engine.Tests.Demos;

public class StateHashTests
{
    /// <summary>
    /// Supplies a named part with a field of its own. Both guards return the same part name, and
    /// the expected results tell them apart by number, as "guard 1" and "guard 2".
    /// </summary>
    private sealed class Guard : Component, IHashedState
    {
        public float hitPoints = 100f;
        string? IHashedState.StatePart => "guard";
        void IHashedState.AddState(StateFields fields) => fields.Add("hit points", hitPoints);
    }

    private sealed class Pause : Component
    {
        /// <summary>
        /// The routine starts with the first frame, so a world has to be stepped before its hash
        /// can include it.
        /// </summary>
        protected override void BeforeFirstFrame() => StartRoutine("wait", Wait());
        /// <summary>
        /// Inside this class the bare name Wait means this method, so the engine's type is written
        /// with its full namespace.
        /// </summary>
        private IEnumerator Wait() { yield return Vaultbreak.Engine.Core.Wait.Seconds(5f); }
    }

    private static TestWorld Build() => new(build: s =>
    {
        for (int i = 0; i < 2; i++)
        {
            var g = s.CreateObject("Guard").AddComponent<Guard>();
            g.Transform.LocalPosition = new Vector3(i, 0, 0);
            s.CreateObject("Hand", g.Transform);
        }
        var store = s.CreateObject("Store");
        // Crate hangs under an inactive parent, which lets the table check that state below a
        // switched-off object does not count.
        store.SetActive(false);
        s.CreateObject("Crate", store.Transform);
        s.CreateObject("Timer").AddComponent<Pause>();
    });

    private static List<string> Changed(Action<Scene, Runtime> change)
    {
        using var w = Build();
        w.Step(2);
        var before = new StateHash();
        before.Compute(w.Runtime);
        // Copies the hashes before the change is made. ToDictionary throws on a duplicate key, so
        // part and field together must name an entry uniquely.
        var old = before.Entries.ToDictionary(e => $"{e.Part} {e.Field}", e => e.Hash);
        change(w.Scene, w.Runtime);
        var after = new StateHash();
        after.Compute(w.Runtime);
        // Ties the total to the entries in both directions: the totals match exactly when the same
        // names carry the same hashes.
        Assert.Equal(old.Count == after.EntryCount && old.All(kv => after.Entries.Any(e => $"{e.Part} {e.Field}" == kv.Key && e.Hash == kv.Value)), after.Total == before.Total);
        var changed = after.Entries.Where(e => !old.TryGetValue($"{e.Part} {e.Field}", out var h) || h != e.Hash).Select(e => $"{e.Part} {e.Field}").ToList();
        // The query above finds new and altered entries; this adds the ones that vanished, so a
        // removed field is reported too.
        changed.AddRange(old.Keys.Where(k => !after.Entries.Any(e => $"{e.Part} {e.Field}" == k)));
        return changed;
    }

    /// <summary>
    /// A hand has no part of its own and counts toward its guard's "objects" field. The row with an
    /// empty array expects no difference at all.
    /// </summary>
    public static TheoryData<string, string[]> Changes() => new()
    {
        { "second guard moves", new[] { "guard 2 position" } },
        { "second guard turns", new[] { "guard 2 rotation" } },
        { "first guard's hand moves", new[] { "guard 1 objects" } },
        { "second guard is hurt", new[] { "guard 2 hit points" } },
        { "a random number is drawn", new[] { "world random" } },
        { "a routine is stopped", new[] { "world routines" } },
        { "something under an inactive object moves", Array.Empty<string>() },
        { "the inactive object is switched on", new[] { "Store objects" } },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void EachChangeShowsInItsOwnPartAndFieldOnly(string change, string[] expected)
    {
        var changed = Changed((scene, runtime) =>
        {
            var guards = scene.AllObjects.Where(o => o.Name == "Guard").ToList();
            // There is no default case: a label that matches nothing changes nothing, so a new row
            // needs a case with exactly the same text.
            switch (change)
            {
                // A shift of 0.0001 is enough to be noticed, so positions may not be rounded
                // coarsely before hashing.
                case "second guard moves": guards[1].Transform.LocalPosition += new Vector3(0, 0, 1e-4f); break;
                case "second guard turns": guards[1].Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.1f, 0, 0); break;
                case "first guard's hand moves": guards[0].Transform.GetChild(0).LocalPosition = Vector3.One; break;
                case "second guard is hurt": guards[1].GetComponent<Guard>()!.hitPoints -= 1f; break;
                case "a random number is drawn": _ = runtime.Random.NextUInt(); break;
                case "a routine is stopped": scene.Find("Timer")!.GetComponent<Pause>()!.StopAllRoutines(); break;
                case "something under an inactive object moves": scene.FindIncludingInactive("Crate")!.Transform.LocalPosition = Vector3.One; break;
                case "the inactive object is switched on": scene.FindIncludingInactive("Store")!.SetActive(true); break;
            }
        });
        Assert.Equal(expected, changed);
    }

    [Fact]
    public void TheSameRunHashesTheSameAndTheHashMovesOnWithTheRun()
    {
        using var a = Build();
        using var b = Build();
        var ha = new StateHash();
        var hb = new StateHash();
        a.Step(30); b.Step(30);
        ulong first = ha.Compute(a.Runtime);
        Assert.Equal(first, hb.Compute(b.Runtime));
        a.Step(1); b.Step(1);
        Assert.NotEqual(first, ha.Compute(a.Runtime));
        // Reads the total left by the Compute call in the line above, so the two assertions depend
        // on their order.
        Assert.Equal(ha.Total, hb.Compute(b.Runtime));
    }
}
