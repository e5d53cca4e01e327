/*
 * Runs the same small scene twice with one seed and once with another, and compares a hash of the
 * state after each frame. The Wanderers draw on the scene's randomness from a routine and from
 * repeating calls, so a change in the order of either shows up as a different hash. A second test
 * checks the bounds of GameRandom itself.
 */
using System.Collections;
using System.Numerics;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Engine.Tests.Core;

public class DeterminismTests
{
    /// <summary>Wanders with random steps, pauses in routines and spawns copies on delayed calls.</summary>
    private sealed class Wanderer : Component
    {
        public int Spawned;
        protected override void BeforeFirstFrame()
        {
            StartRoutine("wander", Wander());
            CallRepeating(Spawn, 0.3f, 0.7f);
        }

        private IEnumerator Wander()
        {
            while (true)
            {
                Transform.LocalPosition += new Vector3(Random.Range(-1f, 1f), 0, Random.Range(-1f, 1f));
                yield return Wait.Seconds(Random.Range(0.05f, 0.4f));
            }
        }

        private void Spawn()
        {
            // The counter is compared before it grows, so values 0 to 5 pass and each wanderer
            // makes six sparks; later calls do nothing.
            if (Spawned++ > 5) return;
            var o = Scene.CreateObject("Spark");
            o.Transform.Position = Transform.Position + Random.OnUnitSphere;
        }
    }

    private static List<long> Run(int seed, int frames)
    {
        using var w = new TestWorld(seed, build: s =>
        {
            for (int i = 0; i < 3; i++) s.CreateObject("W" + i).AddComponent<Wanderer>();
        });
        var hashes = new List<long>();
        for (int f = 0; f < frames; f++)
        {
            w.Step();
            long h = 17;
            foreach (var o in w.Scene.AllObjects)
            {
                var p = o.Transform.Position;
                // Hashes the raw bits, so even the smallest float difference counts, and
                // multiplying by 31 makes object order matter too.
                h = h * 31 + BitConverter.SingleToInt32Bits(p.X);
                h = h * 31 + BitConverter.SingleToInt32Bits(p.Z);
            }
            hashes.Add(h * 31 + w.Scene.AllObjects.Count);
        }
        return hashes;
    }

    [Fact]
    public void SameSeedSameStateEveryFrameOtherSeedDiffers()
    {
        var a = Run(7, 300);
        var b = Run(7, 300);
        var c = Run(8, 300);
        Assert.Equal(a, b);
        Assert.NotEqual(a[^1], c[^1]);
    }

    [Fact]
    public void RandomRangesStayInBounds()
    {
        var r = new GameRandom(3);
        for (int i = 0; i < 10_000; i++)
        {
            // The integer range leaves out its upper bound: Range(0, 8) gives at most 7.
            Assert.InRange(r.Range(0, 8), 0, 7);
            Assert.InRange(r.Range(-2f, 2f), -2f, 2f);
        }
        // An empty range returns its start instead of throwing.
        Assert.Equal(5, r.Range(5, 5));
    }
}
