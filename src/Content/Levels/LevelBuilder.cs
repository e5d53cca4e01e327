using System.Numerics;
using Vaultbreak.Content.Props;
using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Game.npc;
using Vaultbreak.Game.player;
using Vaultbreak.Kit;
using Vaultbreak.Kit.Npc;

namespace Vaultbreak.Content.Levels;

/// <summary>Turns one parsed layout and its baked geometry into scene objects under the level root.</summary>
public static class LevelBuilder
{
    /// <summary>Height of the player's capsule centre over the floor (half its 1.8 m, and a little air).</summary>
    public const float BodyCenterHeight = 0.95f;

    /// <summary>Child names in their fixed order: 0 is the start point and 7 the door point.</summary>
    public static readonly string[] ChildNames =
        { "StartPoint", "Geometry", "Lights", "Guards", "Routes", "Triggers", "Props", "DoorPoint", "Friends", "Pickups", "Doors" };

    public static SceneObject Build(Scene scene, Transform levelRoot, LevelData level, LevelGeometry geometry, LevelActors? actors = null)
    {
        actors ??= new LevelActors();
        var root = scene.CreateObject($"Level {level.Index + 1}", levelRoot);
        var layout = root.AddComponent<LevelLayout>();
        layout.Data = level;
        layout.NavMesh = geometry.NavMesh;
        layout.Cover = geometry.Cover;
        // Switching the layout on puts the listener in its room.
        root.AddComponent<Vaultbreak.Engine.Audio.RoomSound>().Room = level.Room;
        var c = new Transform[ChildNames.Length];
        for (int i = 0; i < c.Length; i++) c[i] = scene.CreateObject(ChildNames[i], root.Transform).Transform;

        // The level controller puts the player's body there, and the body stands at its capsule's centre.
        Place(c[0], level.StartPosition + new Vector3(0f, BodyCenterHeight, 0f), level.StartYaw);
        Place(c[7], level.DoorPosition + new Vector3(0f, BodyCenterHeight, 0f), level.DoorYaw);
        BuildGeometry(scene, c[1], geometry);
        BuildLights(scene, c[2], level);
        var routes = BuildRoutes(scene, c[4], level);
        var groups = BuildGuards(scene, c[3], level, routes, actors);
        // A spawner of a group waits under the group's object, so its wake volume must find it there.
        foreach (var sp in level.Spawners)
            if (sp.Group != null) Group(scene, c[3], sp.Group, groups);
        BuildWakes(scene, c[5], level, groups);
        foreach (var p in level.Props) PropTemplates.Make(scene, c[6], p);
        foreach (var f in level.Partners)
            Spawn(scene, c[8], "zorell", f.Position, f.Yaw, actors.Partner == null ? null : t => actors.Partner(f, t));
        var civilians = new List<SceneObject>();
        foreach (var f in level.Civilians)
            civilians.Add(Spawn(scene, c[8], "Civilian", f.Position, f.Yaw, actors.Civilian == null ? null : t => actors.Civilian(f, t)));
        if (civilians.Count > 0) BuildPanicVolume(scene, c[5], level, civilians, actors.PlayerInput);
        foreach (var h in level.Health) PropTemplates.MakeHealthPack(scene, c[9], h);
        foreach (var a in level.Ammo) PropTemplates.MakeAmmoBox(scene, c[9], a);
        foreach (var d in level.Doorways) BuildDoorway(scene, c[10], d);
        foreach (var sign in level.Signs) PropTemplates.MakeExitSign(scene, c[2], sign);
        SetPieceBuilder.Build(scene, c, level, actors, routes, groups);
        return root;
    }

    private static void Place(Transform t, Vector3 position, float yaw)
    {
        t.LocalPosition = position;
        t.LocalRotation = MathX.Euler(0f, yaw, 0f);
    }

