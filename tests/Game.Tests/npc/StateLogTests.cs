/*
 * Checks the log of NPC state changes: the order and causes it records, its cap per NPC and its
 * silence when not switched on. GuardOnWatch builds a guard with the player in front of it, and
 * the tests let game time run, fetch the log from the runtime's services and compare the state and
 * cause pairs that Steps extracts. The partner test does the same in a PartnerWorld, but starts
 * her attack routine by hand.
 */
using System.Numerics;
using Vaultbreak.Game.characters;
using Vaultbreak.Game.npc;
using Vaultbreak.Game.partner;
using Vaultbreak.Game.Tests.partner;

namespace Vaultbreak.Game.Tests.npc;

public class StateLogTests
{
    private static (NpcState To, string Cause)[] Steps(IReadOnlyList<NpcStateChange> changes) =>
        changes.Select(c => (c.To, c.Cause)).ToArray();

    /// <summary>A guard on watch with the player 6 m ahead, in its listening range.</summary>
    private static (NpcWorld w, AI guard) GuardOnWatch(int capPerNpc = NpcStateLog.DefaultCapPerNpc, bool logOn = true)
    {
        AI guard = null!;
        var w = new NpcWorld(world =>
        {
            // The log has to be on before the guard is built, because being switched on is already
            // its first entry.
            if (logOn) NpcStateLog.SwitchOn(world.Scene.Runtime, capPerNpc);
            world.Player.Transform.Position = new Vector3(0f, 0.9f, 6f);
            guard = world.Guard(Vector3.Zero);
        });
        return (w, guard);
    }

    [Fact]
    public void A_guard_on_watch_logs_arming_attacking_and_death_with_their_causes()
    {
        var (w, guard) = GuardOnWatch();
        using (w)
        {
            // Spawn after 1 s, the registry hands it the player, the next tick arms it, the one after attacks.
            w.Seconds(3.5f);
            // 1000 points are far more than the guard can take, and passing the player's transform
            // as the source is what leads to the cause logged for the death.
            guard.GetComponent<CharacterDamage>()!.ApplyDamage(1000f, Vector3.Zero, w.Player.Transform.Position, w.Player.Transform, true);
            w.Step();

            var log = w.Scene.Runtime.TryService<NpcStateLog>()!;
            Assert.Equal(new[]
            {
                (NpcState.Spawning, "switched on"),
                (NpcState.StandingWatch, "no route"),
                (NpcState.Armed, "first sighting on watch"),
                (NpcState.Attacking, "firing at will"),
                (NpcState.Dead, "shot by the player's side"),
            }, Steps(log.For(guard)));
            // Steps drops the From state, so the starting point of the first entry is checked
            // separately.
            Assert.Equal(NpcState.Created, log.For(guard)[0].From);
            Assert.Contains(w.Log.Recent, l => l.Contains("npc Guard #1: Armed -> Attacking (firing at will) at 3.00 s", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void The_log_is_off_unless_switched_on_and_stops_at_its_cap()
    {
        var (off, quiet) = GuardOnWatch(logOn: false);
        using (off)
        {
            off.Seconds(3.5f);
            // The guard goes through its states just the same without a log.
            Assert.Equal(NpcState.Attacking, quiet.State);
            Assert.DoesNotContain(off.Log.Recent, l => l.Contains("npc ", StringComparison.Ordinal));
        }

        // In 3.5 s the guard makes four changes: Spawning, StandingWatch, Armed and Attacking. A
        // cap of 2 keeps the first two, while the guard's own state moves on.
        var (w, guard) = GuardOnWatch(capPerNpc: 2);
        using (w)
        {
            w.Seconds(3.5f);
            var log = w.Scene.Runtime.TryService<NpcStateLog>()!;
            Assert.Equal(new[] { NpcState.Spawning, NpcState.StandingWatch }, log.For(guard).Select(c => c.To));
            Assert.Equal(NpcState.Attacking, guard.State);
            // Two changes are dropped after the cap, yet the notice appears once.
            Assert.Single(w.Log.Recent, l => l.Contains("state log full after 2 changes", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void The_partner_logs_searching_and_letting_go_of_a_target_she_cannot_see()
    {
        using var w = new PartnerWorld(wall: true);
        var log = NpcStateLog.SwitchOn(w.Scene.Runtime);
        var her = w.Partner(Vector3.Zero);
        var guard = w.Guard(new Vector3(0f, 0f, 10f));
        w.Player.Transform.Position = new Vector3(10f, 0.9f, -10f);
        w.Step();
        PartnerWorld.Aim(her, guard);
        // The target is let go when this time passes, so running 6.5 s takes her just beyond it.
        her.timeout = w.Clock.GameTime + 6f;
        her.StartRoutine(nameof(friendsAI.AttackTarget), her.AttackTarget());
        w.Seconds(6.5f);
        // The builder switches her on once before the fixture holds her routines back.
        Assert.Equal(new[]
        {
            (NpcState.Spawning, "switched on"),
            (NpcState.Searching, "lost sight of the target"),
            (NpcState.Idle, "not perceived for 6 s, target let go"),
        }, Steps(log.For(her)));
    }
}
