/*
 * Plays the scripted pieces of a level: hostages, alarm volumes, the elevator, wake volumes,
 * spawners and waves. Each test writes a few layout lines into a TestLayout room, starts it past
 * the objective, then moves the player or deals damage directly and steps the loop until the
 * outcome shows. Most results are read from GameHandler.gsh, which is static, so these tests share
 * a collection with the others that use it. Enemies are mostly placed at z = 80 in the long hall,
 * so that they do not disturb the piece being tested.
 */
using System.Numerics;
using Vaultbreak.Content.Templates;
using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Game.npc;
using Vaultbreak.Game.partner;
using Vaultbreak.Game.player;
using Vaultbreak.Game.state;
using Vaultbreak.Kit.Look;
using Vaultbreak.Kit.Ui;

namespace Vaultbreak.Content.Tests.Scenes;

[Collection("static game state")]
public class SetPieceSceneTests
{
    // A long hall: the player at the south end, room for set pieces far beyond a guard's reach.
    private const string FarHall = "floor min=-15,-0.3,15 max=15,0,95\n";

    /// <summary>
    /// Returns a new list for each call, holding what the scene has at that moment. Callers that
    /// wait for spawns must call it again every frame.
    /// </summary>
    private static List<T> All<T>(Runtime rt) where T : class
    {
        var found = new List<T>();
        rt.Scene!.FindComponents(found);
        return found;
    }

    /// <summary>
    /// The player's origin sits 0.95 above the feet, so callers can give floor positions. The move
    /// is immediate, and volumes notice it only when the loop steps.
    /// </summary>
    private static void Put(FPSPlayer player, Vector3 feet) => player.Transform.Position = feet + new Vector3(0f, 0.95f, 0f);

    [Fact]
    public void AHostageKneelsHandsUpAndAShotOneFallsWithoutCountingAsAKill()
    {
        var (rt, loop) = TestLayout.Start(TestLayout.Room(1, "hostage pos=0,0,-7 yaw=180\nguard kind=guard pos=12,0,80 yaw=0\n" + FarHall));
        // Child 8 of the layout holds the hostages, as child 3 holds the guards and their groups.
        var hostage = TestLayout.Layout(rt).GetChild(8).Find("Hostage")!;
        Assert.Equal(HostageTemplate.Layer, hostage.Object.Layer);
        Assert.True(hostage.GetChild(0).Object.GetComponent<ClipAnimation>()!.IsPlaying(HostageTemplate.KneelClip));

        // Aim down at the kneeling figure three metres ahead and fire.
        rt.Scene!.FindComponent<LookController>()!.pitch = 18f;
        var input = rt.Scene.FindComponent<InputControl>()!;
        // The trigger stays down for ten frames, a fifth of a second. With the pitch of 18 degrees
        // the aim drops about 0.97 over the three metres to the hostage (3 × tan 18°), towards a
        // kneeling body.
        input.fireNow();
        loop.Step(10);
        input.firestop();
        Assert.Equal("Fall", hostage.Object.GetComponent<StateAnimator>()!.CurrentStateName);
        Assert.True(loop.StepUntil(() => !hostage.Object.IsAlive, 50 * 5), "the shot hostage was never taken away");
        Assert.Equal(0, GameHandler.gsh!.killCount);
    }

