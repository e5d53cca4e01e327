/*
 * Turns layout entries into scene objects: breakable and explosive props, exit signs, and health
 * and ammo pickups. Each public method creates a root under the given parent, places it in that
 * parent's space, and adds its components and child meshes, with Body and Part doing the shared
 * work. Part copies the root's layer at the moment it runs, so the layer has to be chosen before
 * any part is added. The static meshes and materials are shared by the objects made here, so
 * changing one at run time changes every object that uses it.
 */
using Vaultbreak.Content.Scenes;
using Vaultbreak.Content.Sounds;
using System.Numerics;
using Vaultbreak.Content.Levels;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Game.npc;
using Vaultbreak.Kit;
using Vaultbreak.Kit.Props;
using Vaultbreak.Kit.Weapons;

namespace Vaultbreak.Content.Props;

/// <summary>The breakable things and pickups a layout scatters about.</summary>
public static class PropTemplates
{
    private static readonly Mesh Crate = MeshFactory.Box(new Vector3(0.8f), 1f, "Crate");
    private static readonly Mesh Barrel = MeshFactory.Cylinder(0.3f, 0.9f, 14, "Barrel");
    private static readonly Mesh Vase = MeshFactory.Cylinder(0.22f, 0.9f, 12, "Vase");
    private static readonly Mesh Screen = MeshFactory.Box(new Vector3(0.55f, 0.36f, 0.04f), 0f, "Monitor");
    private static readonly Mesh Stand = MeshFactory.Box(new Vector3(0.08f, 0.14f, 0.08f), 0f, "Stand");
    private static readonly Mesh Pane = MeshFactory.Box(new Vector3(1.6f, 1.2f, 0.05f), 0.5f, "Pane");
    private static readonly Mesh Pack = MeshFactory.Box(new Vector3(0.45f, 0.28f, 0.32f), 0f, "HealthPack");
    private static readonly Mesh CrossBar = MeshFactory.Box(new Vector3(0.3f, 0.08f, 0.34f), 0f, "Cross");
    private static readonly Material BarrelPaint = Material.Lit(new Color(0.75f, 0.12f, 0.08f), Textures.ProceduralTextures.Get("metal"));
    private static readonly Material VaseGlaze = Material.Lit(new Color(0.2f, 0.35f, 0.6f), Textures.ProceduralTextures.Get("marble"));
    private static readonly Material ScreenGlow = new("Screen") { Color = new Color(0.05f, 0.06f, 0.08f), Emission = new Color(0.1f, 0.25f, 0.35f) };
    private static readonly Material PackWhite = Material.Lit(new Color(0.92f, 0.92f, 0.9f));
    private static readonly Material PackRed = new("Red cross") { Color = new Color(0.85f, 0.08f, 0.08f), Emission = new Color(0.3f, 0.02f, 0.02f) };

