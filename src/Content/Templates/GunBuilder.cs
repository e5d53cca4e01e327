using System.Numerics;
using Vaultbreak.Content.Clips;
using Vaultbreak.Content.Meshes;
using Vaultbreak.Content.Textures;
using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Kit;
using Vaultbreak.Game.weapons;
using Vaultbreak.Kit.Effects;

namespace Vaultbreak.Content.Templates;

/// <summary>The five sounds of one gun.</summary>
public sealed record GunSounds(AudioClip? Shot, AudioClip? Reload, AudioClip? LastShell, AudioClip? DryClick, AudioClip? Draw);

/// <summary>What the scene hands the gun builder; everything is optional.</summary>
public sealed class GunSetup
{
    /// <summary>Sounds by gun number 1 to 4.</summary>
    public Func<int, GunSounds?>? Sounds;
    /// <summary>The HUD's magazine counter ("12/30").</summary>
    public Engine.UI.UiText? MagazineText;
    /// <summary>Guns the player carries; all four unless the caller says otherwise.</summary>
    public Func<int, bool>? Owns;
    public int BulletMask = GameLayers.PlayerBullets;
}

/// <summary>
/// Makes the four first-person guns under the weapon holder: 1 pistol "m1911", 2 shotgun, 3 submachine
/// gun "mp5", 4 assault rifle "ak47", each with its model, clips, sounds, muzzle flash and light, and
/// shell templates. Adds the holder's two sound sources and the camera's reload clips.
/// </summary>
public static class GunBuilder
{
    /// <summary>Shots pass the crosshair-ignored layer, the player, the pain flash, cases and the player's parts.</summary>

    public static WeaponBehavior[] Build(SceneObject holder, SceneObject camera, GunSetup? setup = null)
    {
        setup ??= new GunSetup();
        var sources = holder.GetComponents<AudioSource>();
        for (int i = sources.Count; i < 2; i++) holder.AddComponent<AudioSource>();
        var camAnim = camera.GetComponent<ClipAnimation>() ?? camera.AddComponent<ClipAnimation>();
        camAnim.PlayAutomatically = false;
        foreach (var clip in GunClips.Camera()) if (camAnim[clip.Name] == null) camAnim.AddClip(clip);

        var guns = new WeaponBehavior[4];
        for (int n = 1; n <= 4; n++) guns[n - 1] = BuildGun(holder, n, setup);
        return guns;
    }

    private static WeaponBehavior BuildGun(SceneObject holder, int number, GunSetup setup)
    {
        var facts = GunTable.Of(number);
        var obj = holder.AddChild(facts.Name);
        obj.Layer = holder.Layer;
        var poseAnim = obj.AddComponent<ClipAnimation>();
        poseAnim.PlayAutomatically = false;
        foreach (var clip in GunClips.Poses()) poseAnim.AddClip(clip);
        var pivot = obj.AddChild(GunClips.Pivot);

        var (model, gun) = AddModel(pivot, number, RenderLayer.FirstPerson);
        var modelAnim = model.AddComponent<ClipAnimation>();
        modelAnim.PlayAutomatically = false;
        foreach (var clip in GunClips.Model(number, gun.MagazineAt, gun.Magazine != null, gun.PumpAt, gun.Pump != null)) modelAnim.AddClip(clip);

        var muzzle = gun.Muzzle;
        var flash = model.AddChild("Muzzle Flash");
        flash.Transform.LocalPosition = muzzle + new Vector3(0f, 0f, 0.03f);
        flash.Transform.LocalScale = new Vector3(facts.FlashScale);
        // The picture carries the flash's colours and soft edge; the shot's tint only fades it.
        var flashMat = Material.Glow(Color.White, MuzzleFlashTexture.Star);
        var flashRenderer = AddRenderer(flash, GunModels.Flash(), flashMat, RenderLayer.FirstPerson);
        flashRenderer.Tint = new Color(1f, 1f, 1f, 0f);
        var light = model.AddChild("Muzzle Light");
        light.Transform.LocalPosition = muzzle + new Vector3(0f, 0f, 0.1f);
        var point = light.AddComponent<PointLight>();
        point.Color = new Color(1f, 0.75f, 0.4f);
        // Reaches the walls and floor near the player, not the far end of the room.
        point.Range = 5f;

        // Cases leave from the ejection port on the right; aimed, a touch lower so they clear the view.
        var eject = model.AddChild("Shell Eject");
        eject.Transform.LocalPosition = gun.Eject;
        var ejectZoom = model.AddChild("Shell Eject Zoom");
        ejectZoom.Transform.LocalPosition = gun.Eject + new Vector3(0f, -0.005f, 0f);

        var w = obj.AddComponent<WeaponBehavior>();
        w.weaponMesh = model;
        w.weaponNumber = number;
        w.haveWeapon = setup.Owns?.Invoke(number) ?? true;
        w.bulletMask = setup.BulletMask;
        w.countMagzineBullets = setup.MagazineText;
        w.muzzleFlash = flash.Transform;
        w.muzzleLightObj = light;
        w.shellEjectPosition = eject.Transform;
        w.shellEjectPositionZoom = ejectZoom.Transform;
        (w.shellPrefabRB, w.shellPrefabMesh) = ShellTemplates(number == 2);
        if (setup.Sounds?.Invoke(number) is { } s)
        {
            w.fireSnd = s.Shot; w.reloadSnd = s.Reload; w.reloadLastSnd = s.LastShell; w.noammoSnd = s.DryClick; w.readySnd = s.Draw;
        }
        Tune(w, number);
        obj.SetActive(false);
        return w;
    }

