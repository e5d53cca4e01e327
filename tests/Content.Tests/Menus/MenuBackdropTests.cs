/*
 * Runs the main menu scene headless to check its camera, and checks the figures and bars of the
 * shop's gun sheet. The camera test samples positions as the scene steps, turns them into the hall
 * level's own coordinates and asks Inside whether each point is in free space. It then switches
 * Guns on, which must bring the camera to its stage with the turntable ahead and the hall behind.
 * The gun sheet test needs no scene and works from GunTable and GunStats alone.
 */
using System.Numerics;
using Vaultbreak.Content.Levels;
using Vaultbreak.Content.Menus;
using Vaultbreak.Content.Scenes;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Engine.Storage;
using Vaultbreak.Game.frontend;
using Vaultbreak.Game.services;
using Vaultbreak.Game.weapons;

namespace Vaultbreak.Content.Tests.Menus;

/// <summary>
/// xUnit runs the classes of one collection one after another, so no other class in it can swap
/// Profile.Current while this one uses it.
/// </summary>
[Collection("static game state")]
public class MenuBackdropTests
{
    [Fact]
    public void TheMenuCameraDriftsInsideTheHallAndFacesTheTurntableWhileTheShopShows()
    {
        var dir = Directory.CreateTempSubdirectory("vb-backdrop-").FullName;
        // A store in a fresh temporary folder starts the menu from an empty profile and leaves no
        // state for the next run.
        Profile.Current = ProfileStore.Open(dir);
        try
        {
            var rt = new Runtime(seed: 1, deterministic: true);
            rt.Scenes.Register(1, "MainMenu", new MainMenuSceneBuilder());
            rt.Scenes.StartWith(1);
            var loop = new HeadlessLoop(rt);
            loop.Step(2);
            var scene = rt.Scene!;
            var hall = LevelLibrary.Load(MenuBackdrop.HallLevel);
            var camera = scene.FindIncludingInactive("Main Camera")!;

            // The hall is lit by its own fixed lamps and has its walls, so the renderer can bake it.
            var backdrop = scene.FindIncludingInactive("Backdrop Hall")!;
            Assert.NotEmpty(backdrop.GetComponentsInChildren<MeshRenderer>());
            // Each light and each sign in the level data must have given one fixed point light;
            // lights that are not Fixed are left out of the count.
            Assert.Equal(hall.Lights.Count + hall.Signs.Count, backdrop.GetComponentsInChildren<PointLight>().Count(l => l.Fixed));

            var seen = new List<Vector3>();
            for (int i = 0; i < 3; i++)
            {
                loop.Step(60);
                // The backdrop stands at HallOffset in the scene, while the level data that Inside
                // reads knows no offset.
                var local = camera.Transform.Position - MenuBackdrop.HallOffset;
                Assert.True(Inside(hall, local), $"the camera left the hall: {local}");
                seen.Add(local);
            }
            // The first and third samples are 120 steps apart, so a drift slower than 0.05 over
            // that stretch fails.
            Assert.True(Vector3.Distance(seen[0], seen[2]) > 0.05f, "the camera does not drift");

            var guns = scene.FindIncludingInactive("Guns")!;
            guns.SetActive(true);
            loop.Step(1);
            var drift = camera.GetComponent<MenuCameraDrift>()!;
            // The match is exact: one step after Guns comes on, the camera must already stand at
            // its stage, not be on its way there.
            Assert.Equal(drift.StagePosition, camera.Transform.Position);
            // The turntable is in front of the camera, the hall far behind it.
            var forward = camera.Transform.TransformDirection(Vector3.UnitZ);
            Assert.True(Vector3.Dot(forward, guns.Transform.Position - camera.Transform.Position) > 0f);
            Assert.True(Vector3.Dot(forward, MenuBackdrop.HallOffset - camera.Transform.Position) < 0f);
            Assert.Empty(rt.Log.Errors);
        }
        finally
        {
            // The static is cleared before the store is disposed, so nothing reaches a closed
            // store through it. A folder that cannot be deleted is left behind rather than failing
            // the test.
            var store = Profile.Current;
            Profile.Current = null!;
            store.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    // Over a walkable floor and under the ceiling, clear of every pillar and block.
    private static bool Inside(LevelData level, Vector3 p)
    {
        bool overFloor = level.Floors.Any(f => f.Walkable && p.X > f.Min.X && p.X < f.Max.X && p.Z > f.Min.Z && p.Z < f.Max.Z && p.Y > f.Max.Y);
        bool underCeiling = LampFixtures.CeilingOver(p, level) > p.Y;
        // Pillars are tested in plan, whatever the height, with 0.3 to spare: a radius of 0.5
        // rules out points nearer than 0.8 to the axis.
        bool inPillar = level.Pillars.Any(c => Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(c.Position.X, c.Position.Z)) < c.Radius + 0.3f);
        // A block only rules out points below its top, so the camera may pass over it.
        bool inBlock = level.Blocks.Any(b => p.X > b.Min.X && p.X < b.Max.X && p.Z > b.Min.Z && p.Z < b.Max.Z && p.Y < b.Max.Y);
        return overFloor && underCeiling && !inPillar && !inBlock;
    }

    [Fact]
    public void TheShopSheetShowsEachGunsFiguresAsBarsThatOrderTheGuns()
    {
        var stats = GunTable.All.ToDictionary(g => g.Name, GunStats.Of);
        foreach (var (_, rows) in stats)
        {
            Assert.Equal(new[] { "DAMAGE", "FIRE RATE", "MAGAZINE", "RELOAD" }, rows.Select(r => r.Caption));
            // The lower bound keeps even the weakest figure visible as a sliver of bar.
            Assert.All(rows, r => Assert.InRange(r.Fill, 0.01f, 1f));
        }
        // The figures are the tuning the guns shoot with.
        Assert.Equal("14 x 8", stats["shotgun"][0].Figure);
        // The row index follows the caption order checked above: 0 damage, 1 fire rate, 2
        // magazine, 3 reload.
        Assert.Equal("800 / min", stats["mp5"][1].Figure);
        Assert.Equal("30", stats["ak47"][2].Figure);
        Assert.Equal("0.55 s a shell", stats["shotgun"][3].Figure);
        // The bars rank the guns as their figures do: a quicker reload is a fuller bar.
        Assert.True(stats["shotgun"][0].Fill > stats["m1911"][0].Fill);
        Assert.True(stats["mp5"][1].Fill > stats["ak47"][1].Fill);
        Assert.True(stats["m1911"][3].Fill > stats["ak47"][3].Fill);
    }
}