    /// <summary>
    /// The kind picks the shape, collider, tag and toughness. Models are raised by half their
    /// height so the entry's position is the point on the floor: the 0.8 crate is centred at 0.4.
    /// An unknown kind matches no case and returns a bare object with neither mesh nor collider.
    /// </summary>
    public static SceneObject Make(Scene scene, Transform parent, PropEntry p)
    {
        var o = scene.CreateObject(p.Kind, parent);
        o.Layer = GameLayers.Props;
        o.Transform.LocalPosition = p.Position;
        o.Transform.LocalRotation = MathX.Euler(0f, p.Yaw, 0f);
        switch (p.Kind)
        {
            case "crate":
                Body(scene, o, Crate, Surfaces.Get("wood"), new Vector3(0f, 0.4f, 0f), new Vector3(0.8f));
                o.Tag = "Wood";
                o.AddComponent<BreakableProp>().hitPoints = 40f;
                break;
            case "barrel":
                // Shots set off explosive props on the second prop layer.
                o.Layer = GameLayers.ExplosiveProps;
                Body(scene, o, Barrel, BarrelPaint, new Vector3(0f, 0.45f, 0f), new Vector3(0.6f, 0.9f, 0.6f));
                o.Tag = "Metal";
                o.AddComponent<ExplosiveProp>();
                break;
            case "vase":
                Body(scene, o, Vase, VaseGlaze, new Vector3(0f, 0.45f, 0f), new Vector3(0.44f, 0.9f, 0.44f));
                o.Tag = "Glass";
                o.AddComponent<BreakableProp>().hitPoints = 5f;
                break;
            case "monitor":
                // The screen's lower edge is at 0.32 - 0.18 = 0.14, just where the 0.14 high stand
                // ends. The collider covers the screen only and is a little deeper than its mesh,
                // 0.06 against 0.04.
                Body(scene, o, Screen, ScreenGlow, new Vector3(0f, 0.32f, 0f), new Vector3(0.55f, 0.36f, 0.06f));
                Part(scene, o, "Stand", Stand, Surfaces.Get("metal"), new Vector3(0f, 0.07f, 0.02f));
                o.Tag = "Metal";
                o.AddComponent<BreakableProp>().hitPoints = 8f;
                break;
            case "glasspane":
                // The pane hangs clear of the floor, from 1.4 to 2.6 above the entry's position.
                Body(scene, o, Pane, Surfaces.Get("glass"), new Vector3(0f, 2f, 0f), new Vector3(1.6f, 1.2f, 0.05f));
                o.Tag = "Glass";
                o.AddComponent<BreakableProp>().hitPoints = 3f;
                break;
        }
        return o;
    }

    private static readonly Mesh SignBox = MeshFactory.Box(new Vector3(0.6f, 0.22f, 0.06f), 0f, "ExitSign");
    private static readonly Mesh SignArrow = MeshFactory.Box(new Vector3(0.3f, 0.05f, 0.01f), 0f, "ExitArrow");
    private static readonly Material SignGreen = new("Exit sign") { Color = new Color(0.1f, 0.6f, 0.25f), Emission = new Color(0.15f, 0.9f, 0.35f) };
    private static readonly Material SignWhite = new("Exit arrow") { Color = Color.White, Emission = new Color(0.9f, 1f, 0.9f) };

    /// <summary>A green exit sign on the wall, glowing and casting a little green light about it.</summary>
    public static SceneObject MakeExitSign(Scene scene, Transform parent, SignEntry s)
    {
        var o = scene.CreateObject("Exit Sign", parent);
        o.Transform.LocalPosition = s.Position;
        o.Transform.LocalRotation = MathX.Euler(0f, s.Yaw, 0f);
        Part(scene, o, "Panel", SignBox, SignGreen, Vector3.Zero);
        // The panel is 0.06 deep, so its front face is at z = -0.03, and the 0.01 thick arrow
        // rests on it from there to -0.04. The sign therefore reads from its -Z side, and the
        // entry's yaw must turn that side away from the wall.
        Part(scene, o, "Arrow", SignArrow, SignWhite, new Vector3(0f, 0f, -0.035f));
        var light = o.AddComponent<PointLight>();
        light.Color = new Color(0.3f, 1f, 0.45f);
        light.Range = 4f;
        light.Intensity = 0.5f;
        light.Fixed = true;
        return o;
    }

    public static SceneObject MakeHealthPack(Scene scene, Transform parent, HealthEntry h)
    {
        var o = scene.CreateObject("HealthPickup", parent);
        o.Layer = GameLayers.IgnoreRaycast;
        o.Tag = "Usable";
        // The pack floats 0.5 above the entry's position. The trigger is centred on it and 1.2
        // high, so it spans from 0.1 below that position to 1.1 above, low enough to meet someone
        // walking on the floor.
        o.Transform.LocalPosition = h.Position + new Vector3(0f, 0.5f, 0f);
        var trigger = o.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(1f, 1.2f, 1f);
        trigger.IsTrigger = true;
        Part(scene, o, "Case", Pack, PackWhite, Vector3.Zero);
        // The bars' top is at 0.11 + 0.04 = 0.15, while the case ends at 0.14, so the red stands
        // 0.01 proud of the lid and isn't buried in it.
        Part(scene, o, "Cross", CrossBar, PackRed, new Vector3(0f, 0.11f, 0f));
        Part(scene, o, "Cross", CrossBar, PackRed, new Vector3(0f, 0.11f, 0f)).Transform.LocalRotation = MathX.Euler(0f, 90f, 0f);
        var pickup = o.AddComponent<HealthPickup>();
        pickup.healthToAdd = h.Amount;
        pickup.pickupSound = GameSounds.Clip(SoundCatalogue.PickupHealth);
        pickup.fullSound = GameSounds.Clip(SoundCatalogue.PickupFull);
        o.AddComponent<rotation>().speed = 60f;
        return o;
    }