    public static void BuildGeometry(Scene scene, Transform parent, LevelGeometry g)
    {
        foreach (var (material, mesh) in g.Meshes)
        {
            var o = scene.CreateObject(material, parent);
            o.Layer = GameLayers.World;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = Surfaces.Get(material);
            r.Static = true;
        }
        var colliders = scene.CreateObject("Colliders", parent).Transform;
        foreach (var b in g.Boxes)
        {
            var o = scene.CreateObject(b.Material, colliders);
            o.Layer = GameLayers.World;
            o.Tag = Surfaces.ImpactTag(b.Material);
            Place(o.Transform, b.Center, b.Yaw);
            o.AddComponent<BoxCollider>().Size = b.Size;
        }
        foreach (var ramp in g.Ramps)
        {
            var o = scene.CreateObject("Stairs", colliders);
            o.Layer = GameLayers.World;
            o.Tag = "Stone";
            var mc = o.AddComponent<MeshCollider>();
            mc.Vertices = new[] { ramp.BottomA, ramp.BottomB, ramp.TopB, ramp.TopA };
            // Both windings, so the slope is solid from above and from below.
            mc.Indices = new[] { 0, 2, 1, 0, 3, 2, 0, 1, 2, 0, 2, 3 };
        }
    }

    /// <summary>Each light of the level with the fitting it shines from (see <see cref="LampFixtures"/>).</summary>
    public static void BuildLights(Scene scene, Transform parent, LevelData level)
    {
        foreach (var l in level.Lights)
        {
            var o = scene.CreateObject("Light", parent);
            o.Transform.LocalPosition = l.Position;
            var light = o.AddComponent<PointLight>();
            light.Color = l.Color;
            light.Range = l.Range;
            light.Intensity = l.Intensity;
            light.Fixed = true;
            LampFixtures.Build(scene, o, l, level);
        }
    }

    private static Dictionary<string, WaypointGroup> BuildRoutes(Scene scene, Transform parent, LevelData level)
    {
        var routes = new Dictionary<string, WaypointGroup>();
        foreach (var r in level.Routes)
        {
            var o = scene.CreateObject($"Route {r.Name}", parent);
            for (int i = 0; i < r.Points.Length; i++)
                scene.CreateObject($"Waypoint {i + 1}", o.Transform).Transform.LocalPosition = r.Points[i];
            var group = o.AddComponent<WaypointGroup>();
            group.drawWaypoints = false;
            routes[r.Name] = group;
        }
        return routes;
    }

    /// <summary>Guards of a group wait under an inactive object of the group's name until their volume wakes it.</summary>
    private static Dictionary<string, SceneObject> BuildGuards(Scene scene, Transform parent, LevelData level,
        Dictionary<string, WaypointGroup> routes, LevelActors actors)
    {
        var groups = new Dictionary<string, SceneObject>();
        foreach (var g in level.Guards)
        {
            var into = g.Group != null ? Group(scene, parent, g.Group, groups).Transform : parent;
            var route = g.Route != null ? routes[g.Route] : null;
            Spawn(scene, into, $"Guard {g.Kind}", g.Position, g.Yaw, actors.Guard == null ? null : t => actors.Guard(g, route, t));
        }
        return groups;
    }

    /// <summary>The inactive object a group's guards and spawners wait under, made on first use.</summary>
    internal static SceneObject Group(Scene scene, Transform parent, string name, Dictionary<string, SceneObject> groups)
    {
        if (!groups.TryGetValue(name, out var groupObj))
        {
            groupObj = scene.CreateObject($"Group {name}", parent);
            groupObj.SetActive(false);
            groups[name] = groupObj;
        }
        return groupObj;
    }

    /// <summary>A maker places what it makes (characters stand at their own height); a marker goes on the floor spot.</summary>
    private static SceneObject Spawn(Scene scene, Transform parent, string name, Vector3 position, float yaw, Func<Transform, SceneObject>? make)
    {
        if (make != null)
        {
            var made = make(parent);
            if (made.Transform.Parent != parent) made.Transform.SetParent(parent, true);
            return made;
        }
        var o = scene.CreateObject(name, parent);
        Place(o.Transform, position, yaw);
        return o;
    }

