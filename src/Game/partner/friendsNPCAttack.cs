using System.Numerics;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Engine.Storage;
using Vaultbreak.Game.npc;
using Vaultbreak.Game.player;
using Vaultbreak.Game.state;
using Vaultbreak.Kit.Effects;
using Vaultbreak.Kit.Movement;
using Vaultbreak.Kit.Props;

namespace Vaultbreak.Game.partner;

/// <summary>
/// The partner's gun. Each shot leaves 0.7 s after it is asked for, at most one per fire rate, and her
/// hits stagger guards and hurt them as the player's own shots would.
/// </summary>
public sealed class friendsNPCAttack : Component
{
    public const float ShotDelay = 0.7f;
    public const float ScatterBeyond = 2.5f;
    private const float ShotVolume = 0.9f;
    private const int PlayerLayer = 11;
    private const int PlayerPartsLayer = 20;
    private const int NpcLayer = 13;
    private const int PropLayer = 19;

    public friendsAI? AIComponent;
    public WeaponEffects? WeaponEffectsComponent;
    public MovementController? FPSWalker;
    public SceneObject? playerObj;
    public Transform? myTransform;
    public Vector3 targetPos;
    public float range = 100f;
    public float inaccuracy = 0.5f;
    public float fireRate = 0.097f;
    public int burstShots;
    public int randomShots;
    public float force = 20f;
    public float damage = 10f;
    public float damageAmt;
    public int bulletsPerClip = 50;
    public int ammo = 150;
    public float reloadTime = 1.75f;
    public bool doneShooting = true;
    public int shotsFired;
    public bool randBurstState;
    public int randShotsAmt;
    public bool shooting;
    public bool reloading;
    public bool mFlashState;
    public Vector3 rayOrigin;
    public Vector3 targetDir;
    public MeshRenderer? muzzleFlash;
    public AudioClip? firesnd;
    public float fireFxRandPitch = 0.86f;
    public float shootStartTime;
    public int counter;

    private Action? _fireOneShot;

    protected override void OnEnabled()
    {
        myTransform = Transform;
        AIComponent = GetComponent<friendsAI>();
        playerObj = PartnerPlayerLinks.FindPlayer(Scene, AIComponent?.playerObj ?? playerObj);
        FPSWalker = playerObj?.GetComponent<MovementController>();
        var weapons = playerObj?.GetComponent<FPSPlayer>()?.weaponObj;
        WeaponEffectsComponent = weapons?.GetComponent<WeaponEffects>() ?? WeaponEffectsComponent;
        shootStartTime = -2f * fireRate;
        _fireOneShot ??= FireOneShot;
    }

    protected override void EveryFrame()
    {
        if (Clock.GameTime > shootStartTime + fireRate) shooting = false;
        if (doneShooting || shotsFired >= burstShots + randShotsAmt)
        {
            shotsFired = 0;
            doneShooting = true;
            randBurstState = false;
            return;
        }
        Fire();
        if (!randBurstState)
        {
            randShotsAmt = randomShots > 0 ? Random.Range(0, randomShots) : 0;
            randBurstState = true;
        }
    }

    public void Fire()
    {
        if (shooting)
        {
            if (shootStartTime + fireRate < Clock.GameTime) shooting = false;
            return;
        }
        CallLater(nameof(FireOneShot), _fireOneShot ??= FireOneShot, ShotDelay);
        shootStartTime = Clock.GameTime;
        shooting = true;
        doneShooting = false;
    }

    public void FireOneShot()
    {
        var ai = AIComponent;
        if (ai == null || myTransform == null) return;
        targetPos = AimPoint(ai);
        rayOrigin = myTransform.Position + Vector3.UnitY * ai.eyeHeight;
        targetDir = MathX.NormalizeSafe(targetPos - rayOrigin);

        if (Scene.Physics.Raycast(rayOrigin, targetDir, out var hit, range, ai.searchMask))
        {
            if (hit.Body != null) hit.Body.AddForceAtPosition(force * targetDir / (Clock.PhysicsStep * 100f), hit.Point);
            int layer = hit.Object.Layer;
            if (layer != PlayerLayer && layer != PlayerPartsLayer) WeaponEffectsComponent?.ImpactEffects(hit, true);
            damageAmt = Random.Range(damage, 2f * damage);
            switch (layer)
            {
                case PlayerLayer:
                case PlayerPartsLayer:
                    HurtPlayer(hit.Object);
                    break;
                case NpcLayer:
                    HurtNpc(hit.Object);
                    break;
                case PropLayer:
                    HurtProp(hit.Object);
                    break;
            }
        }

        var voice = GetComponent<AudioSource>();
        if (voice != null && firesnd != null)
        {
            voice.Clip = firesnd;
            voice.Pitch = Random.Range(fireFxRandPitch, 1f);
            // Scaled against the source's own volume so that her shot always sounds at 0.9.
            float scale = voice.Volume > 1e-6f ? ShotVolume / voice.Volume : 0f;
            voice.PlayOneShot(firesnd, scale);
        }
        shotsFired++;
        mFlashState = true;
        Enabled = true;
    }

    private Vector3 AimPoint(friendsAI ai)
    {
        var l = ai.lastVisibleTargetPosition;
        if (ai.TargetAIComponent != null)
        {
            if (Vector3.Distance(myTransform!.Position, l) <= ScatterBeyond) return l;
            return l + new Vector3(Random.Range(-inaccuracy, inaccuracy), Random.Range(-inaccuracy, inaccuracy), Random.Range(-inaccuracy, inaccuracy));
        }
        var up = playerObj != null ? playerObj.Transform.Up : Vector3.UnitY;
        return l + up * ai.targetEyeHeight;
    }

    /// <summary>A player who steps into her line of fire takes the full shot.</summary>
    private void HurtPlayer(SceneObject part)
    {
        if (part.GetComponent<IShooterPlayer>() is IDamageReceiver player) player.ApplyDamage(damageAmt);
        part.GetComponent<LeanCollider>()?.ApplyDamage(damageAmt);
    }

    private void HurtNpc(SceneObject npc)
    {
        var victim = npc.GetComponent<CharacterDamage>();
        // Only a scene value of counter that is a multiple of 3 lets her hits count.
        if (victim == null || counter % 3 != 0) return;
        var anim = npc.GetComponent<Engine.Animation.ClipAnimation>();
        if (anim != null)
        {
            anim.WrapMode = Engine.Animation.WrapMode.Once;
            if (anim.PlayQueued("HitReaction") is { } reaction) reaction.Speed = 2f;
        }
        victim.ApplyDamage(damageAmt, Vector3.Zero, myTransform!.Position, myTransform, true);
    }

    private void HurtProp(SceneObject prop)
    {
        if (prop.GetComponent<BreakableProp>() is { } breakable) breakable.ApplyDamage(damageAmt);
        else if (prop.GetComponent<ExplosiveProp>() is { } explosive) explosive.ApplyDamage(damageAmt);
        else prop.GetComponent<Mine>()?.ApplyDamage(damageAmt);
    }

    protected override void LateInFrame()
    {
        if (ProfileKeys.IsZorelleActive.ReadInt() == 1) muzzleFlashHandler();
    }

    public void muzzleFlashHandler()
    {
        if (muzzleFlash == null) return;
        bool flashing = Clock.GameTime - shootStartTime < fireRate / 3f;
        if (flashing && mFlashState)
        {
            muzzleFlash.Enabled = true;
            mFlashState = false;
        }
        else if (!flashing && !mFlashState) muzzleFlash.Enabled = false;
    }
}