    private static readonly Mesh AmmoCase = MeshFactory.Box(new Vector3(0.42f, 0.24f, 0.26f), 0f, "AmmoBox");
    /// <summary>
    /// The band is 0.01 wider and deeper than the tin, so it stands out by 0.005 on each side; at
    /// equal size the two surfaces would coincide and flicker.
    /// </summary>
    private static readonly Mesh AmmoBand = MeshFactory.Box(new Vector3(0.43f, 0.05f, 0.27f), 0f, "AmmoBand");
    private static readonly Material AmmoOlive = Material.Lit(new Color(0.32f, 0.36f, 0.2f), Textures.ProceduralTextures.Get("metal"));
    private static readonly Material AmmoBrass = new("Ammo band") { Color = new Color(0.85f, 0.68f, 0.3f), Emission = new Color(0.25f, 0.18f, 0.05f) };

    /// <summary>An olive tin with a brass band: walking into it tops up the gun in hand.</summary>
    public static SceneObject MakeAmmoBox(Scene scene, Transform parent, AmmoEntry a)
    {
        var o = scene.CreateObject("AmmoPickup", parent);
        o.Layer = GameLayers.IgnoreRaycast;
        o.Tag = "Usable";
        // Raised 0.4 here, so the 1.2 high trigger spans from 0.2 below the entry's position to
        // 1.0 above it.
        o.Transform.LocalPosition = a.Position + new Vector3(0f, 0.4f, 0f);
        var trigger = o.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(1f, 1.2f, 1f);
        trigger.IsTrigger = true;
        Part(scene, o, "Case", AmmoCase, AmmoOlive, Vector3.Zero);
        Part(scene, o, "Band", AmmoBand, AmmoBrass, Vector3.Zero);
        var pickup = o.AddComponent<AmmoPickup>();
        // The box isn't tied to one gun: this constant takes the place of a fixed weapon number,
        // and the entry supplies only the amount.
        pickup.weaponNumber = AmmoPickup.GunInHand;
        pickup.pickUpOnTouch = true;
        pickup.ammoToAdd = a.Amount;
        pickup.pickupSound = GameSounds.Clip(SoundCatalogue.PickupHealth);
        pickup.fullSound = GameSounds.Clip(SoundCatalogue.PickupFull);
        o.AddComponent<rotation>().speed = 60f;
        return o;
    }

    /// <summary>
    /// The collider sits on the root, beside the breakable or explosive component, and the model on
    /// a child at the same centre. The size is passed apart from the mesh because the two can
    /// differ: the round barrel of radius 0.3 gets a square box 0.6 wide. Keep them in step when a
    /// mesh is resized.
    /// </summary>
    private static void Body(Scene scene, SceneObject o, Mesh mesh, Material material, Vector3 center, Vector3 size)
    {
        var box = o.AddComponent<BoxCollider>();
        box.Center = center;
        box.Size = size;
        Part(scene, o, "Model", mesh, material, center);
    }

    /// <summary>
    /// Returns the new child so that a caller can adjust it further, as the health pack does to
    /// turn its second bar by 90 degrees.
    /// </summary>
    private static SceneObject Part(Scene scene, SceneObject o, string name, Mesh mesh, Material material, Vector3 at)
    {
        var part = scene.CreateObject(name, o.Transform);
        part.Layer = o.Layer;
        part.Transform.LocalPosition = at;
        var r = part.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return part;
    }
}