    private static void BuildWakes(Scene scene, Transform parent, LevelData level, Dictionary<string, SceneObject> groups)
    {
        foreach (var w in level.Wakes)
        {
            var o = scene.CreateObject($"Wake {w.Group}", parent);
            o.Layer = GameLayers.IgnoreRaycast;
            o.Transform.LocalPosition = (w.Min + w.Max) * 0.5f;
            var box = o.AddComponent<BoxCollider>();
            box.Size = w.Max - w.Min;
            box.IsTrigger = true;
            // An unarmed volume waits for an edge volume to switch it on.
            box.Enabled = w.Armed;
            o.AddComponent<ActivateEnemy>().enemies = groups.GetValueOrDefault(w.Group);
        }
    }

    /// <summary>One volume around all of a level's civilians: firing inside it sends them cowering.</summary>
    private static void BuildPanicVolume(Scene scene, Transform parent, LevelData level, List<SceneObject> civilians, InputControl? input)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        // Over the walkable floors only: a ceiling would lift the volume over the player's head.
        foreach (var f in level.Floors)
        {
            if (!f.Walkable) continue;
            min = Vector3.Min(min, new Vector3(f.Min.X, f.Max.Y, f.Min.Z));
            max = Vector3.Max(max, f.Max);
        }
        var o = scene.CreateObject("Civilians", parent);
        o.Layer = GameLayers.IgnoreRaycast;
        o.Transform.LocalPosition = (min + max) * 0.5f + new Vector3(0f, 1.5f, 0f);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(max.X - min.X, max.Y - min.Y + 3f, max.Z - min.Z);
        box.IsTrigger = true;
        var panic = o.AddComponent<civiliansHandler>();
        panic.civilians = civilians.ToArray();
        panic.fireHandler = input;
    }

    private static void BuildDoorway(Scene scene, Transform parent, DoorwayEntry d)
    {
        var o = scene.CreateObject("Doorway", parent);
        o.Layer = GameLayers.IgnoreRaycast;
        Place(o.Transform, d.Position, d.Yaw);
        var box = o.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 1.2f, 0f);
        box.Size = new Vector3(d.Width + 1f, 2.4f, 5f);
        box.IsTrigger = true;
        var doors = o.AddComponent<DoorAnimation>();
        doors.openDoors = d.Open;
        doors.door1 = DoorLeaf(scene, o.Transform, d, -1);
        doors.door2 = DoorLeaf(scene, o.Transform, d, 1);
    }

    /// <summary>A leaf hinged at its side of the opening that swings away from the corridor by 100 degrees.</summary>
    private static SceneObject DoorLeaf(Scene scene, Transform parent, DoorwayEntry d, int side)
    {
        float half = d.Width * 0.5f;
        var hinge = scene.CreateObject(side < 0 ? "Left leaf" : "Right leaf", parent);
        hinge.Transform.LocalPosition = new Vector3(side * half, 0f, 0f);
        var panel = scene.CreateObject("Panel", hinge.Transform);
        panel.Layer = GameLayers.World;
        panel.Transform.LocalPosition = new Vector3(-side * half * 0.5f, 1.1f, 0f);
        var r = panel.AddComponent<MeshRenderer>();
        r.Mesh = MeshFactory.Box(new Vector3(half - 0.02f, 2.2f, 0.06f), LevelGeometry.TexelsPerMeter);
        r.Material = Surfaces.Get(d.Material);
        var anim = hinge.AddComponent<ClipAnimation>();
        anim.PlayAutomatically = false;
        var open = ClipBuilder.Named("DoorOpen").Smooth()
            .Euler("", (0f, Vector3.Zero), (0.8f, new Vector3(0f, side * 100f, 0f))).Build();
        anim.AddClip(open);
        anim.DefaultClip = open;
        return hinge;
    }
}
