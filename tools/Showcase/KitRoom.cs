/*
 * Assembles one fixed scene in code: the room shell, stairs, lamps, three props, the player with
 * the guns, and a director holding references to them. Build is the entry point; it calls the
 * private builders in turn and returns the director with its fields filled in. The level pieces go
 * through Block, which makes a box whose mesh and collider share one size, while the props use
 * Model to hang their mesh under a root object that carries the collider and script. Positions are
 * in world space with the floor's top at y = 0, and the stairs and landing derive from the same
 * constants.
 */
using System.Numerics;
using Vaultbreak.Content.Levels;
using Vaultbreak.Content.Templates;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Engine.Storage;
using Vaultbreak.Game.player;
using Vaultbreak.Game.state;
using Vaultbreak.Game.weapons;
using Vaultbreak.Kit;
using Vaultbreak.Kit.Props;

namespace Vaultbreak.Tools.Showcase;

/// <summary>
/// The kit's test room: a lit hall with a steel box to jump onto, a flight of stairs up to a landing,
/// a crate, a red barrel and a light fitting hanging from the ceiling, the real player with the four
/// guns, and the director that walks the player through it all.
/// </summary>
public static class KitRoom
{
    public static readonly Vector3 Start = new(-7f, LevelBuilder.BodyCenterHeight, -6f);
    /// <summary>
    /// The centre's height is half of BoxSize.Y (0.3 of 0.6), which rests the box on the floor;
    /// change the two together.
    /// </summary>
    public static readonly Vector3 BoxCenter = new(-1f, 0.3f, 10f);
    public static readonly Vector3 BoxSize = new(1.6f, 0.6f, 1.6f);
    public const float StairX = 7f, StairWidth = 2f, StairFootZ = 9.5f, StepRise = 0.2f, StepDepth = 0.35f;
    public const int StepCount = 11;
    /// <summary>
    /// The landing is itself one more rise above the last step: 11 steps end at 2.2, the landing at
    /// (11 + 1) * 0.2 = 2.4.
    /// </summary>
    public const float LandingHeight = (StepCount + 1) * StepRise;
    public static readonly Vector3 LandingMin = new(5f, 0f, 1f);
    /// <summary>
    /// The landing begins where the last step ends, z = 9.5 - 0.35 * 11 = 5.65, so a change of step
    /// count or depth moves this edge along and leaves no gap. Its x edge of 10 meets the inner
    /// face of the east wall.
    /// </summary>
    public static readonly Vector3 LandingMax = new(10f, LandingHeight, StairFootZ - StepDepth * StepCount);
    public static readonly Vector3 CratePosition = new(1f, 0f, -2f);
    public static readonly Vector3 BarrelPosition = new(-4f, 0f, -4f);
    public static readonly Vector3 FixturePosition = new(2.5f, 4.2f, -6.5f);
    public const float CeilingHeight = 5f;

    public static KitDirector Build(Scene s)
    {
        // All four guns owned, in the showcase's own profile.
        Profile.SetInt(MyPlayerPrefs.gun2, 1);
        Profile.SetInt(MyPlayerPrefs.gun3, 1);
        Profile.SetInt(MyPlayerPrefs.gun4, 1);

        var lighting = s.Service<SceneLighting>();
        lighting.Ambient = new Color(0.22f, 0.22f, 0.25f);
        lighting.MoonIntensity = 0.25f;
        lighting.FogDensity = 0.012f;

        var room = s.CreateObject("Room").Transform;
        BuildShell(s, room);
        BuildBoxAndStairs(s, room);
        BuildLights(s, room);

        var crate = BuildCrate(s, room);
        var barrel = BuildBarrel(s, room);
        var fixture = BuildFixture(s, room);

        var rig = PlayerBuilder.Build(s, new PlayerSetup { Position = Start, Yaw = 0f });
        if (rig.Camera.GetComponent<Camera>() is { } camera) camera.ClearColor = new Color(0.05f, 0.05f, 0.07f);
        // Owns reads the keys written at the top of Build, so those writes have to come first. Gun
        // 1 needs no key; the others must hold 1, and a missing key reads as 0.
        var guns = GunBuilder.Build(rig.WeaponHolder, rig.Camera, new GunSetup { Owns = n => n == 1 || Profile.GetInt(GunKey(n), 0) == 1 });

        var director = s.CreateObject("Showcase Director").AddComponent<KitDirector>();
        director.rig = rig;
        director.guns = guns;
        director.crate = crate;
        director.barrel = barrel;
        director.fixture = fixture;
        return director;
    }

    /// <summary>
    /// The last arm serves 4 and any other number too. Gun 1 does not get this far, because Owns
    /// tests for it first.
    /// </summary>
    private static string GunKey(int n) => n switch { 2 => MyPlayerPrefs.gun2, 3 => MyPlayerPrefs.gun3, _ => MyPlayerPrefs.gun4 };

