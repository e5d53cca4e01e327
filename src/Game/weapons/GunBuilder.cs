using System.Numerics;
using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Kit.Effects;

namespace Vaultbreak.Game.weapons;

/// <summary>The five sounds of one gun.</summary>
public sealed record GunSounds(AudioClip? Shot, AudioClip? Reload, AudioClip? LastShell, AudioClip? DryClick, AudioClip? Draw);

/// <summary>What the scene hands the gun builder; everything is optional.</summary>
public sealed class GunSetup
{
    /// <summary>Sounds by gun number 1 to 4.</summary>
    public Func<int, GunSounds?>? Sounds;
    /// <summary>The HUD's magazine counter ("12/30").</summary>
    public Engine.UI.UiText? MagazineText;
    public Texture2D? FlashTexture;
    /// <summary>Guns the player carries; all four unless the caller says otherwise.</summary>
    public Func<int, bool>? Owns;
    public int BulletMask = GunBuilder.DefaultBulletMask;
}

/// <summary>
/// Makes the four first-person guns under the weapon holder: 1 pistol "m1911", 2 shotgun, 3 submachine
/// gun "mp5", 4 assault rifle "ak47", each with its model, clips, sounds, muzzle flash and light, and
/// shell templates. Adds the holder's two sound sources and the camera's reload clips.
/// </summary>
public static class GunBuilder
{
    public const int ShellLayer = 12;
    /// <summary>Shots pass the crosshair-ignored layer, the player, the pain flash, cases and the player's parts.</summary>
    public const int DefaultBulletMask = ~((1 << 2) | (1 << 11) | (1 << ShellLayer) | (1 << 14) | (1 << 20));
    public static readonly string[] Names = { "m1911", "shotgun", "mp5", "ak47" };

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
        var obj = holder.AddChild(Names[number - 1]);
        obj.Layer = holder.Layer;
        var poseAnim = obj.AddComponent<ClipAnimation>();
        poseAnim.PlayAutomatically = false;
        foreach (var clip in GunClips.Poses()) poseAnim.AddClip(clip);
        var pivot = obj.AddChild(GunClips.Pivot);

        var gun = GunModels.Of(number);
        var model = pivot.AddChild("Model");
        AddRenderer(model, gun.Metal, Material.Lit(Color.White, gun.MetalTexture));
        AddRenderer(model.AddChild("Furniture"), gun.Furniture, Material.Lit(gun.FurnitureColor, gun.FurnitureTexture));
        var modelAnim = model.AddComponent<ClipAnimation>();
        modelAnim.PlayAutomatically = false;
        foreach (var clip in GunClips.Model(number, gun.MagazineAt, gun.Magazine != null, gun.PumpAt, gun.Pump != null)) modelAnim.AddClip(clip);
        if (gun.Magazine != null)
        {
            var magObj = model.AddChild(GunClips.Magazine);
            magObj.Transform.LocalPosition = gun.MagazineAt;
            AddRenderer(magObj, gun.Magazine, Material.Lit(Color.White, gun.MetalTexture));
        }
        if (gun.Pump != null)
        {
            var pumpObj = model.AddChild(GunClips.Pump);
            pumpObj.Transform.LocalPosition = gun.PumpAt;
            AddRenderer(pumpObj, gun.Pump, Material.Lit(Color.White, GunTextures.WoodGrain));
        }

        var muzzle = gun.Muzzle;
        var flash = model.AddChild("Muzzle Flash");
        flash.Transform.LocalPosition = muzzle + new Vector3(0f, 0f, 0.03f);
        flash.Transform.LocalScale = new Vector3(number == 2 ? 1.6f : number == 1 ? 0.8f : 1.1f);
        var flashMat = Material.Glow(new Color(1f, 0.78f, 0.45f), setup.FlashTexture);
        var flashRenderer = AddRenderer(flash, GunModels.Flash(), flashMat);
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

