/*
 * Checks the shipped levels as content: that they load, carry the expected objectives and are fair
 * at the start. `LevelLibraryTests` also supplies the index lists that drive its own theories and
 * those of other test classes. `LevelStartTests` measures how far guards stand from the player's
 * start. Indices count from 0, while failure messages number levels from 1.
 */
using Vaultbreak.Content.Levels;

namespace Vaultbreak.Content.Tests.Levels;

public class LevelLibraryTests
{
    public static TheoryData<int> AllIndices() => new(Enumerable.Range(0, LevelLibrary.Count));

    /// <summary>The levels built so far; the rest are coming soon.</summary>
    // The first floor was designed first; the rest of the campaign is designed as it is built, in any order.
    public const int FirstFloorLevels = 4;

    /// <summary>
    /// Filters through `IsDesigned`, so a level joins the theories that use this list as soon as
    /// the library counts it as designed.
    /// </summary>
    public static TheoryData<int> DesignedIndices() => new(Enumerable.Range(0, LevelLibrary.Count).Where(LevelLibrary.IsDesigned));

    [Theory]
    [MemberData(nameof(AllIndices))]
    public void EveryShippedLevelLoadsUnderItsOwnIndex(int index)
    {
        var level = LevelLibrary.Load(index);
        Assert.Equal(index, level.Index);
        Assert.False(string.IsNullOrWhiteSpace(level.Objective));
        Assert.NotEmpty(level.Floors);
        // The flag on the loaded level and the library's answer for the index must agree, because
        // the lists here are built from the library's answer.
        Assert.Equal(level.IsDesigned, LevelLibrary.IsDesigned(index));
        if (index < FirstFloorLevels) Assert.True(level.IsDesigned);
    }

    [Theory]
    [InlineData(0, "Eliminate the guards and clear the hall.")]
    [InlineData(1, "Clear the stairs and take out all the guards.")]
    [InlineData(2, "Take out all the guards.")]
    [InlineData(3, "To find the vault, clear the first floor.")]
    [InlineData(4, "The vault seems to be on the 2nd floor. Go find it!")]
    [InlineData(5, "Make sure the hall is clear.")]
    [InlineData(6, "Clear the floor and find the vault.")]
    [InlineData(7, "Clear the vault and escape.")]
    [InlineData(8, "Special Ops are here. Escape the vault!")]
    [InlineData(9, "Find a way out. Clear the hall.")]
    [InlineData(10, "Move on to the next hall and take out the rangers.")]
    [InlineData(11, "Find the stairs to escape through it.")]
    [InlineData(12, "Zorelle has been arrested. Find her!")]
    [InlineData(13, "Evacuate Zorelle from the police custody.")]
    [InlineData(14, "Fight the special ops coming in waves.")]
    [InlineData(15, "Take out all the cops and clear the 1st floor.")]
    [InlineData(16, "Make sure the stairs are clear for your escape.")]
    [InlineData(17, "Evacuate the building from the ground floor.")]
    public void DesignedLevelsCarryTheirObjectiveAndEnoughGuards(int index, string objective)
    {
        var level = LevelLibrary.Load(index);
        Assert.True(level.IsDesigned);
        // Compared word for word, so changing an objective in a level file means changing it in
        // the cases above too. In the sum below, a spawner without a total counts as 0: a level
        // with 5 guards and one spawner of 10 must ask for 15 kills.
        Assert.Equal(objective, level.Objective);
        // Every hostile NPC placed is one the total needs: none left standing once the level is done.
        Assert.Equal(level.Kills, level.Guards.Count + level.Spawners.Sum(s => s.Total ?? 0));
        Assert.NotEmpty(level.Health);
        Assert.NotEmpty(level.Props);
        Assert.NotEmpty(level.Lights);
    }

    [Fact]
    public void OnlyTheFirstLevelHasTheIntroFlight()
    {
        // Works both ways: level 0 must have an intro and the others must have none.
        for (int i = 0; i < LevelLibrary.Count; i++)
            Assert.Equal(i == 0, LevelLibrary.Load(i).Intro != null);
    }
}

/// <summary>
/// Keeps the player from being attacked before they can act: a guard who is active from the
/// beginning must be out of range of the start, both where it is placed and at the points of its
/// route.
/// </summary>
public class LevelStartTests
{
    // A guard's reach; play runs while the intro, objective and tutorial are up.
    static float Reach(string kind) => Templates.EnemyKinds.Named(kind).AttackRange;

    [Theory]
    [MemberData(nameof(LevelLibraryTests.DesignedIndices), MemberType = typeof(LevelLibraryTests))]
    public void NoAwakeGuardStandsOrPatrolsWithinReachOfTheStart(int index)
    {
        var level = LevelLibrary.Load(index);
        foreach (var g in level.Guards)
        {
            // Guards that belong to a group or are marked `Hunt` are left out of the distance
            // rule.
            if (g.Group != null || g.Hunt) continue;
            var points = new List<System.Numerics.Vector3> { g.Position };
            // `First` throws when no route has the name, but the parser has already refused a
            // guard with an unknown route.
            if (g.Route != null) points.AddRange(level.Routes.First(r => r.Name == g.Route).Points);
            foreach (var p in points)
            {
                float d = System.Numerics.Vector3.Distance(p, level.StartPosition);
                // Adds 1 m to the kind's attack range: with a range of 10 m, a point 11 m away
                // still fails.
                Assert.True(d > Reach(g.Kind) + 1f, $"level {index + 1}, guard on line {g.Line}: {p} is {d:0.0} m from the start");
            }
        }
    }
}