    [Fact]
    public void AGuardsAlarmVolumeSendsItIntoTheFightWhenAnotherGuardStandsInIt()
    {
        // The neighbour stands 3 from the alarmed guard, inside its alert of 6. The third guard is
        // 12 away and so outside it.
        var (rt, loop) = TestLayout.Start(TestLayout.Room(3,
            "guard kind=guard pos=0,0,80 yaw=0 alert=6\nguard kind=guard pos=3,0,80 yaw=0\nguard kind=guard pos=-12,0,80 yaw=0\n" + FarHall));
        var guards = TestLayout.Layout(rt).GetChild(3).Object.GetComponentsInChildren<AI>();
        var (alarmed, neighbour, alone) = (guards[0], guards[1], guards[2]);
        var player = rt.Scene!.FindComponent<FPSPlayer>()!;
        var attack = alarmed.GetComponent<NPCAttack>()!;
        // The shot must come later than this moment, so a start value left in shootStartTime
        // cannot pass for one.
        float since = rt.Clock.GameTime;
        Assert.True(loop.StepUntil(() => attack.shootStartTime > since, 50 * 15), "the alarmed guard never fired");
        Assert.Same(player.Transform, alarmed.target);
        // The player is about 90 away, from z = -10 to z = 80, so the guard can fire only because
        // the alarm has widened its range.
        Assert.Equal(1000f, alarmed.attackRange);
        // The guard with nobody in its volume, and the one without a volume, stay at their posts.
        Assert.False(alone.startShooting);
        Assert.False(neighbour.startShooting);
    }

    [Fact]
    public void TheElevatorCrushesThePlayerOnceWithItsSound()
    {
        var (rt, loop) = TestLayout.Start(TestLayout.Room(1, "elevator min=-1,0,-4 max=1,2.5,-2\nguard kind=guard pos=12,0,80 yaw=0\n" + FarHall));
        var player = rt.Scene!.FindComponent<FPSPlayer>()!;
        var sounds = rt.Scene.FindComponent<PlayAudioAtPos>()!;
        // The middle of the elevator box, which spans x -1 to 1 and z -4 to -2.
        Put(player, new Vector3(0f, 0f, -3f));
        loop.Step(3);
        Assert.True(player.hitPoints < 1f, $"the crushed player still has {player.hitPoints} hit points");
        Assert.True(GameHandler.gsh!.playerDie);
        // Out of the box and in again: a second entry is what could play the sound twice, so the
        // single voice below is checked after it.
        Put(player, new Vector3(0f, 0f, -6f));
        loop.Step(3);
        Put(player, new Vector3(0f, 0f, -3f));
        loop.Step(3);
        var squish = Assert.Single(All<AudioSource>(rt), s => s.Object.Name == PlayAudioAtPos.VoiceName);
        Assert.Equal(Content.Sounds.SoundCatalogue.Crush, squish.Clip!.Name);
        Assert.Equal(1, sounds.VoiceCount);
    }

    [Fact]
    public void AnUnarmedWakeVolumeWakesItsGroupOnlyAfterTheEdgeIsReached()
    {
        var (rt, loop) = TestLayout.Start(TestLayout.Room(1,
            "wake min=-3,0,-5 max=3,3,-1 group=ambush armed=no\nedge min=8,0,-12 max=12,3,-8 wake=ambush\n" +
            "guard kind=cop pos=0,0,80 group=ambush\n" + FarHall));
        var player = rt.Scene!.FindComponent<FPSPlayer>()!;
        var group = TestLayout.Layout(rt).GetChild(3).Find("Group ambush")!.Object;
        // First visit to the wake volume while it is unarmed: the group must stay inactive.
        Put(player, new Vector3(0f, 0f, -3f));
        loop.Step(5);
        Assert.False(group.ActiveSelf);
        // Inside the edge volume (x 8 to 12, z -12 to -8), which arms the wake volume. This also
        // takes the player out of the wake volume, so the next move counts as a new entry.
        Put(player, new Vector3(10f, 0f, -10f));
        loop.Step(5);
        Put(player, new Vector3(0f, 0f, -3f));
        loop.Step(5);
        Assert.True(group.ActiveSelf);
    }

    [Fact]
    public void ASpawnerOfAGroupSendsNobodyUntilItsWakeVolumeIsEntered()
    {
        var (rt, loop) = TestLayout.Start(TestLayout.Room(2,
            "wake min=-3,0,-5 max=3,3,-1 group=stairs\nspawner kind=specops pos=0,0,80 delay=1 max=2 total=2 hunt=no group=stairs\n" + FarHall));
        var player = rt.Scene!.FindComponent<FPSPlayer>()!;
        // Three seconds, three times the spawner's delay, so an empty scene shows that it is held
        // back and not merely late.
        loop.Step(150);
        Assert.Empty(All<AI>(rt));
        Put(player, new Vector3(0f, 0f, -3f));
        Assert.True(loop.StepUntil(() => All<AI>(rt).Count == 2, 50 * 10), "the woken spawner did not send its two");
    }

