/*
 * Runs the partner-side scene components in a small simulated world and checks what they have done
 * after a given number of frames or seconds. Tests that need extra objects pass a build callback
 * to PartnerWorld, which runs while the scene is being put together, so spawners and triggers are
 * configured before the test advances time. Tests of following place her first, then point
 * FollowPlayer at the player and let her own routines move her. Each test creates and disposes its
 * own world, so their order does not matter.
 */
using System.Numerics;
using Vaultbreak.Content.Templates;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Game.npc;
using Vaultbreak.Game.partner;

namespace Vaultbreak.Game.Tests.partner;

public class FriendlySideTests
{
    /// <summary>
    /// With a delay of 3 s the first partner comes at once and the second by 3.2 s. At 12 s the
    /// delay alone would have allowed a fourth, so the count of 3 comes from the limit on how many
    /// are alive. The limited row has room for 10 alive and time for more than five, so there the
    /// total of 5 is what stops it.
    /// </summary>
    [Theory]
    // unlimited, most alive at once, total when limited, seconds run, NPCs created
    [InlineData(true, 3, 5, 0.1f, 1)]
    [InlineData(true, 3, 5, 2.9f, 1)]
    [InlineData(true, 3, 5, 3.2f, 2)]
    [InlineData(true, 3, 5, 12f, 3)]
    [InlineData(false, 10, 5, 20f, 5)]
    public void The_spawner_creates_one_partner_per_delay_within_its_limits(bool unlimited, int maxActive, int total, float seconds, int created)
    {
        using var w = new PartnerWorld(build: pw =>
        {
            var spawner = pw.Scene.CreateObject("Spawner").AddComponent<friendsNPCSpawner>();
            spawner.NPCPrefab = PartnerBuilder.Template();
            spawner.spawnDelay = 3f;
            spawner.unlimitedSpawning = unlimited;
            spawner.maxActiveNpcs = maxActive;
            spawner.NpcsToSpawn = total;
        });
        w.Seconds(seconds);
        var s = w.Scene.FindComponent<friendsNPCSpawner>()!;
        Assert.Equal(created, s.spawnedNpcAmt);
        // Nobody dies in this test, so the running total and the list of living partners must
        // agree.
        Assert.Equal(created, s.Npcs.Count);
        Assert.All(s.Npcs, ai => Assert.True(ai.spawned));
    }

    /// <summary>
    /// Three seconds at a delay of 1 s would allow more partners, but the limit of one alive holds
    /// the spawner back until the first dies.
    /// </summary>
    [Fact]
    public void A_death_frees_a_slot_and_is_counted_by_the_wave_manager()
    {
        using var w = new PartnerWorld(build: pw =>
        {
            var spawner = pw.Scene.CreateObject("Spawner").AddComponent<friendsNPCSpawner>();
            spawner.NPCPrefab = PartnerBuilder.Template();
            spawner.spawnDelay = 1f;
            spawner.maxActiveNpcs = 1;
            spawner.WaveManager = pw.Scene.CreateObject("Waves").AddComponent<friendsWaveManager>();
        });
        w.Seconds(3f);
        var s = w.Scene.FindComponent<friendsNPCSpawner>()!;
        Assert.Equal(1, s.spawnedNpcAmt);
        // 500 is far above her 100 hit points, so one call kills. The list and the wave count are
        // checked without a step in between: both must be updated inside the call.
        s.Npcs[0].GetComponent<friendsCharacterDamage>()!.ApplyDamage(500f, Vector3.Zero, Vector3.Zero, null, false);
        Assert.Empty(s.Npcs);
        Assert.Equal(1, s.WaveManager!.killedNpcs);
        w.Step();
        // The running total does not drop on a death, so the replacement makes it 2. It comes on
        // the next frame, not a full delay after the death.
        Assert.Equal(2, s.spawnedNpcAmt);
    }