    private static void BuildShell(Scene s, Transform room)
    {
        // These edges are the inner faces of the walls, and the thickness t grows outwards from
        // them. The open floor is thus 20 by 22, centred on x = 0, z = 3.
        const float x0 = -10f, x1 = 10f, z0 = -8f, z1 = 14f, t = 0.3f;
        float w = x1 - x0, d = z1 - z0, cx = (x0 + x1) * 0.5f, cz = (z0 + z1) * 0.5f;
        // Sunk by half its thickness, the slab has its top at y = 0. The ceiling is raised in the
        // same way, so its underside lies at CeilingHeight.
        Block(s, room, "Floor", new Vector3(cx, -0.15f, cz), new Vector3(w, 0.3f, d), "tile");
        Block(s, room, "Ceiling", new Vector3(cx, CeilingHeight + 0.15f, cz), new Vector3(w, 0.3f, d), "concrete");
        float h = CeilingHeight;
        // The north and south walls are longer by 2 * t (20.6 instead of 20) to close the corners,
        // since the east and west walls span only the depth d.
        Block(s, room, "North Wall", new Vector3(cx, h * 0.5f, z1 + t * 0.5f), new Vector3(w + 2f * t, h, t), "plaster");
        Block(s, room, "South Wall", new Vector3(cx, h * 0.5f, z0 - t * 0.5f), new Vector3(w + 2f * t, h, t), "plaster");
        Block(s, room, "East Wall", new Vector3(x1 + t * 0.5f, h * 0.5f, cz), new Vector3(t, h, d), "plaster");
        Block(s, room, "West Wall", new Vector3(x0 - t * 0.5f, h * 0.5f, cz), new Vector3(t, h, d), "plaster");
        // A dark skirting band, so the eye reads the floor line and the camera's bob against it.
        Block(s, room, "Skirting", new Vector3(x0 + 0.05f, 0.15f, cz), new Vector3(0.1f, 0.3f, d), "darkmarble", collider: false);
        // Both strips go without a collider, so the player is stopped by the wall behind and not
        // by a 0.1 ledge.
        Block(s, room, "Skirting", new Vector3(cx, 0.15f, z1 - 0.05f), new Vector3(w, 0.3f, 0.1f), "darkmarble", collider: false);
    }

    private static void BuildBoxAndStairs(Scene s, Transform room)
    {
        Block(s, room, "Jump Box", BoxCenter, BoxSize, "steel");
        // Real steps, each a block from the floor: the character mover's step-up carries the player.
        for (int i = 0; i < StepCount; i++)
        {
            // Steps are counted from the foot and climb towards smaller z: i = 0 has its top at
            // 0.2 and covers z 9.15 to 9.5, while i = 10 has its top at 2.2 and covers z 5.65 to
            // 6, touching the landing.
            float top = (i + 1) * StepRise;
            float zFar = StairFootZ - StepDepth * (i + 1);
            Block(s, room, $"Step {i + 1}", new Vector3(StairX, top * 0.5f, zFar + StepDepth * 0.5f), new Vector3(StairWidth, top, StepDepth), "wood");
        }
        var size = LandingMax - LandingMin;
        Block(s, room, "Landing", (LandingMin + LandingMax) * 0.5f, size, "darkmarble");
    }

    /// <summary>
    /// One mesh serves all the lamps of this room, so altering it would alter every one of them.
    /// </summary>
    private static readonly Mesh LampMesh = MeshFactory.Sphere(0.15f, 10, 6, "Lamp");

    private static void BuildLights(Scene s, Transform room)
    {
        (Vector3 at, float range)[] lamps =
        {
            (new(-6f, 4.6f, -4f), 11f), (new(-6f, 4.6f, 7f), 11f), (new(0f, 4.6f, 1.5f), 12f),
            (new(1f, 4.6f, 11f), 10f), (new(7.5f, 4.6f, 6f), 10f), (new(5f, 4.6f, -5f), 10f),
        };
        var warm = new Color(1f, 0.88f, 0.7f);
        foreach (var (at, range) in lamps)
        {
            var o = s.CreateObject("Lamp", room);
            o.Transform.Position = at;
            var light = o.AddComponent<PointLight>();
            light.Color = warm;
            light.Range = range;
            light.Intensity = 1.3f;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = LampMesh;
            // The bulb takes the same colour value as its light, which keeps the two matched when
            // the tint is changed.
            r.Material = Material.Flat(warm);
            r.Static = true;
        }
    }

    private static readonly Mesh CrateMesh = MeshFactory.Box(new Vector3(0.8f), 1f, "Crate");
    private static readonly Mesh BarrelMesh = MeshFactory.Cylinder(0.3f, 0.9f, 14, "Barrel");
    private static readonly Mesh FixtureMesh = MeshFactory.Box(new Vector3(1f, 0.25f, 1f), 0.5f, "Fixture");
    /// <summary>
    /// One unit tall, so that BuildFixture can set the real length through the y scale alone.
    /// </summary>
    private static readonly Mesh RodMesh = MeshFactory.Box(new Vector3(0.04f, 1f, 0.04f), 0f, "Rod");

