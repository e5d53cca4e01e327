using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Kit.Movement;

namespace Vaultbreak.Kit.Tests;

public class MovementControllerTests
{
    private static (KitWorld w, MovementController walker, FakeInput input, FakePlayer player) Player(float frameTime, float startY)
    {
        var w = new KitWorld(frameTime);
        var floor = w.Scene.CreateObject("Floor");
        floor.Layer = 10;
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var box = floor.AddComponent<BoxCollider>();
        box.Size = new Vector3(200f, 1f, 200f);

        var p = w.Scene.CreateObject("Player");
        p.Layer = 11;
        p.Tag = "Player";
        p.Transform.Position = new Vector3(0f, startY, 0f);
        var input = p.AddComponent<FakeInput>();
        var player = p.AddComponent<FakePlayer>();
        var walker = p.AddComponent<MovementController>();
        return (w, walker, input, player);
    }

    [Fact]
    public void Dropped_onto_the_floor_it_reports_the_fall_then_stands_grounded()
    {
        var (w, walker, _, _) = Player(1f / 60f, 0.9f + 2f);
        using var _w = w;
        float deepest = 0f;
        for (int i = 0; i < 120; i++)
        {
            w.Step();
            if (!walker.grounded) deepest = MathF.Max(deepest, walker.fallingDistance);
        }
        Assert.True(walker.grounded);
        Assert.Equal(0f, walker.fallingDistance);
        Assert.InRange(deepest, 1.6f, 2.05f);
        Assert.Equal(0.9f, walker.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void Walking_through_the_engine_matches_at_30_and_144_frames_per_second()
    {
        Vector3 Walk(float fps)
        {
            var (w, walker, input, _) = Player(1f / fps, 0.9f);
            using var _w = w;
            w.StepSeconds(0.5f);
            input.MoveY = 1f; input.MoveX = 0.5f; input.Sprint = true;
            w.StepSeconds(2f);
            input.Sprint = false; input.MoveX = 0f;
            w.StepSeconds(1f);
            return walker.Transform.Position;
        }
        var slow = Walk(30f);
        var fast = Walk(144f);
        Assert.True(slow.Z > 10f, $"walked only to {slow}");
        Assert.True(Vector3.Distance(slow, fast) < 0.1f, $"30 fps {slow}, 144 fps {fast}");
    }

    [Fact]
    public void A_dead_player_stops_and_the_inputs_read_zero()
    {
        var (w, walker, input, player) = Player(1f / 60f, 0.9f);
        using var _w = w;
        input.MoveY = 1f;
        w.StepSeconds(0.5f);
        Assert.Equal(1f, walker.inputY);
        player.HitPoints = 0f;
        w.StepSeconds(0.5f);
        Assert.Equal(0f, walker.inputY);
        Assert.True(walker.velocity.Length() < 0.05f);
    }

    [Fact]
    public void Leaning_moves_the_head_object_and_arms_its_collider()
    {
        var (w, walker, input, _) = Player(1f / 60f, 0.9f);
        using var _w = w;
        w.StepSeconds(0.2f);
        Assert.False(walker.leanCol!.Enabled);
        input.LeanRight = true;
        w.StepSeconds(1f);
        Assert.True(walker.leanAmt > 0.9f);
        Assert.True(walker.leanCol.Enabled);
        Assert.Equal(walker.leanPos, walker.leanObj!.Transform.LocalPosition.X, 0.001f);
        input.LeanRight = false;
        w.StepSeconds(1f);
        Assert.Equal(0f, walker.leanAmt, 0.01f);
        Assert.False(walker.leanCol.Enabled);
    }
}
