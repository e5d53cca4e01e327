/*
 * Checks that events in a level are heard in the mix, that a muzzle flash is shown, and that
 * footsteps match the floor. The loudness tests play a small TestLayout room twice through an
 * offline mixer, with and without the event, and compare the two levels. The others step a single
 * run and read the components directly. A loop frame is a fiftieth of a second, so the step counts
 * here are times: 50 is one second.
 */
using System.Numerics;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Game.npc;
using Vaultbreak.Game.partner;
using Vaultbreak.Game.player;

namespace Vaultbreak.Content.Tests.Scenes;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which matters because each
/// run replaces the static current level and GameHandler.gsh.
/// </summary>
[Collection("static game state")]
public class SceneSoundTests
{
    /// <summary>
    /// Must equal the frame length TestLayout.Start gives its loop, so that the mixer and the game
    /// advance by the same time.
    /// </summary>
    private const float Frame = 1f / 50f;

    /// <summary>
    /// Loudness of the half second after <paramref name="act"/> runs, minus the same half second of a
    /// run where it does not: the same seed plays the same music and steps, so what is left is the act's sound.
    /// </summary>
    private static float LoudnessOf(string layout, Action<Runtime> act)
    {
        // Each call builds its own mixer and runtime, so nothing from the acting run carries over
        // into the silent one.
        float Run(bool acting)
        {
            var mixer = new OfflineMixer(Frame, 8000);
            var (rt, loop) = TestLayout.Start(layout, mixer: mixer);
            loop.Step(50);
            if (acting) act(rt);
            // Taken after the act and before the next step, so the window covers just the 25
            // frames that follow, half a second. The warm-up second before it is left out.
            float from = mixer.Seconds;
            loop.Step(25);
            return mixer.Rms(0, from, mixer.Seconds) + mixer.Rms(1, from, mixer.Seconds);
        }
        return Run(true) - Run(false);
    }

    // Kills 2, so the death does not end the level and slow the time down.
    private static readonly string GuardAhead = TestLayout.Room(2,
        "guard kind=guard pos=0,0,4 yaw=0 faction=1\nguard kind=guard pos=12,0,12 yaw=0 faction=1\n");

    [Fact]
    public void AKilledGuardsDeathCryReachesTheMixerFromWhereItFell()
    {
        float cry = LoudnessOf(GuardAhead, rt =>
        {
            var guard = rt.Scene!.FindComponent<CharacterDamage>()!;
            // The checks below run before the loop steps again, so the kill and the voice must
            // both be there when ApplyDamage returns.
            guard.ApplyDamage(1000f, Vector3.Zero, Vector3.Zero, null, true);
            Assert.Equal(1, Game.state.GameHandler.gsh!.killCount);
            var voice = rt.Scene.Find(PlayAudioAtPos.VoiceName)!.GetComponent<AudioSource>()!;
            Assert.Same(guard.dieSound, voice.Clip);
            Assert.Equal(guard.Transform.Position, voice.Transform.Position);
        });
        // The value is a difference of two RMS sums over both channels, so 0 means that the act
        // changed nothing in the loudness.
        Assert.True(cry > 0.01f, $"the death cry added only {cry:0.0000} to the mix");
    }

    [Fact]
    public void AHealthPackPlaysItsPickupSoundWhenAHurtPlayerWalksIn()
    {
        float pickup = LoudnessOf(TestLayout.Room(1, "guard kind=guard pos=12,0,12 yaw=0 faction=1\nhealth pos=0,0,-6\n"), rt =>
        {
            var player = rt.Scene!.FindComponent<FPSPlayer>()!;
            // The player is hurt first, then set down on the pack at z = -6. The pickup itself has
            // to happen during the frames LoudnessOf steps afterwards.
            player.hitPoints = 50f;
            player.Transform.Position = new Vector3(0f, 0.95f, -6f);
        });
        Assert.True(pickup > 0.01f, $"the pickup added only {pickup:0.0000} to the mix");
    }

