/*
 * Checks how the NPC registry picks a target: which factions are hostile, which of several
 * candidates wins and when the player is noticed. Setup places a searcher and a list of other
 * guards, and all of them have joined the registry once its single frame is done. Tests then
 * arrange distances, call FindClosestTarget with the searcher's object, a range and a faction, and
 * read the choice from the searcher's own fields. The Setup world is disposed by the test.
 */
using System.Numerics;
using Vaultbreak.Game.npc;
using Vaultbreak.Kit.Movement;

namespace Vaultbreak.Game.Tests.npc;

public class RegistryTests
{
    /// <summary>
    /// Factions 1 to 3 are hostile to one another but not to themselves. The last two rows cover
    /// numbers outside that range, 0 and 4, which are hostile to nobody here.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false)] [InlineData(1, 2, true)] [InlineData(1, 3, true)]
    [InlineData(2, 1, true)] [InlineData(2, 2, false)] [InlineData(2, 3, true)]
    [InlineData(3, 1, true)] [InlineData(3, 2, true)] [InlineData(3, 3, false)]
    [InlineData(0, 2, false)] [InlineData(4, 1, false)]
    public void Faction_table(int mine, int theirs, bool hostile) => Assert.Equal(hostile, NPCRegistry.IsHostile(mine, theirs));

    /// <summary>A searcher at (10, 0, 0) far from the player, and NPCs placed by the test.</summary>
    private static (NpcWorld w, AI searcher, AI[] others) Setup(int searcherFaction, params (Vector3 at, int faction)[] others)
    {
        AI searcher = null!;
        var list = new AI[others.Length];
        var w = new NpcWorld(world =>
        {
            searcher = world.Guard(new Vector3(10, 0, 0), setUp: a => a.factionNum = searcherFaction);
            for (int i = 0; i < others.Length; i++)
            {
                int f = others[i].faction;
                list[i] = world.Guard(others[i].at, setUp: a => a.factionNum = f);
            }
        });
        w.Step();
        return (w, searcher, list);
    }

    [Fact]
    public void Equal_distances_keep_the_earlier_entry_and_same_faction_is_skipped()
    {
        // The three others all stand 4 m from the searcher. The first shares its faction and is
        // passed over, and the remaining two tie, so a later entry must be strictly nearer to win.
        var (w, a, n) = Setup(3, (new Vector3(10, 0, 4), 3), (new Vector3(14, 0, 0), 2), (new Vector3(10, 0, -4), 1));
        using (w)
        {
            w.Registry.FindClosestTarget(a.Object, 10f, 3);
            Assert.Same(n[1], a.TargetAIComponent);
            Assert.Same(n[1].Transform, a.target);
            Assert.Equal(n[1].eyeHeight, a.targetEyeHeight);
            // The remembered position is the target's eye point, not its transform.
            Assert.Equal(n[1].Transform.Position + new Vector3(0, n[1].eyeHeight, 0), a.lastVisibleTargetPosition);
        }
    }

    [Fact]
    public void The_search_follows_npcs_that_moved_since_they_joined()
    {
        // At the start the first NPC is 40 m off and out of range, the second 2 m off.
        var (w, a, n) = Setup(2, (new Vector3(10, 0, 40), 1), (new Vector3(12, 0, 0), 1));
        using (w)
        {
            // Walked in from far off, nearer than the one that stood close all along.
            n[0].Transform.Position = new Vector3(10, 0, 1);
            w.Registry.FindClosestTarget(a.Object, 10f, 2);
            Assert.Same(n[0], a.TargetAIComponent);

            // Its group carried it off again.
            var group = w.Scene.CreateObject("group").Transform;
            n[0].Transform.SetParent(group, true);
            // The NPC kept its world position when it was parented, so moving the group takes it
            // to z = 61 without its own position being written. A search that relied on local or
            // remembered positions would still choose it.
            group.Position = new Vector3(0, 0, 60);
            a.target = null;
            w.Registry.FindClosestTarget(a.Object, 10f, 2);
            Assert.Same(n[1], a.TargetAIComponent);
        }
    }

    [Fact]
    public void Inactive_and_out_of_range_npcs_are_never_chosen()
    {
        // One NPC is near enough at 2 m but gets switched off, the other is active but 15 m away.
        // The player at the origin is no nearer than 10 m, so nobody is left.
        var (w, a, n) = Setup(2, (new Vector3(12, 0, 0), 1), (new Vector3(10, 0, 15), 1));
        using (w)
        {
            n[0].Object.SetActive(false);
            w.Registry.FindClosestTarget(a.Object, 10f, 2);
            Assert.Null(a.target);
        }
    }

    /// <summary>
    /// With a range of 10 a standing player is noticed at 9.5 m. Crouching brings the limit down to
    /// between 3.9 and 4.1 m, and lying prone to between 2.9 and 3.1 m.
    /// </summary>
    [Theory]
    [InlineData(false, false, 9.5f, true)]
    [InlineData(true, false, 3.9f, true)]
    [InlineData(true, false, 4.1f, false)]
    [InlineData(false, true, 2.9f, true)]
    [InlineData(false, true, 3.1f, false)]
    public void The_player_is_noticed_by_stance(bool crouched, bool prone, float distance, bool noticed)
    {
        var (w, a, _) = Setup(2);
        using (w)
        {
            w.Registry.FPSWalker = new MovementController { crouched = crouched, prone = prone };
            w.Player.Transform.Position = a.Transform.Position + new Vector3(0, 0, distance);
            w.Registry.FindClosestTarget(a.Object, 10f, 2);
            Assert.Equal(noticed ? w.Player.Transform : null, a.target);
        }
    }

    [Fact]
    public void A_nearer_npc_beats_the_player_and_faction_one_never_targets_the_player()
    {
        var (w, a, n) = Setup(2, (new Vector3(12, 0, 0), 1));
        using (w)
        {
            // The player is 5 m away and the hostile NPC 2 m, both in range.
            w.Player.Transform.Position = a.Transform.Position + new Vector3(0, 0, 5);
            w.Registry.FindClosestTarget(a.Object, 10f, 2);
            Assert.Same(n[0].Transform, a.target);

            a.target = null;
            n[0].Object.SetActive(false);
            // With the NPC off, the player is the one candidate left. The searcher still has
            // factionNum 2, so it is the faction passed in that spares the player.
            w.Registry.FindClosestTarget(a.Object, 10f, 1);
            Assert.Null(a.target);
        }
    }

    [Fact]
    public void Unregister_removes_only_the_first_entry()
    {
        var (w, a, n) = Setup(2, (new Vector3(12, 0, 0), 1));
        using (w)
        {
            // The searcher joined first, so the list is now a, n[0], a, and removing the first
            // entry leaves n[0], a.
            w.Registry.Npcs.Add(a);
            w.Registry.UnregisterNPC(a);
            Assert.Equal(new[] { n[0], a }, w.Registry.Npcs);
        }
    }
}
