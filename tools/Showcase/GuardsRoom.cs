/*
 * Lays out the guard hall and hands back a director ready to play it. Build raises the shell,
 * counter and lamps, bakes navigation over them, then adds the player and the three guards and
 * wires them into a GuardsDirector. The constants are shared with that director, which takes its
 * firing spot, its wall mark and its test for rounding the counter from them, so moving the
 * counter or walls shifts the script too.
 */
using System.Numerics;
using Vaultbreak.Content.Levels;
using Vaultbreak.Content.Templates;
using Vaultbreak.Engine.Core;
using Vaultbreak.Game.npc;
using Vaultbreak.Kit.Npc;

namespace Vaultbreak.Tools.Showcase;

/// <summary>
/// A bank hall split by a chest-high counter that runs from the west wall to 4 m short of the east wall.
/// Two guards patrol behind it and a third, allowed to move, stands watch near its open end; the player
/// starts at the south end, well out of their notice.
/// </summary>
public static class GuardsRoom
{
    public const float X0 = -12f, X1 = 12f, Z0 = -12f, Z1 = 18f, Height = 5f;
    /// <summary>
    /// With a length of 20 it spans X -12 to 8, leaving the gap up to X1 at 12; half its 1.2 height
    /// puts its base on the floor.
    /// </summary>
    public static readonly Vector3 CounterCenter = new(-2f, 0.6f, 4f);
    public static readonly Vector3 CounterSize = new(20f, 1.2f, 0.5f);
    public static float CounterEastEnd => CounterCenter.X + CounterSize.X * 0.5f;
    public static float CounterZ => CounterCenter.Z;
    public static readonly Vector3 Start = new(-2f, LevelBuilder.BodyCenterHeight, -10f);
    /// <summary>
    /// Holds X and Z, not X and Y: a spot 4 m on the player's side of the counter's centre line.
    /// </summary>
    public static readonly Vector2 FiringSpot = new(-2f, 0f);
    public static readonly Vector3[] RouteA = { new(-8f, 0f, 9f), new(2f, 0f, 9f) };
    public static readonly Vector3[] RouteB = { new(4f, 0f, 13f), new(-6f, 0f, 13f) };
    public static readonly Vector3 ChaserPost = new(6f, 0f, 11f);

    public static GuardsDirector Build(Scene s)
    {
        var hall = new ShowcaseHall(s, "Guard Hall");
        hall.Shell(X0, Z0, X1, Z1, Height);
        hall.Block("Counter", CounterCenter, CounterSize, "darkmarble");
        // A slab 0.04 thick centred at Y 1.22, so it rests exactly on the counter's 1.2 top. It
        // overhangs by 0.1 on each long side and is not an obstacle.
        hall.Block("Counter Top", CounterCenter + new Vector3(0f, 0.62f, 0f), new Vector3(CounterSize.X, 0.04f, 0.7f), "wood", obstacle: false);
        foreach (var (at, range) in new (Vector3, float)[] { (new(-6f, 4.6f, -6f), 12f), (new(4f, 4.6f, -4f), 12f), (new(-5f, 4.6f, 10f), 12f), (new(5f, 4.6f, 12f), 12f), (new(10f, 4.6f, 3f), 9f) })
            hall.Lamp(at, range);
        // Comes after the shell and counter are placed, so that paths lead round the counter.
        hall.BakeNavigation();

        // The kill count matches the three guards below; change them together.
        var cast = ShowcaseCast.Build(s, Start, 0f, kills: 3);
        var sounds = ShowcaseCast.GuardSounds;
        // A and B start at the first point of their route, turned towards the second. C has no
        // route and is the one allowed to move.
        var a = Guard(s, "Guard A", RouteA[0], 90f, sounds, Route(s, "Route A", RouteA), moves: false);
        var b = Guard(s, "Guard B", RouteB[0], -90f, sounds, Route(s, "Route B", RouteB), moves: false);
        var c = Guard(s, "Guard C", ChaserPost, 0f, sounds, null, moves: true);

        var director = s.CreateObject("Showcase Director").AddComponent<GuardsDirector>();
        director.rig = cast.Rig;
        director.level = cast.Level;
        // The script shoots the guards in this order, so the chaser falls last.
        director.guards = new[] { a, b, c };
        director.chaser = c;
        return director;
    }

    private static AI Guard(Scene s, string name, Vector3 feet, float yaw, NpcSounds sounds, WaypointGroup? route, bool moves)
    {
        var root = NpcBuilder.Create(s, NpcLook.Default, feet, yaw, sounds);
        // The route and movement flag are set while the guard is inactive, so it is switched back
        // on with both in place.
        root.SetActive(false);
        root.Name = name;
        var ai = root.GetComponent<AI>()!;
        ai.waypointGroup = route;
        ai.allowMoving = moves;
        root.SetActive(true);
        return ai;
    }

    private static WaypointGroup Route(Scene s, string name, Vector3[] points)
    {
        var o = s.CreateObject(name);
        // Children are created in the order of the points, numbered from 1.
        for (int i = 0; i < points.Length; i++) s.CreateObject($"Waypoint {i + 1}", o.Transform).Transform.Position = points[i];
        var group = o.AddComponent<WaypointGroup>();
        group.drawWaypoints = false;
        return group;
    }
}
