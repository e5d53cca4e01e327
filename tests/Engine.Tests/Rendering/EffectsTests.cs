/*
 * Checks decals and particles against a scene stepped by a headless loop, so elapsed time is set
 * by the test and not by a real clock. MakeScene supplies the runtime, the loop and an empty
 * scene, from which each test fetches its effect service. The tests then add marks or particles,
 * advance time and ask the service for opacity or position.
 */
using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;

namespace Vaultbreak.Engine.Tests.Rendering;

public class EffectsTests
{
    private static (Runtime rt, HeadlessLoop loop, Scene scene) MakeScene()
    {
        var rt = new Runtime(seed: 3);
        rt.Scenes.Register(0, "Test", new DelegateSceneBuilder(_ => { }));
        rt.Scenes.StartWith(0);
        var loop = new HeadlessLoop(rt);
        loop.Step(1);
        return (rt, loop, rt.Scene!);
    }

    [Fact]
    public void A_full_decal_ring_drops_the_oldest_mark()
    {
        var (_, _, scene) = MakeScene();
        var decals = Decals.For(scene);
        decals.SetCapacity(3);
        // Five marks go into three slots, so those at x = 0 and x = 1 are overwritten. Index 0 is
        // then the oldest survivor, at x = 2.
        for (int i = 0; i < 5; i++) decals.Add(new Vector3(i, 0, 0), Vector3.UnitY, 0.1f, null, 10f);
        Assert.Equal(3, decals.Count);
        Assert.Equal(new[] { 2f, 3f, 4f }, Enumerable.Range(0, 3).Select(i => decals[i].Position.X));
        Assert.True(decals[0].Position.Y > 0f, "marks sit just off their surface");
    }

    [Fact]
    public void Decals_fade_over_the_end_of_their_life()
    {
        var (_, loop, scene) = MakeScene();
        var decals = Decals.For(scene);
        decals.Add(Vector3.Zero, Vector3.UnitY, 0.1f, null, 1f);
        loop.StepSeconds(0.5f);
        Assert.Equal(1f, decals.Opacity(decals[0]));
        // The life is 1 second: full opacity still holds at 0.5, about half is left at 0.9, and at
        // 1.1 the mark is gone.
        loop.StepSeconds(0.4f);
        Assert.InRange(decals.Opacity(decals[0]), 0.3f, 0.7f);
        loop.StepSeconds(0.2f);
        Assert.Equal(0f, decals.Opacity(decals[0]));
    }

    [Fact]
    public void Particles_fall_stay_in_their_cone_die_and_freeze_while_paused()
    {
        var (rt, loop, scene) = MakeScene();
        var particles = Particles.For(scene);
        var burst = ParticleBurst.Sparks;
        // Equal limits give each particle a life of exactly 1 second, so the checks at 0.5 and 1.1
        // seconds do not depend on the random draw.
        burst.LifetimeMin = burst.LifetimeMax = 1f;
        burst.Spread = 20f;
        particles.Emit(burst, Vector3.Zero, Vector3.UnitX);
        Assert.Equal(burst.Count, particles.Count);

        loop.StepSeconds(0.5f);
        for (int i = 0; i < particles.Count; i++)
        {
            Assert.True(particles.Evaluate(particles[i], out var pos, out var size, out _));
            // This is still the launch velocity after half a second; gravity enters in Evaluate.
            // Spread is the half-angle of the cone, so the cosine to the axis must be at least cos
            // 20°, about 0.94.
            var v = particles[i].Velocity;
            Assert.True(Vector3.Dot(Vector3.Normalize(v), Vector3.UnitX) >= MathF.Cos(20f * MathF.PI / 180f) - 1e-4f);
            // Gravity pulls below the straight line by g t^2 / 2.
            Assert.Equal(v.Y * 0.5f - 0.5f * burst.Gravity * 0.25f, pos.Y, 2);
            Assert.InRange(size, MathF.Min(burst.SizeStart, burst.SizeEnd), MathF.Max(burst.SizeStart, burst.SizeEnd));
        }

        // Two seconds at this scale advance the scene by 0.00002 seconds, too little to move a
        // particle by the tolerance.
        rt.Clock.TimeScale = 0.00001f;
        particles.Evaluate(particles[0], out var before, out _, out _);
        loop.StepSeconds(2f);
        Assert.True(particles.Evaluate(particles[0], out var after, out _, out _));
        Assert.True(Vector3.Distance(before, after) < 1e-3f);

        rt.Clock.TimeScale = 1f;
        loop.StepSeconds(0.6f);
        Assert.False(particles.Evaluate(particles[0], out _, out _, out _));
    }
}
