using System.Numerics;
using Vaultbreak.Game.npc;

namespace Vaultbreak.Game.Tests.npc;

/// <summary>What a guard does once the player it fought is out of its reach, with and without leave to move.</summary>
public class LostTargetTests
{
    private static readonly Vector3 FarAway = new(18f, 0.9f, -18f);

    // A guard 5 m from the player that has been shot at, so it sees him, and is fighting him.
    private static (NpcWorld w, AI ai) Engaged(bool allowMoving)
    {
        AI ai = null!;
        var w = new NpcWorld(w =>
        {
            w.Player.AddComponent<Vaultbreak.Engine.Physics.CapsuleCollider>().Height = 1.8f;
            ai = w.Guard(new Vector3(0f, 0f, 5f), 180f, g => g.allowMoving = allowMoving);
        });
        w.Seconds(1.5f);
        ai.onceAgain = true;
        w.Seconds(3f);
        Assert.Same(w.Player.Transform, ai.target);
        Assert.NotEmpty(w.Vitals.Hits);
        return (w, ai);
    }

    private static void PlayerSlipsAway(NpcWorld w, AI ai)
    {
        w.Player.Transform.Position = FarAway;
        // The open-fire flag would keep it fighting at any distance; a chase or a lost line clears it.
        ai.startShooting = false;
        // A guard roused in a level's first six seconds keeps the tripled range of a just-hit guard.
        ai.attackRangeAmt = ai.attackRange;
    }

    [Fact]
    public void A_guard_searches_for_six_seconds_then_stands_and_keeps_its_target_until_the_player_is_back()
    {
        var (w, ai) = Engaged(allowMoving: false);
        using (w)
        {
            var post = ai.Transform.Position;
            PlayerSlipsAway(w, ai);
            // It searches (at a run, though it may not move) until six seconds after it last saw him.
            bool searched = false;
            float lastSeen = w.Clock.GameTime;
            while (w.Clock.GameTime < ai.timeout)
            {
                Assert.True(w.Clock.GameTime < lastSeen + 10f, "still engaged");
                searched |= ai.speedAmt == ai.runSpeed;
                w.Step();
            }
            Assert.True(searched);
            Assert.InRange(ai.timeout - lastSeen, 0f, 6.01f);
            w.Seconds(1f);
            Assert.Equal(0f, ai.speedAmt);
            Assert.Same(w.Player.Transform, ai.target);
            // Without leave to move it never left its post, searching or not.
            Assert.True(Vector3.Distance(post, ai.Transform.Position) < 0.05f);

            int hits = w.Vitals.Hits.Count;
            w.Player.Transform.Position = new Vector3(0f, 0.9f, 0f);
            w.Seconds(4f);
            Assert.True(w.Vitals.Hits.Count > hits);
        }
    }

    [Fact]
    public void A_guard_with_leave_to_move_runs_after_the_player_it_lost()
    {
        var (w, ai) = Engaged(allowMoving: true);
        using (w)
        {
            var post = ai.Transform.Position;
            PlayerSlipsAway(w, ai);
            w.Seconds(3f);
            Assert.True(Vector3.Distance(ai.Transform.Position, FarAway) < Vector3.Distance(post, FarAway) - 3f);
        }
    }
}