    /// <summary>
    /// The gun's model as a "Model" object under <paramref name="parent"/>: the static parts, and the
    /// magazine and pump apart so clips can move them. The held gun and the shop's turntable both use it.
    /// </summary>
    internal static (SceneObject model, GunModel gun) AddModel(SceneObject parent, int number, RenderLayer layer)
    {
        var gun = GunModels.Of(number);
        var model = parent.AddChild("Model");
        AddRenderer(model, gun.Metal, Material.Lit(Color.White, gun.MetalTexture), layer);
        AddRenderer(model.AddChild("Furniture"), gun.Furniture, Material.Lit(gun.FurnitureColor, gun.FurnitureTexture), layer);
        if (gun.Magazine != null)
        {
            var magObj = model.AddChild(GunClips.Magazine);
            magObj.Transform.LocalPosition = gun.MagazineAt;
            AddRenderer(magObj, gun.Magazine, Material.Lit(Color.White, gun.MetalTexture), layer);
        }
        if (gun.Pump != null)
        {
            var pumpObj = model.AddChild(GunClips.Pump);
            pumpObj.Transform.LocalPosition = gun.PumpAt;
            AddRenderer(pumpObj, gun.Pump, Material.Lit(Color.White, GunTextures.WoodGrain), layer);
        }
        return (model, gun);
    }

    /// <summary>The designer values that make each gun its own, and the poses that follow from its model.</summary>
    public static void Tune(WeaponBehavior w, int number)
    {
        GunTable.Of(number).Tune(w);
        // Aimed, the gun sits on the eye's line: the sights' tops meet at the screen centre.
        w.weaponZoomXPosition = 0f;
        w.weaponZoomYPosition = -GunModels.Of(number).SightHeight;
        // Sprinting carries the gun a little lower and closer than the hip; the sprint pose on the pivot
        // does the rest of the dip, so a deeper drop here takes the gun off the bottom of the screen.
        w.weaponSprintXPosition = w.weaponUnzoomXPosition + 0.01f;
        w.weaponSprintYPosition = w.weaponUnzoomYPosition - 0.015f;
        w.weaponSprintZPosition = w.weaponUnzoomZPosition - 0.01f;
    }

    private static (SceneObject body, SceneObject mesh) ShellTemplates(bool hull)
    {
        var body = SceneObject.CreateTemplate(hull ? "Hull" : "Case");
        body.Layer = GameLayers.Shells;
        var col = body.AddComponent<BoxCollider>();
        col.Size = hull ? new Vector3(0.018f, 0.05f, 0.018f) : new Vector3(0.01f, 0.02f, 0.01f);
        var rb = body.AddComponent<RigidBody>();
        rb.Mass = hull ? 0.02f : 0.01f;
        body.AddComponent<ShellEjector>();
        var mesh = SceneObject.CreateTemplate(hull ? "Hull Model" : "Case Model");
        AddRenderer(mesh, GunModels.Shell(hull), Material.Lit(hull ? new Color(0.7f, 0.1f, 0.08f) : new Color(0.85f, 0.65f, 0.25f)), RenderLayer.FirstPerson);
        return (body, mesh);
    }

    private static MeshRenderer AddRenderer(SceneObject obj, Mesh mesh, Material material, RenderLayer layer)
    {
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.Layer = layer;
        return r;
    }
}
