using System.Numerics;
using Vaultbreak.Content.Bot;
using Vaultbreak.Content.Levels;
using Vaultbreak.Engine.Navigation;

namespace Vaultbreak.Content.Tests.Bot;

public class BotBrainTests
{
    // A 20 x 20 room split by a wall along x = 10 with a gap at its north end (z 16..20).
    private static readonly Navigation Nav = new()
    {
        Mesh = LevelGeometry.Bake(LevelFile.Parse("bot.lvl", """
            level index=0 title=T objective=O kills=1
            start pos=2,0,2
            door pos=18,0,2
            floor min=0,-0.3,0 max=20,0,20
            wall from=10,0 to=10,16 height=3
            guard pos=18,0,2
            """)).NavMesh,
    };

    private static BotSenses At(Vector3 feet, float yaw = 0f)
    {
        var s = new BotSenses { Feet = feet, Eye = feet + new Vector3(0, 1.7f, 0), Yaw = yaw, AmmoInClip = 7 };
        return s;
    }

    // Sight is blocked by the wall unless both points are on the same side of it.
    private static bool SameSide(Vector3 a, Vector3 b) => (a.X < 10f) == (b.X < 10f);

    [Fact]
    public void GuardBehindTheWallIsReachedThroughTheGapWithoutFiring()
    {
        var brain = new BotBrain(Nav, SameSide);
        var s = At(new Vector3(2, 0, 2));
        s.Guards.Add(new Vector3(18, 1.3f, 2));
        var cmd = brain.Think(s, 1f / 60f);
        Assert.Equal(BotGoal.Hunt, brain.Goal);
        Assert.False(cmd.Fire);
        Assert.Equal(NavPathStatus.Complete, brain.Path.Status);
        // The way round goes north through the gap, so the first leg heads up +Z.
        Assert.True(brain.Path[1].Z > 15f, $"first corner {brain.Path[1]}");
        Assert.True(cmd.Forward > 0.5f);
    }

    [Theory]
    [InlineData(0f, 7, true, false)]     // lined up: fire
    [InlineData(90f, 7, false, false)]   // looking away: turn, hold fire
    [InlineData(0f, 0, false, true)]     // empty: reload instead of firing
    public void FiresOnlyWhenLinedUpAndLoaded(float yaw, int ammo, bool fire, bool reload)
    {
        var brain = new BotBrain(Nav, SameSide);
        var s = At(new Vector3(5, 0, 2), yaw);
        s.AmmoInClip = ammo;
        s.Guards.Add(new Vector3(5, 1.7f, 10));
        var cmd = brain.Think(s, 1f / 60f);
        Assert.Equal(fire, cmd.Fire);
        Assert.Equal(reload, cmd.Reload);
        if (yaw != 0f) Assert.True(cmd.TurnYaw < 0f, "should turn back left toward the guard");
    }

    [Theory]
    [InlineData(30f, BotGoal.Heal)]
    [InlineData(60f, BotGoal.Heal)]   // a nearby pack tops up a bot that is only a little hurt
    [InlineData(90f, BotGoal.Hunt)]
    public void FetchesAHealthPackOnlyWhenHurt(float hitPoints, BotGoal goal)
    {
        var brain = new BotBrain(Nav, (_, _) => false);
        var s = At(new Vector3(2, 0, 2));
        s.HitPoints = hitPoints;
        s.Guards.Add(new Vector3(18, 1.3f, 2));
        s.HealthPacks.Add(new Vector3(2, 0, 12));
        brain.Think(s, 1f / 60f);
        Assert.Equal(goal, brain.Goal);
        var end = brain.Path.End;
        Assert.Equal(goal == BotGoal.Heal ? 12f : 2f, end.Z, 0);
    }

    [Theory]
    // rounds left, guard in sight -> goal: short of rounds it fetches a box unless a guard can still be shot
    [InlineData(100, false, BotGoal.Hunt)]
    [InlineData(10, false, BotGoal.Restock)]
    [InlineData(10, true, BotGoal.Hunt)]
    [InlineData(0, true, BotGoal.Restock)]
    public void FetchesAnAmmoBoxWhenRunningShort(int roundsLeft, bool inSight, BotGoal goal)
    {
        var brain = new BotBrain(Nav, (_, _) => inSight);
        var s = At(new Vector3(2, 0, 2));
        s.AmmoInClip = Math.Min(roundsLeft, 7);
        s.AmmoLeft = roundsLeft;
        s.Guards.Add(new Vector3(18, 1.3f, 2));
        s.AmmoBoxes.Add(new Vector3(2, 0, 12));
        var cmd = brain.Think(s, 1f / 60f);
        Assert.Equal(goal, brain.Goal);
        if (goal == BotGoal.Restock) Assert.Equal(12f, brain.Path.End.Z, 0);
        Assert.False(cmd.Fire && roundsLeft == 0);
    }

    // In a fight a hurt bot keeps firing but backs onto a pack within reach; a far pack waits for the fight to end.
    [Theory]
    [InlineData(30f, 6f, BotGoal.Heal)]
    [InlineData(30f, 16f, BotGoal.Hunt)]
    [InlineData(150f, 6f, BotGoal.Hunt)]
    public void UnderFireAHurtBotFetchesANearPackWhileShooting(float hitPoints, float packZ, BotGoal goal)
    {
        var brain = new BotBrain(Nav, SameSide);
        var s = At(new Vector3(5, 0, 2));
        s.HitPoints = hitPoints;
        s.Guards.Add(new Vector3(5, 1.7f, 18));
        s.HealthPacks.Add(new Vector3(5, 0, packZ));
        var cmd = brain.Think(s, 1f / 60f);
        Assert.Equal(goal, brain.Goal);
        Assert.True(cmd.Fire, "stopped firing at the guard in sight");
        if (goal == BotGoal.Heal) Assert.Equal(packZ, brain.Path.End.Z, 0);
    }

    [Fact]
    public void WithNobodyAwakeItWalksIntoAWakeVolumeAndItConfirmsDialogs()
    {
        var brain = new BotBrain(Nav, SameSide);
        var s = At(new Vector3(2, 0, 2));
        s.WakeVolumes.Add(new Vector3(15, 0, 18));
        brain.Think(s, 1f / 60f);
        Assert.Equal(BotGoal.Wake, brain.Goal);

        s.DialogOpen = true;
        var cmd = brain.Think(s, 1f / 60f);
        Assert.True(cmd.Confirm);
        Assert.Equal(BotGoal.Confirm, brain.Goal);
    }

    [Fact]
    public void ABotThatMakesNoHeadwaySidestepsAndThenWalksOnAgain()
    {
        var brain = new BotBrain(Nav, (_, _) => false);
        var s = At(new Vector3(2, 0, 2));
        s.Guards.Add(new Vector3(2, 1.3f, 12));
        const float dt = 1f / 60f;
        var cmd = brain.Think(s, dt);
        Assert.True(cmd.Forward > 0.9f && MathF.Abs(cmd.Strafe) < 0.1f);
        // Held in place: the feet never move.
        for (int i = 0; i < (int)(BotBrain.StuckSeconds / dt) + 2; i++) cmd = brain.Think(s, dt);
        Assert.True(MathF.Abs(cmd.Strafe) > 0.9f, $"no sidestep: {cmd.Forward}, {cmd.Strafe}");
        for (int i = 0; i < (int)(BotBrain.SidestepSeconds / dt) + 2; i++) cmd = brain.Think(s, dt);
        Assert.True(cmd.Forward > 0.9f, "walks on toward the guard after the sidestep");
    }
}
