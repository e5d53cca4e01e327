/*
 * Checks which lamp fitting a light gets and whether the built fitting sits properly in its room.
 * The first test feeds `KindOf` single lights in a hand-made room, so colour and height alone
 * decide the case. The second builds the fittings of the shipped levels in a scene and compares
 * their world bounds with the ceiling above and the surface below.
 */
using System.Numerics;
using Vaultbreak.Content.Levels;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;

namespace Vaultbreak.Content.Tests.Levels;

public class LampFixtureTests
{
    // A room with a 9 m hall ceiling on the left, a 3.5 m office ceiling on the right and a desk in the office.
    private static LevelData Room()
    {
        // Heights that matter to the cases: the floor's top is at 0, the hall ceiling's underside
        // at 9, the office ceiling's at 3.5 and the desk top at 0.8.
        var level = new LevelData();
        level.Floors.Add(new FloorEntry(1, new Vector3(-10f, -0.3f, -10f), new Vector3(10f, 0f, 10f), "marble", true));
        level.Floors.Add(new FloorEntry(2, new Vector3(-10f, 9f, -10f), new Vector3(0f, 9.3f, 10f), "plaster", false));
        level.Floors.Add(new FloorEntry(3, new Vector3(0f, 3.5f, -10f), new Vector3(10f, 3.8f, 10f), "plaster", false));
        level.Blocks.Add(new BlockEntry(4, new Vector3(4f, 0f, 4f), new Vector3(6f, 0.8f, 5f), "wood"));
        return level;
    }

    private static readonly Color Warm = new(1f, 0.82f, 0.6f), Moon = new(0.55f, 0.65f, 1f), Exit = new(0.4f, 1f, 0.55f), Alarm = new(1f, 0.15f, 0.1f);

    /// <summary>
    /// The gaps explain the results: the pendant light is 1.5 m under the hall ceiling, the drum
    /// 0.4 m under the office one, the desk lamp 0.5 m over the desk. Moon light gives a panel near
    /// a ceiling but nothing 4 m below one, and exit light gives nothing even near a ceiling.
    /// </summary>
    public static TheoryData<string, float, float, float, LampKind> Cases => new()
    {
        { "warm", -5f, 7.5f, 0f, LampKind.Pendant },
        { "warm", 2f, 3.1f, 0f, LampKind.CeilingDrum },
        { "warm", 5f, 1.3f, 4.5f, LampKind.DeskLamp },
        { "moon", -9f, 5f, 0f, LampKind.None },
        { "moon", 2f, 3.2f, 0f, LampKind.CeilingPanel },
        { "exit", 2f, 3f, 0f, LampKind.None },
        { "alarm", 2f, 3.2f, 0f, LampKind.Beacon },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachLightGetsTheFittingItsColourAndRoomCallFor(string colour, float x, float y, float z, LampKind expected)
    {
        var c = colour switch { "warm" => Warm, "moon" => Moon, "exit" => Exit, _ => Alarm };
        var light = new LightEntry(9, new Vector3(x, y, z), c, 10f, 1f);
        Assert.Equal(expected, LampFixtures.KindOf(light, Room()));
    }

    [Fact]
    public void EveryFittingOfEveryShippedLevelHangsFromItsCeilingOrStandsOnWhatIsUnderIt()
    {
        for (int index = 0; index < LevelLibrary.Count; index++)
        {
            var level = LevelLibrary.Load(index);
            var scene = new Scene(new Runtime(seed: 1, deterministic: true), "Lamps");
            foreach (var l in level.Lights)
            {
                var lamp = scene.CreateObject("Light");
                lamp.Transform.Position = l.Position;
                var kind = LampFixtures.Build(scene, lamp, l, level);
                var parts = lamp.GetComponentsInChildren<MeshRenderer>();
                // Holds both ways: `None` must build no mesh, and any other kind at least one.
                Assert.Equal(kind == LampKind.None, parts.Count == 0);
                if (parts.Count == 0) continue;
                // Mesh bounds are local, so each is moved to world space before the highest and
                // lowest points are taken.
                float top = parts.Max(r => r.Mesh!.Bounds.Transformed(r.Transform.WorldMatrix).Max.Y);
                float bottom = parts.Min(r => r.Mesh!.Bounds.Transformed(r.Transform.WorldMatrix).Min.Y);
                // A light further below its ceiling than `LongestRod`, and any beacon, is excused
                // from reaching the ceiling, but not from the two limits on poking through.
                float ceiling = LampFixtures.CeilingOver(l.Position, level), stand = LampFixtures.StandOver(l.Position, level);
                string where = $"{level.FileName} line {l.Line} ({kind})";
                // Nothing pokes through the ceiling or the desk.
                Assert.True(top <= ceiling + 0.01f, $"{where} rises {top - ceiling:0.00} m through the ceiling");
                Assert.True(bottom >= stand - 0.01f, $"{where} sinks {stand - bottom:0.00} m into what is under it");
                // A hung fitting reaches its ceiling, a desk lamp its desk: none floats.
                if (kind is LampKind.DeskLamp) Assert.True(bottom - stand < 0.02f, $"{where} floats over its desk");
                else if (ceiling - l.Position.Y <= LampFixtures.LongestRod && kind != LampKind.Beacon)
                    Assert.True(ceiling - top < 0.02f, $"{where} hangs {ceiling - top:0.00} m under the ceiling, from nothing");
            }
        }
    }
}
