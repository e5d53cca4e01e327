/*
 * Puts guards of each enemy kind into a small test room and compares them with their rows in
 * EnemyKinds. The first test checks the built components field by field and gives each guard an
 * outline text to prove the kinds differ in shape. The other two run once per kind name: a hunter
 * must hit the player for the right damage, and a patrol must walk its route at the kind's walking
 * speed.
 */
using Vaultbreak.Content.Meshes;
using Vaultbreak.Content.Templates;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Game.npc;
using Vaultbreak.Game.player;

namespace Vaultbreak.Content.Tests.Scenes;

[Collection("static game state")]
public class EnemyKindSceneTests
{
    /// <summary>
    /// A guard's kind is found by its object's name, which must equal the row's Look.Name; with no
    /// match this gives null and the caller fails on it.
    /// </summary>
    private static EnemyKind KindOf(AI ai) => Array.Find(EnemyKinds.All, k => k.Look.Name == ai.Object.Name)!;

    [Fact]
    public void EachKindNamedInTheFileFightsAsItsRowSaysAndLooksApartWithoutItsColours()
    {
        var (rt, _) = TestLayout.Start(TestLayout.Room(4,
            "guard kind=guard pos=-6,0,14 yaw=0\nguard kind=cop pos=-2,0,14 yaw=0\n" +
            "guard kind=ranger pos=2,0,14 yaw=0\nguard kind=specops pos=6,0,14 yaw=0\n"));
        var npcs = TestLayout.Layout(rt).GetChild(3).Object.GetComponentsInChildren<AI>();
        // The four guards are written in the order of EnemyKinds.Names, so this also proves that
        // each kind was built once. A new kind needs a guard line above.
        Assert.Equal(EnemyKinds.Names, npcs.Select(a => KindOf(a).Name));
        var shapes = new HashSet<string>();
        foreach (var ai in npcs)
        {
            var kind = KindOf(ai);
            var attack = ai.GetComponent<NPCAttack>()!;
            Assert.Equal(kind.Look.HitPoints, ai.GetComponent<CharacterDamage>()!.hitPoints);
            Assert.Equal((kind.Look.Damage, kind.Look.BurstShots, kind.Look.RandomShots, kind.Range, kind.FireRate),
                (attack.damage, attack.burstShots, attack.randomShots, attack.range, attack.fireRate));
            Assert.Equal((kind.WalkSpeed, kind.RunSpeed, kind.ShootRange, kind.AttackRange),
                (ai.walkSpeed, ai.runSpeed, ai.shootRange, ai.attackRange));
            shapes.Add(Silhouette(ai.Transform));
        }
        // Headgear, vest and gun length are shapes: no two kinds may share one outline.
        Assert.Equal(npcs.Count, shapes.Count);
    }

    // The parts worn on the head and the chest, and the gun's parts: their sizes make the outline.
    private static string Silhouette(Transform npc)
    {
        // Only direct children named "Mesh" count, by scale to two decimals, so kinds that differ
        // in colour, part position or less than about 0.01 in size come out the same.
        string Parts(string bone)
        {
            var t = npc.Find(bone)!;
            var sizes = new List<string>();
            for (int i = 0; i < t.ChildCount; i++)
                if (t.GetChild(i).Object.Name == "Mesh") sizes.Add(t.GetChild(i).LocalScale.ToString("0.00", null));
            return string.Join(";", sizes);
        }
        // The separators keep the three places apart, so the same part on the head and on the
        // chest gives different outlines.
        return Parts(NpcFigure.Head) + "|" + Parts(NpcFigure.Chest) + "|" + Parts(NpcFigure.Gun);
    }

    /// <summary>
    /// Taken from the table itself, so a new kind joins both theories below without a change here.
    /// </summary>
    public static TheoryData<string> Kinds => new(EnemyKinds.Names);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AHunterOfEachKindComesForThePlayerAndEveryHitCostsWhatItsDamageSays(string name)
    {
        var kind = EnemyKinds.Named(name);
        var (rt, loop) = TestLayout.Start(TestLayout.Room(1, $"guard kind={name} pos=0,0,12 yaw=180 hunt=yes\n"));
        var player = rt.Scene!.FindComponent<FPSPlayer>()!;
        var hits = new List<float>();
        float last = player.hitPoints;
        // The condition also does the recording: each check compares the hit points with the last
        // ones seen, so 150 falling to 140 is noted as a hit of 10. Following last upwards too
        // keeps a gain in health from hiding the next hit. It stops at six hits or when the player
        // is nearly dead.
        loop.StepUntil(() =>
        {
            if (player.hitPoints < last) hits.Add(last - player.hitPoints);
            last = player.hitPoints;
            return hits.Count >= 6 || player.hitPoints < 1f;
        }, 50 * 40);
        Assert.True(hits.Count >= 6, $"the {name} landed only {hits.Count} hits");
        Assert.All(hits, h => Assert.InRange(h, kind.Look.Damage, 2f * kind.Look.Damage));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void APatrolOfEachKindWalksItsRouteAtItsOwnPace(string name)
    {
        var kind = EnemyKinds.Named(name);
        // The extra floor carries the route out to z = 70, and the beat runs 10 m from there back
        // to z = 60.
        var (rt, loop) = TestLayout.Start(TestLayout.Room(1,
            "floor min=-15,-0.3,15 max=15,0,75\n" +
            $"route name=beat points=10,0,70;10,0,60\nguard kind={name} pos=10,0,70 yaw=180 route=beat\n"));
        var ai = TestLayout.Layout(rt).GetChild(3).Object.GetComponentInChildren<AI>()!;
        // Far beyond even a roused guard's reach of the player, it walks the beat; give it the time to reach the end.
        float farthest = 0f;
        // The largest distance from the start is kept, so turning back cannot lower it: at z =
        // 61.5 it is 8.5, which ends the wait shortly before the far end.
        loop.StepUntil(() => { farthest = MathF.Max(farthest, 70f - ai.Transform.Position.Z); return farthest > 8f; }, 50 * 20);
        Assert.True(farthest > 8f, $"the {name} got only {farthest:0.0} m along its beat");
        Assert.Equal(kind.WalkSpeed, ai.agent!.Speed, 3);
    }
}
