/*
 * Asserts on a single simulated run of the guard hall, which GuardsRun performs on first access
 * and then shares. The tests only read its record, so they can run in any order and none of them
 * steps the simulation.
 */
namespace Vaultbreak.Tools.Showcase.Tests;

[Collection("showcase runs")]
public class GuardsRoomTests
{
    private static GuardsRun Run => GuardsRun.Get;

    [Fact]
    public void Script_runs_to_the_end_with_a_quiet_log_and_every_kill_counted()
    {
        Assert.True(Run.Finished);
        Assert.Empty(Run.Problems);
        Assert.Equal(3, Run.Kills);
    }

    [Theory]
    [InlineData("Guard A")]
    [InlineData("Guard B")]
    [InlineData("Guard C")]
    public void Each_guard_hears_the_shot_turns_fires_flinches_and_dies_with_a_death_clip(string name)
    {
        var g = Run.Guards[name];
        Assert.True(g.Heard, "heard");
        Assert.True(g.FacedPlayer, "turned to the player");
        Assert.True(g.Fired, "fired after the shot");
        Assert.True(g.Flinched, "flinched when hit");
        Assert.True(g.Died, "died");
        // The name starts empty and is set only when a death clip is seen playing on a guard
        // without hit points, so a match also proves that one played.
        Assert.Matches("^Death_[123]$", g.DeathClip);
    }

    [Theory]
    [InlineData("Guard A")]
    [InlineData("Guard B")]
    public void Bodies_sink_below_the_floor_outside_slow_motion(string name)
    {
        Assert.True(Run.Guards[name].Sank, $"lowest {Run.Guards[name].LowestY}");
    }

    [Fact]
    public void The_guard_allowed_to_move_chases_round_the_open_end_of_the_counter()
    {
        var c = Run.Guards["Guard C"];
        Assert.True(c.FarthestEast > GuardsRoom.CounterEastEnd, $"east {c.FarthestEast}");
        // Z falls towards the south, so passing the counter means going below CounterZ, here by at
        // least half a unit. The other two guards must stay above it.
        Assert.True(c.MostSouth < GuardsRoom.CounterZ - 0.5f, $"south {c.MostSouth}");
        foreach (var still in new[] { "Guard A", "Guard B" })
            Assert.True(Run.Guards[still].MostSouth > GuardsRoom.CounterZ, $"{still} crossed the counter");
    }

    [Fact]
    public void The_last_kill_slows_time_for_two_real_seconds_then_restores_it()
    {
        Assert.Equal(Game.npc.CharacterDamage.SlowMotionScale, Run.SlowestScale);
        // The run looks at the clock once per step, so the measured time can miss the exact two
        // seconds by a little.
        Assert.InRange(Run.SlowRealSeconds, 1.95f, 2.1f);
        Assert.Equal(1f, Run.ScaleAfter);
    }
}
