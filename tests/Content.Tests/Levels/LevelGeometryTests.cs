/*
 * Checks what `LevelGeometry.Bake` makes of a level: the navigation mesh, stair ramps, collision
 * boxes and drawn meshes. Some tests use shipped levels, others a few lines of text that isolate
 * one rule. The navigation tests bake first, then ask the mesh for a path into a reusable
 * `NavPath` and judge its status, end or length.
 */
using System.Numerics;
using Vaultbreak.Content.Levels;
using Vaultbreak.Engine.Navigation;

namespace Vaultbreak.Content.Tests.Levels;

public class LevelGeometryTests
{
    public static TheoryData<int> Designed() => LevelLibraryTests.DesignedIndices();

    // A guard, pickup or door the navigation cannot reach from the start makes the level unwinnable for the bot.
    [Theory]
    [MemberData(nameof(Designed))]
    public void EveryGuardPickupAndTheDoorCanBeWalkedToFromTheStart(int index)
    {
        var level = LevelLibrary.Load(index);
        var mesh = LevelGeometry.Bake(level).NavMesh!;
        // Checked before any path, so a bake that reported trouble fails here with its warnings.
        Assert.Empty(mesh.BakeWarnings);
        var path = new NavPath();
        // Each target carries a label with its source line, so a failure names the entry to move
        // in the level file.
        var targets = level.Guards.Select(g => (g.Position, $"guard on line {g.Line}"))
            .Concat(level.Health.Select(h => (h.Position, $"health pack on line {h.Line}")))
            .Concat(level.Spawners.Select(s => (s.Position, $"spawner on line {s.Line}")))
            .Concat(level.Partners.Select(f => (f.Position, $"partner on line {f.Line}")))
            .Concat(level.Ammo.Select(a => (a.Position, $"ammunition box on line {a.Line}")))
            .Append((level.DoorPosition, "door point"));
        foreach (var (target, what) in targets)
        {
            // A false result is taken to mean that the start is off the mesh; a target that cannot
            // be reached shows up in the status and end point below.
            Assert.True(mesh.FindPath(level.StartPosition, target, path), $"level {index + 1}: the start is off the mesh");
            // The path may end up to 0.8 m from the target, but it must also be complete: a
            // partial path that stops close by still fails.
            Assert.True(path.Status == NavPathStatus.Complete && Vector3.Distance(path.End, target) < 0.8f,
                $"level {index + 1}: {what} at {target} cannot be reached (path ends at {path.End})");
        }
    }

    [Fact]
    public void StairwellJoinsAllThreeFloors()
    {
        var level = LevelLibrary.Load(1);
        var mesh = LevelGeometry.Bake(level).NavMesh!;
        var path = new NavPath();
        // Both points share x and z and differ by 7 m in height, so only the stairs can account
        // for the walking.
        Assert.True(mesh.FindPath(new Vector3(12, 0, 6), new Vector3(12, 7, 6), path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        // Climbing 7 m up flights of under 45 degrees takes well over 7 m of walking.
        Assert.True(path.Length > 14f, $"path of {path.Length} m is too short to have used the stairs");
    }

    [Fact]
    public void WallsCutTheWalkableFloor()
    {
        // The wall at x 5 runs the floor's full depth, z 0 to 10, and leaves no way round between
        // start at x 1 and door at x 9.
        var level = LevelFile.Parse("x.lvl", """
            level index=0 title=T objective=O kills=1
            start pos=1,0,5
            door pos=9,0,5
            floor min=0,-0.3,0 max=10,0,10
            wall from=5,0 to=5,10 height=3
            guard pos=9,0,5
            """);
        var mesh = LevelGeometry.Bake(level).NavMesh!;
        var path = new NavPath();
        mesh.FindPath(level.StartPosition, level.DoorPosition, path);
        // The search still yields a path, but one that stops short of the door.
        Assert.Equal(NavPathStatus.Partial, path.Status);
    }

    [Fact]
    public void StairsAreStepsOfEvenRiseAndOneWalkableRamp()
    {
        var level = LevelLibrary.Load(1);
        var g = LevelGeometry.Bake(level);
        Assert.Equal(level.Stairs.Count, g.Ramps.Count);
        var ramp = g.Ramps[0];
        // The last argument is decimal places: baked positions are floats and need agree only to
        // three.
        Assert.Equal(level.Stairs[0].From.Y, ramp.BottomA.Y, 3);
        Assert.Equal(level.Stairs[0].To.Y, ramp.TopA.Y, 3);
        Assert.Equal(level.Stairs[0].Width, Vector3.Distance(ramp.BottomA, ramp.BottomB), 3);
    }

    [Fact]
    public void A_big_floor_is_drawn_in_pieces_that_cover_it_exactly_while_its_collider_stays_whole()
    {
        var level = LevelFile.Parse("level01.lvl", string.Join('\n',
            "level index=0 title=\"T\" objective=\"O\" kills=1",
            "start pos=1,0,1 yaw=0",
            "door pos=2,0,2 yaw=0",
            "floor min=-15,-0.3,-10 max=15,0,10 material=concrete",
            "guard kind=guard pos=5,0,5 yaw=0"));
        var g = LevelGeometry.Bake(level);
        // Only the drawing is split; collision keeps one box for the whole slab.
        Assert.Single(g.Boxes);
        var meshes = g.Meshes.Where(m => m.Material == "concrete").Select(m => m.Mesh).ToList();
        Assert.True(meshes.Count > 1, "one mesh for the whole floor: every lamp would light all of it");
        float top = 0f;
        foreach (var mesh in meshes)
        {
            Assert.True(mesh.Bounds.Size.X <= LevelGeometry.TileSize + 0.01f && mesh.Bounds.Size.Z <= LevelGeometry.TileSize + 0.01f,
                $"a piece of {mesh.Bounds.Size} is bigger than a tile");
            // Sums the area of the top face. The cross product of two edges is twice the
            // triangle's area and points along Y when the triangle is level. Side faces have no Y
            // part, and the underside at -0.3 fails the height test. `Abs` makes the winding order
            // irrelevant.
            for (int t = 0; t < mesh.TriangleCount; t++)
            {
                var a = mesh.Positions[mesh.Indices[3 * t]]; var b = mesh.Positions[mesh.Indices[3 * t + 1]]; var c = mesh.Positions[mesh.Indices[3 * t + 2]];
                var n = Vector3.Cross(b - a, c - a);
                if (MathF.Abs(n.Y) > 1e-4f && a.Y > -0.01f) top += MathF.Abs(n.Y) / 2f;
            }
        }
        // The slab is 30 by 20 m, so 600 square metres: a gap between pieces gives less, an
        // overlap more.
        Assert.Equal(30f * 20f, top, 1);
    }
}