    [Fact]
    public void AWaveOfSpawnedSpecialOpsFeedsTheKillTotalAndEachStartsItsRoutinesOnce()
    {
        // With max=2 and total=3 the third NPC can come only after one of the first two has died.
        // The level asks for 3 kills, so the whole wave is needed to complete it.
        var (rt, loop) = TestLayout.Start(TestLayout.Room(3,
            "waves name=assault total=3\nspawner kind=specops pos=0,0,80 delay=1 max=2 total=3 hunt=no waves=assault\n" + FarHall));
        var spawned = new List<AI>();
        Assert.True(loop.StepUntil(() => (spawned = All<AI>(rt)).Count == 2, 50 * 10), "the spawner did not send its first two");
        loop.Step(100);
        var first = spawned[0];
        Assert.Equal(EnemyKinds.SpecialOps.Look.HitPoints, first.GetComponent<CharacterDamage>()!.hitPoints);
        // Stopping a routine by name ends every run of it: one run each.
        foreach (var routine in new[] { nameof(AI.StandWatch), nameof(AI.PlayFootSteps) })
        {
            // The count drops by the number of runs that were stopped, so a routine started twice
            // would give 2 here.
            int before = rt.Scene!.Routines.RunningCount;
            first.StopRoutine(routine);
            Assert.Equal(1, before - rt.Scene.Routines.RunningCount);
        }

        var readOut = rt.Scene!.FindComponent<WaveText>()!;
        Assert.Equal(3, readOut.waveGui2);
        for (int killed = 1; killed <= 3; killed++)
        {
            // Filtering on hit points skips those already killed, which may still be in the scene.
            // For the last kill this wait also covers the arrival of the third NPC.
            Assert.True(loop.StepUntil(() => (spawned = All<AI>(rt)).Exists(a => a.GetComponent<CharacterDamage>()!.hitPoints > 0f), 50 * 10),
                $"no NPC left to kill for kill {killed}");
            spawned.Find(a => a.GetComponent<CharacterDamage>()!.hitPoints > 0f)!.GetComponent<CharacterDamage>()!
                .ApplyDamage(1000f, Vector3.Zero, Vector3.Zero, null, true);
            loop.Step(2);
            Assert.Equal(killed, GameHandler.gsh!.killCount);
            // The read-out counts down 2, 1, 0 while killCount goes up 1, 2, 3.
            Assert.Equal(3 - killed, readOut.waveGui2);
        }
        Assert.True(GameHandler.gsh!.isLevelComplete);
    }

    [Fact]
    public void TheFriendlySpawnerSendsVantorWhoseDeathCountsOnTheWavesButNotAsAKill()
    {
        var (rt, loop) = TestLayout.Start(TestLayout.Room(1,
            "waves name=help total=1\nallies pos=4,0,-8 delay=1 max=1 total=1 waves=help\nguard kind=guard pos=12,0,80 yaw=0\n" + FarHall));
        friendsAI? vantor = null;
        // The assignment inside the condition keeps the ally that ended the wait for the checks
        // below.
        Assert.True(loop.StepUntil(() => (vantor = rt.Scene!.FindComponent<friendsAI>()) != null, 50 * 5));
        Assert.Equal(VantorTemplate.Name, vantor!.Object.Name);
        var waves = rt.Scene!.FindComponent<friendsWaveManager>()!;
        vantor.GetComponent<friendsCharacterDamage>()!.ApplyDamage(1000f, Vector3.Zero, Vector3.Zero, null, false);
        loop.Step(2);
        // One death is seen by both counters: the friends' wave manager goes to 1, while
        // killCount, which decides the level, stays at 0.
        Assert.Equal(1, waves.killedNpcs);
        Assert.Equal(0, GameHandler.gsh!.killCount);
    }
}