    /// <summary>The designer values that make each gun its own.</summary>
    public static void Tune(WeaponBehavior w, int number)
    {
        switch (number)
        {
            case 1: // m1911: accurate, hits hard for a pistol, one shot a press
                w.semiAuto = true; w.PistolSprintAnim = true;
                w.bulletsPerClip = 8; w.bulletsToReload = 8; w.bulletsLeft = 8; w.ammo = 64; w.maxAmmo = 160;
                w.damage = 34; w.force = 150; w.range = 120f; w.fireRate = 0.18f; w.shotSpread = 0.012f;
                w.kickUp = 4.5f; w.kickSide = 1.5f; w.reloadTime = 1.3f; w.readyTime = 0.45f;
                w.zoomFOV = 50f; w.weaponUnzoomXPosition = 0.1f; w.weaponUnzoomYPosition = -0.105f; w.weaponUnzoomZPosition = 0.32f;
                w.weaponZoomZPosition = 0.25f;
                w.shellForce = 0.15f;
                break;
            case 2: // shotgun: eight pellets, loaded one shell at a time
                w.semiAuto = true; w.projectileCount = 8;
                w.bulletsPerClip = 6; w.bulletsToReload = 1; w.bulletsLeft = 6; w.ammo = 36; w.maxAmmo = 90;
                w.damage = 14; w.force = 120; w.range = 45f; w.fireRate = 0.85f; w.shotSpread = 0.07f;
                w.kickUp = 13f; w.kickSide = 3f; w.reloadTime = 0.55f; w.reloadLastTime = 0.7f; w.readyTime = 0.7f;
                w.zoomFOV = 55f; w.weaponUnzoomXPosition = 0.12f; w.weaponUnzoomYPosition = -0.12f; w.weaponUnzoomZPosition = 0.2f;
                w.weaponZoomZPosition = 0.26f;
                w.shellEjectDelay = 0.35f; w.shellForce = 0.35f; w.shellSide = 0.8f;
                break;
            case 3: // mp5: fast and light, little kick, modest damage
                w.bulletsPerClip = 30; w.bulletsToReload = 30; w.bulletsLeft = 30; w.ammo = 180; w.maxAmmo = 300;
                w.damage = 16; w.force = 100; w.range = 90f; w.fireRate = 0.075f; w.shotSpread = 0.022f;
                w.kickUp = 2.2f; w.kickSide = 1f; w.reloadTime = 1.6f; w.readyTime = 0.55f;
                w.zoomFOV = 48f; w.weaponUnzoomXPosition = 0.12f; w.weaponUnzoomYPosition = -0.125f; w.weaponUnzoomZPosition = 0.22f;
                w.weaponZoomZPosition = 0.2f;
                break;
            default: // ak47: heavy rounds, the spread and the view climb grow over a long string
                w.bulletsPerClip = 30; w.bulletsToReload = 30; w.bulletsLeft = 30; w.ammo = 150; w.maxAmmo = 300;
                w.damage = 26; w.force = 220; w.range = 140f; w.fireRate = 0.1f; w.shotSpread = 0.018f;
                w.kickUp = 4f; w.kickSide = 1.8f; w.reloadTime = 1.9f; w.readyTime = 0.65f;
                w.useRecoilIncrease = true; w.useViewClimb = true; w.shotsBeforeRecoil = 4;
                w.zoomFOV = 45f; w.weaponUnzoomXPosition = 0.13f; w.weaponUnzoomYPosition = -0.13f; w.weaponUnzoomZPosition = 0.24f;
                w.weaponZoomZPosition = 0.24f;
                break;
        }
        // Aimed, the gun sits on the eye's line: the sights' tops meet at the screen centre.
        w.weaponZoomXPosition = 0f;
        w.weaponZoomYPosition = -GunModels.SightHeight(number);
        // Sprinting carries the gun a little lower and closer than the hip; the sprint pose on the pivot
        // does the rest of the dip, so a deeper drop here takes the gun off the bottom of the screen.
        w.weaponSprintXPosition = w.weaponUnzoomXPosition + 0.01f;
        w.weaponSprintYPosition = w.weaponUnzoomYPosition - 0.015f;
        w.weaponSprintZPosition = w.weaponUnzoomZPosition - 0.01f;
    }

    private static (SceneObject body, SceneObject mesh) ShellTemplates(bool hull)
    {
        var body = SceneObject.CreateTemplate(hull ? "Hull" : "Case");
        body.Layer = ShellLayer;
        var col = body.AddComponent<BoxCollider>();
        col.Size = hull ? new Vector3(0.018f, 0.05f, 0.018f) : new Vector3(0.01f, 0.02f, 0.01f);
        var rb = body.AddComponent<RigidBody>();
        rb.Mass = hull ? 0.02f : 0.01f;
        body.AddComponent<ShellEjector>();
        var mesh = SceneObject.CreateTemplate(hull ? "Hull Model" : "Case Model");
        AddRenderer(mesh, GunModels.Shell(hull), Material.Lit(hull ? new Color(0.7f, 0.1f, 0.08f) : new Color(0.85f, 0.65f, 0.25f)));
        return (body, mesh);
    }

    private static MeshRenderer AddRenderer(SceneObject obj, Mesh mesh, Material material)
    {
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.Layer = RenderLayer.FirstPerson;
        return r;
    }
}
