/*
 * Places 100 guards on a 10 by 10 grid, gives them two frames and checks that the number left fits
 * the spawn chance and matches the registry.
 */
using System.Numerics;
using Vaultbreak.Game.npc;

namespace Vaultbreak.Game.Tests.npc;

public class SpawnChanceTests
{
    /// <summary>
    /// At 0.3 about 30 guards should remain, and 12 either way allows for chance.
    /// </summary>
    [Theory]
    [InlineData(1f, 100, 100)]
    [InlineData(0.3f, 18, 42)]
    [InlineData(0f, 0, 0)]
    public void A_guard_exists_only_with_its_spawn_chance_and_a_removed_one_never_registers(float chance, int fewest, int most)
    {
        var guards = new List<AI>();
        using var w = new NpcWorld(w =>
        {
            for (int i = 0; i < 100; i++)
                guards.Add(w.Guard(new Vector3(-15f + (i % 10) * 3f, 0f, -15f + (i / 10) * 3f), setUp: g => g.randomSpawnChance = chance));
        });
        w.Step(2);
        int alive = guards.Count(g => g.IsAlive);
        Assert.InRange(alive, fewest, most);
        Assert.Equal(alive, w.Registry.Npcs.Count);
        Assert.All(w.Registry.Npcs, n => Assert.True(n.IsAlive));
    }
}
