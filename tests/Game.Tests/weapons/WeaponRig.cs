using System.Numerics;
using Vaultbreak.Content.Templates;
using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Game.npc;
using Vaultbreak.Game.player;
using Vaultbreak.Game.weapons;
using Vaultbreak.Kit.Props;

namespace Vaultbreak.Game.Tests.weapons;

/// <summary>
/// The player at the origin looking down +Z with the four guns, a wall 10 m ahead, and whatever the test
/// adds. Spread is off so shots go straight; the scene has run past the 2 s in which reloads are refused.
/// </summary>
internal sealed class WeaponRig : IDisposable
{
    public readonly GameWorld World;
    public PlayerRig Player = null!;
    public WeaponBehavior[] Guns = null!;

    public WeaponRig(int gun = 3, Action<Scene, WeaponRig>? build = null, Action<WeaponBehavior>? tune = null)
    {
        World = new GameWorld(s =>
        {
            // The player walks now, so it needs ground under its feet and the wall the summary promises.
            Box(s, "floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
            Box(s, "back wall", new Vector3(0f, 1f, 10f), new Vector3(20f, 6f, 0.5f));
            Player = PlayerBuilder.Build(s, new PlayerSetup { Position = new Vector3(0f, 0f, 0f) });
            Guns = GunBuilder.Build(Player.WeaponHolder, Player.Camera);
            Player.Weapons.firstWeapon = gun;
            foreach (var g in Guns) { g.shotSpread = 0f; tune?.Invoke(g); }
            build?.Invoke(s, this);
        });
        World.Step(2);
    }

    public WeaponBehavior Gun => (WeaponBehavior)Player.Weapons.CurrentWeaponBehaviorComponent!;
    public Vector3 Eye => Player.Camera.Transform.Position;
    public float Now => World.Runtime.Clock.GameTime;

    public void Step(int frames = 1) => World.Step(frames);
    public void StepSeconds(float seconds) => World.Step((int)MathF.Ceiling(seconds * 60f));
    public void PastLoadGrace() { while (World.Runtime.Clock.TimeSinceSceneLoad < 2.1f) World.Step(); }

    public void Hold(bool fire) => Player.Input.fireHold = fire;

    /// <summary>Holds fire for the given time and lets go; returns the shots fired.</summary>
    public int Press(float seconds)
    {
        int before = Gun.bulletsLeft;
        Hold(true);
        StepSeconds(seconds);
        Hold(false);
        StepSeconds(0.5f);
        return before - Gun.bulletsLeft;
    }

    public static SceneObject Box(Scene s, string name, Vector3 at, Vector3 size, int layer = 10, string tag = "Untagged")
    {
        var o = s.CreateObject(name);
        o.Layer = layer;
        o.Tag = tag;
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    /// <summary>A hostile body on the NPC layer that flinches and takes damage, with nothing else of an NPC.</summary>
    public static CharacterDamage Hostile(Scene s, Vector3 at, float hitPoints = 1000f, int layer = 13)
    {
        // Tall enough to cover a standing player's eye line from the floor up.
        var o = Box(s, "guard", at, new Vector3(1.5f, 4f, 0.5f), layer, "Flesh");
        var anim = o.AddComponent<ClipAnimation>();
        anim.PlayAutomatically = false;
        anim.AddClip(ClipBuilder.Named("HitReaction").Length(0.5f).Position("", (0f, at), (0.5f, at)).Build());
        var damage = o.AddComponent<CharacterDamage>();
        damage.hitPoints = hitPoints;
        return damage;
    }

    public void Dispose() => World.Dispose();
}
