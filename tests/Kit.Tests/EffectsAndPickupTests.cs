using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Kit.Effects;
using Vaultbreak.Kit.Weapons;

namespace Vaultbreak.Kit.Tests;

public class EffectsAndPickupTests
{
    private static RayHit HitOn(SceneObject surface, Vector3 point) => new()
    {
        Point = point, Normal = -Vector3.UnitZ, Distance = 5f,
        Collider = surface.GetComponent<Collider>()!, Transform = surface.Transform,
    };

    [Fact]
    public void Impacts_pick_the_surface_by_tag_and_reuse_a_fixed_pool_of_effects_and_marks()
    {
        using var w = new KitWorld();
        var fx = w.Scene.CreateObject("Holder").AddComponent<WeaponEffects>();
        fx.metal.particles = SceneObject.CreateTemplate("Sparks");
        fx.metal.mark = SceneObject.CreateTemplate("MetalHole");
        fx.flesh.particles = SceneObject.CreateTemplate("Blood");
        fx.flesh.mark = SceneObject.CreateTemplate("NeverOnFlesh");
        fx.defaultSurface.particles = SceneObject.CreateTemplate("Dust");
        fx.particlesPerSurface = 4;
        fx.maxMarks = 6;
        SceneObject Surface(string tag)
        {
            var o = w.Scene.CreateObject(tag + "Wall");
            o.Tag = tag;
            o.AddComponent<BoxCollider>();
            return o;
        }
        var metal = Surface("Metal");
        var flesh = Surface("Flesh");
        var plain = Surface("Untagged");
        w.Step();

        for (int i = 0; i < 20; i++)
        {
            var hit = HitOn(metal, new Vector3(i * 0.1f, 1f, 0f));
            fx.ImpactEffects(hit, false);
            fx.BulletMarks(hit);
        }
        fx.ImpactEffects(HitOn(flesh, Vector3.Zero), true);
        fx.BulletMarks(HitOn(flesh, Vector3.Zero));
        fx.ImpactEffects(HitOn(plain, Vector3.Zero), false);
        w.Step();

        Assert.Equal(4, w.Count("Sparks"));
        Assert.Equal(6, w.Count("MetalHole"));
        Assert.Equal(1, w.Count("Blood"));
        Assert.Equal(0, w.Count("NeverOnFlesh"));
        Assert.Equal(1, w.Count("Dust"));
        var marks = w.Scene.AllObjects.Where(o => o.Name == "MetalHole").ToList();
        Assert.All(marks, m => Assert.Same(metal.Transform, m.Transform.Parent));
        // The newest mark sits where the last shot landed.
        Assert.Contains(marks, m => Vector3.Distance(m.Transform.Position, new Vector3(1.9f, 1f, 0f)) < 0.01f);
    }

    private static (KitWorld w, WeaponSwitcher switcher, FakeWeapon[] weapons, SceneObject player) Arsenal(params bool[] owned)
    {
        var w = new KitWorld();
        var player = w.Scene.CreateObject("Player");
        player.AddComponent<FakeInput>();
        player.AddComponent<FakePlayer>();
        var holder = w.Scene.CreateObject("Weapons");
        var switcher = holder.AddComponent<WeaponSwitcher>();
        switcher.playerObj = player;
        var weapons = new FakeWeapon[owned.Length];
        for (int i = 0; i < owned.Length; i++)
        {
            weapons[i] = holder.AddChild("Weapon" + i).AddComponent<FakeWeapon>();
            weapons[i].Number = i;
            weapons[i].Have = owned[i];
            weapons[i].Unarmed = i == 0;
        }
        w.Step();
        return (w, switcher, weapons, player);
    }

    private static SceneObject Pickup<T>(KitWorld w, Action<T> set) where T : Component, new()
    {
        var o = w.Scene.CreateObject("Pickup");
        o.Tag = "Usable";
        set(o.AddComponent<T>());
        return o;
    }

    [Fact]
    public void A_weapon_pickup_hands_over_a_new_gun_and_refills_one_already_carried()
    {
        var (w, switcher, weapons, player) = Arsenal(true, true, false);
        using var _w = w;
        var gun = Pickup<WeaponPickup>(w, p => p.weaponNumber = 2);
        gun.SendMessageUpwards("PickUpItem", player);
        w.StepSeconds(1f);
        Assert.True(weapons[2].Have);
        Assert.Equal(2, switcher.currentWeapon);
        Assert.Equal(2, switcher.totalWeapons);
        Assert.False(gun.IsAlive);

        var again = Pickup<WeaponPickup>(w, p => { p.weaponNumber = 2; p.ammoToAdd = 45; });
        again.SendMessageUpwards("PickUpItem", player);
        w.Step();
        Assert.Equal(50, weapons[2].Ammo);
    }

    [Fact]
    public void An_ammo_pickup_stays_when_the_reserve_is_full()
    {
        var (w, _, weapons, player) = Arsenal(true, true);
        using var _w = w;
        weapons[1].Ammo = weapons[1].MaxAmmo;
        var box = Pickup<AmmoPickup>(w, p => p.weaponNumber = 1);
        box.SendMessageUpwards("PickUpItem", player);
        w.Step();
        Assert.True(box.IsAlive);
        weapons[1].Ammo = 5;
        box.SendMessageUpwards("PickUpItem", player);
        w.Step();
        Assert.Equal(35, weapons[1].Ammo);
        Assert.False(box.IsAlive);
    }
}