    private static BreakableProp BuildCrate(Scene s, Transform room)
    {
        var o = s.CreateObject("Crate", room);
        o.Layer = GameLayers.Props;
        o.Tag = "Wood";
        o.Transform.Position = CratePosition;
        var box = o.AddComponent<BoxCollider>();
        // The crate's origin is on the floor, so collider and model are both lifted by half of the
        // 0.8 height.
        box.Center = new Vector3(0f, 0.4f, 0f);
        box.Size = new Vector3(0.8f);
        Model(s, o, CrateMesh, Surfaces.Get("wood"), new Vector3(0f, 0.4f, 0f));
        var prop = o.AddComponent<BreakableProp>();
        prop.hitPoints = 40f;
        prop.debris = ShowcaseEffects.SplinterTemplate(Surfaces.Get("wood"));
        return prop;
    }

    private static ExplosiveProp BuildBarrel(Scene s, Transform room)
    {
        var o = s.CreateObject("Barrel", room);
        o.Layer = GameLayers.ExplosiveProps;
        o.Tag = "Metal";
        o.Transform.Position = BarrelPosition;
        var box = o.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.45f, 0f);
        // The box encloses the cylinder of BarrelMesh: twice its 0.3 radius in width and its full
        // 0.9 height. Resize them together, along with the 0.45 offset.
        box.Size = new Vector3(0.6f, 0.9f, 0.6f);
        Model(s, o, BarrelMesh, Material.Lit(new Color(0.75f, 0.12f, 0.08f), Content.Textures.ProceduralTextures.Get("metal")), new Vector3(0f, 0.45f, 0f));
        var prop = o.AddComponent<ExplosiveProp>();
        prop.explosionEffect = ShowcaseEffects.BlastTemplate();
        return prop;
    }

    /// <summary>A heavy light fitting on a rod under the ceiling; the rod stays when the fitting drops.</summary>
    private static FallingProp BuildFixture(Scene s, Transform room)
    {
        // The rod fills the space between the fitting's top, half of 0.25 above its centre, and
        // the ceiling: 5 - 4.2 - 0.125 = 0.675. Its centre then lies at y = 4.6625. A fitting
        // placed higher than 4.875 would make this length negative.
        float rodLength = CeilingHeight - FixturePosition.Y - 0.125f;
        // Parented to the room and not to the fitting, so the fitting's movement does not carry
        // the rod along.
        var rod = s.CreateObject("Fixture Rod", room);
        rod.Transform.Position = FixturePosition + new Vector3(0f, 0.125f + rodLength * 0.5f, 0f);
        rod.Transform.LocalScale = new Vector3(1f, rodLength, 1f);
        var rr = rod.AddComponent<MeshRenderer>();
        rr.Mesh = RodMesh;
        rr.Material = Surfaces.Get("metal");

        var o = s.CreateObject("Hanging Fixture", room);
        o.Layer = GameLayers.FallingProps;
        o.Tag = "Metal";
        o.Transform.Position = FixturePosition;
        o.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.25f, 1f);
        var body = o.AddComponent<RigidBody>();
        body.Mass = 8f;
        // No joint ties the fitting to the rod; it hangs only because its body is kinematic and
        // free of gravity. Whatever drops it has to change that state.
        body.UseGravity = false;
        body.IsKinematic = true;
        Model(s, o, FixtureMesh, Surfaces.Get("brass"), Vector3.Zero);
        return o.AddComponent<FallingProp>();
    }

    /// <summary>
    /// Puts the mesh on a child object, so the visible part can be offset by "at" while the root
    /// keeps the prop's position, collider and script.
    /// </summary>
    private static void Model(Scene s, SceneObject o, Mesh mesh, Material material, Vector3 at)
    {
        var part = s.CreateObject("Model", o.Transform);
        // The layer is copied once, at this moment, so callers must set the root's layer before
        // they call Model.
        part.Layer = o.Layer;
        part.Transform.LocalPosition = at;
        var r = part.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
    }

    /// <summary>
    /// The size goes into the mesh and the collider, not into the transform's scale, so the two
    /// agree and the mesh is built for the block's real dimensions.
    /// </summary>
    private static SceneObject Block(Scene s, Transform parent, string name, Vector3 center, Vector3 size, string material, bool collider = true)
    {
        var o = s.CreateObject(name, parent);
        o.Layer = GameLayers.World;
        // The material name decides both the look and the impact tag, so changing it changes both.
        o.Tag = Surfaces.ImpactTag(material);
        o.Transform.Position = center;
        if (collider) o.AddComponent<BoxCollider>().Size = size;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshFactory.Box(size, LevelGeometry.TexelsPerMeter);
        r.Material = Surfaces.Get(material);
        r.Static = true;
        return o;
    }
}