    [Fact]
    public void ZorelleFiringAtAGuardShowsHerMuzzleFlash()
    {
        var (rt, loop) = TestLayout.Start(TestLayout.Room(1,
            "partner pos=1.5,0,-8 yaw=0\nguard kind=guard pos=0,0,2 yaw=180 faction=1\n"));
        var zorelle = rt.Scene!.FindComponent<friendsNPCAttack>()!;
        var guard = rt.Scene.FindComponent<AI>()!;
        // The target is given by hand, so the test does not depend on her finding the guard
        // herself.
        zorelle.GetComponent<friendsAI>()!.target = guard.Transform;
        Assert.Equal(1, Vaultbreak.Engine.Storage.Profile.GetInt(Game.state.MyPlayerPrefs.isZorelleActive, 0));
        // Her flash comes with the shot after one has landed.
        bool landed = false, flashed = false;
        Assert.True(loop.StepUntil(() =>
        {
            // Landed is updated before the flash is looked at, and both flags stay set once true.
            // If the 15 seconds run out, landed tells which half of the wait failed.
            landed |= zorelle.shotsFired > 0;
            return flashed |= landed && zorelle.muzzleFlash!.Enabled;
        }, 50 * 15), landed ? "Zorelle fired without a flash" : "Zorelle never fired");
    }

    // Each NPC stands on a slab of its own floor; its steps are that floor's.
    [Fact]
    public void EachFloorGivesTheNpcsOnItTheirOwnFootSteps()
    {
        var floors = new[] { "marble", "carpet", "concrete", "metal", "tile" };
        var body = new System.Text.StringBuilder();
        for (int i = 0; i < floors.Length; i++)
        {
            // Slabs are centred at x = -10, -5, 0, 5 and 10 and are 3 wide, which leaves 2 of
            // marble between neighbours. Each guard stands at 0.1, the top of its slab.
            float x = -10f + i * 5f;
            body.Append(FormattableString.Invariant($"block min={x - 1.5f},0,8 max={x + 1.5f},0.1,11 material={floors[i]}\n"));
            body.Append(FormattableString.Invariant($"guard kind=guard pos={x},0.1,9.5 yaw=0 faction=1\n"));
        }
        var (rt, loop) = TestLayout.Start(TestLayout.Room(1, body.ToString()));
        loop.Step(50);
        // Child 3 of the layout holds the guards. Pairing guards[i] with floors[i] below relies on
        // them coming back in the order they were written.
        var guards = TestLayout.Layout(rt).GetChild(3).Object.GetComponentsInChildren<AI>();
        var heard = new HashSet<string>();
        for (int i = 0; i < floors.Length; i++)
        {
            var steps = guards[i].footSteps;
            Assert.NotEmpty(steps);
            Assert.All(steps, clip => Assert.Contains(Content.Sounds.SoundCatalogue.FootStepsOn(floors[i]), n => n == clip.Name));
            heard.Add(steps[0].Name);
        }
        // Five different first clips prove that no two floors gave the same one.
        Assert.Equal(floors.Length, heard.Count);
    }

    [Fact]
    public void ThePlayersOwnStepsComeFromTheFloorUnderfoot()
    {
        var keys = new Vaultbreak.Engine.Input.ScriptedInputSource();
        var (rt, loop) = TestLayout.Start(TestLayout.Room(1,
            "block min=-3,0,-9 max=3,0.1,6 material=carpet\nguard kind=guard pos=12,0,12 yaw=0 faction=1\n"), keys: keys);
        var steps = rt.Scene!.FindComponent<PlayerFootSteps>()!;
        var player = rt.Scene.FindComponent<FPSPlayer>()!;
        Assert.Null(steps.LastStep);
        // Walk forward off the marble onto the carpet.
        keys.HoldKey(Vaultbreak.Engine.Input.Key.W);
        Assert.True(loop.StepUntil(() => steps.LastStep != null, 50 * 3), "no step while walking");
        Assert.Contains(Content.Sounds.SoundCatalogue.FootStepsMarble, n => n == steps.LastStep!.Name);
        // The carpet begins at z = -9, so at -7.5 the player is 1.5 onto it. The 40 frames after
        // that, 0.8 seconds, leave time for a new step to replace the last marble one.
        Assert.True(loop.StepUntil(() => player.Transform.Position.Z > -7.5f, 50 * 5));
        loop.Step(40);
        Assert.Contains(Content.Sounds.SoundCatalogue.FootStepsOn("carpet"), n => n == steps.LastStep!.Name);
        keys.ReleaseKey(Vaultbreak.Engine.Input.Key.W);
    }
}
