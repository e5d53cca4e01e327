/*
 * Lays out two rooms and their cast for PartnerDirector. Build raises the shell, the divider with
 * its doorway and the partition through ShowcaseHall, bakes the navigation, and only then creates
 * the player, the partner and the guard and hands them to the director. The bake has to follow the
 * last block, because Block is what records the obstacles it reads. The director later walks the
 * player along Walk, so the waypoints must fit the wall constants.
 */
using System.Numerics;
using Vaultbreak.Content.Levels;
using Vaultbreak.Content.Templates;
using Vaultbreak.Engine.Core;
using Vaultbreak.Game.npc;
using Vaultbreak.Game.partner;

namespace Vaultbreak.Tools.Showcase;

/// <summary>
/// Two rooms joined by a doorway. Zorelle starts at the back of the first; in the second a partition hides
/// a guard from the doorway, so the player meets him only on turning the corner at its south end.
/// </summary>
public static class PartnerRoom
{
    public const float X0 = -10f, X1 = 10f, Z0 = -10f, Z1 = 30f, Height = 4f;
    public const float DividerZ = 10f, DoorHalfWidth = 1.5f;
    public const float PartitionX = 2f, PartitionSouthZ = 13f;
    public static readonly Vector3 Start = new(-4f, LevelBuilder.BodyCenterHeight, 2f);
    public static readonly Vector3 PartnerStart = new(-6f, 0f, -8f);
    public static readonly Vector3 GuardPost = new(7f, 0f, 24f);
    /// <summary>
    /// Each pair is x and z, with z held in Y. The second point lies just past the doorway, and
    /// from there the straight line to the guard meets x = 2 at z = 15, behind the partition; the
    /// third is beyond the partition's open end.
    /// </summary>
    public static readonly Vector2[] Walk = { new(-1f, 6f), new(0f, 11.4f), new(4.6f, 11.8f) };

    public static PartnerDirector Build(Scene s)
    {
        var hall = new ShowcaseHall(s, "Two Rooms");
        hall.Shell(X0, Z0, X1, Z1, Height, floor: "wood");
        // Each half of the divider runs from a side wall to the door's edge: 8.5 long, centred on
        // x = -5.75 and 5.75, which leaves an opening 3 wide.
        float westLen = -DoorHalfWidth - X0, eastLen = X1 - DoorHalfWidth;
        hall.Block("Divider West", new Vector3(X0 + westLen * 0.5f, Height * 0.5f, DividerZ), new Vector3(westLen, Height, 0.3f), "plaster");
        hall.Block("Divider East", new Vector3(X1 - eastLen * 0.5f, Height * 0.5f, DividerZ), new Vector3(eastLen, Height, 0.3f), "plaster");
        // It runs 17 from z = 13 to the north wall, so the way round is the gap between it and the
        // divider.
        float partLen = Z1 - PartitionSouthZ;
        hall.Block("Partition", new Vector3(PartitionX, Height * 0.5f, PartitionSouthZ + partLen * 0.5f), new Vector3(0.3f, Height, partLen), "concrete");
        foreach (var (at, range) in new (Vector3, float)[] { (new(-5f, 3.6f, -5f), 11f), (new(4f, 3.6f, 3f), 11f), (new(-3f, 3.6f, 18f), 11f), (new(-3f, 3.6f, 26f), 10f), (new(6f, 3.6f, 14f), 9f), (new(6.5f, 3.6f, 24f), 10f) })
            hall.Lamp(at, range);
        hall.BakeNavigation();

        var cast = ShowcaseCast.Build(s, Start, 0f, kills: 1);
        var zorelle = PartnerBuilder.Create(s, PartnerStart, 0f, cast.Rig.Player.Transform, ShowcaseCast.PartnerSounds).GetComponent<friendsAI>()!;
        var guard = NpcBuilder.Create(s, Game.npc.NpcLook.Default, GuardPost, -90f, ShowcaseCast.GuardSounds);
        guard.Name = "Corner Guard";

        var director = s.CreateObject("Showcase Director").AddComponent<PartnerDirector>();
        // The rig must be set before the director's first frame, or PlayerHands does not start the
        // script.
        director.rig = cast.Rig;
        director.level = cast.Level;
        director.partner = zorelle;
        director.guard = guard.GetComponent<AI>();
        return director;
    }
}