    [Fact]
    public void The_monster_trigger_wakes_its_group_for_the_player_only_and_only_once()
    {
        SceneObject a = null!, b = null!, other = null!, trigger = null!;
        using var w = new PartnerWorld(build: pw =>
        {
            a = pw.Scene.CreateObject("A");
            b = pw.Scene.CreateObject("B");
            trigger = pw.Scene.CreateObject("Trigger");
            trigger.Transform.Position = new Vector3(10f, 1f, 10f);
            var volume = trigger.AddComponent<BoxCollider>();
            volume.Size = new Vector3(2f, 2f, 2f);
            volume.IsTrigger = true;
            // The empty slot sits between the two objects on purpose: the trigger must skip it and
            // still reach b.
            trigger.AddComponent<friendsMonsterTrigger>().npcsToTrigger = new SceneObject?[] { a, null, b };
            other = pw.Scene.CreateObject("Crate");
            other.Transform.Position = new Vector3(-10f, 1f, -10f);
            other.AddComponent<SphereCollider>().Radius = 0.3f;
        });
        w.Step(2);
        // Nothing in the test switches a and b off, so the trigger itself must have put its group
        // to sleep.
        Assert.False(a.ActiveSelf || b.ActiveSelf);

        // The crate has a collider and lands in the middle of the volume, so only its not being
        // the player keeps the group asleep.
        other.Transform.Position = trigger.Transform.Position;
        w.Step(3);
        Assert.False(a.ActiveSelf || b.ActiveSelf);

        w.Player.Transform.Position = trigger.Transform.Position;
        w.Step(3);
        Assert.True(a.ActiveSelf && b.ActiveSelf);
        // Waking the group destroys the trigger object, which is what makes it work only once.
        Assert.False(trigger.IsAlive);
    }

    [Theory]
    // distance from the player, near him, then the distance she should end up within
    [InlineData(2.5f, true, 2.5f)]
    [InlineData(5f, true, 5f)]
    [InlineData(6.1f, true, 3f)]
    [InlineData(12f, false, 2f)]
    public void Near_the_player_she_stops_within_three_metres_and_sets_off_only_beyond_six(float distance, bool near, float endsWithin)
    {
        using var w = new PartnerWorld();
        var her = w.Partner(new Vector3(0f, 0f, -distance), start: true);
        var follow = her.GetComponent<FollowPlayer>()!;
        follow.player_ = w.Player.Transform;
        follow.minRunningDistance = 8f;
        follow.nearPlayer = near;
        w.Seconds(12f);
        var d = her.Transform.Position - w.Player.Transform.Position;
        // Height is left out because the player's origin is 0.9 m above the floor while hers is at
        // her feet.
        float flat = new Vector2(d.X, d.Z).Length();
        Assert.True(flat <= endsWithin + 0.05f, $"ended {flat} m away");
        // The lower bound leaves a metre of slack: 1.5 m for the start at 2.5 m, and 2 m for those
        // at 5 m and 6.1 m.
        if (near) Assert.True(flat >= MathF.Min(distance, 3f) - 1f, $"walked on to {flat} m");
    }

    [Fact]
    public void Away_from_the_player_she_runs_when_far_and_walks_when_close()
    {
        using var w = new PartnerWorld();
        var her = w.Partner(new Vector3(0f, 0f, -15f), start: true);
        var follow = her.GetComponent<FollowPlayer>()!;
        follow.player_ = w.Player.Transform;
        follow.minRunningDistance = 8f;
        w.Step(2);
        // 15 m is beyond the running distance of 8 m, so the running speed is chosen.
        Assert.Equal(her.runSpeed, her.speedAmt);
        // Puts him 5 m ahead of wherever she has got to, inside the 8 m, and keeps his origin 0.9
        // m above her feet.
        w.Player.Transform.Position = her.Transform.Position + new Vector3(0f, 0.9f, 5f);
        w.Step(2);
        Assert.Equal(her.walkSpeed, her.speedAmt);
    }
}
