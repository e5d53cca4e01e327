using System.Numerics;
using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Engine.Storage;
using Vaultbreak.Game.partner;
using Vaultbreak.Game.player;
using Vaultbreak.Game.state;
using Vaultbreak.Kit.Effects;
using Vaultbreak.Kit.Movement;
using Vaultbreak.Kit.Props;

namespace Vaultbreak.Game.npc;

/// <summary>
/// A hostile NPC's gun: the behaviour controller fires the first shot of a burst and the rest follow one
/// per frame. Each shot is one ray from the eye to the aim point, hurting what it hits by layer.
/// </summary>
public sealed class NPCAttack : Component
{
    public const float ScatterBeyond = 2.5f;
    private const int PlayerLayer = 11;
    private const int PlayerPartsLayer = 20;
    private const int PropLayer = 19;
    private const int PartnerLayer = 28;

    public float fxVoulme;
    public AI? AIComponent;
    public WeaponEffects? WeaponEffectsComponent;
    public MovementController? FPSWalker;
    public SceneObject? playerObj;
    public Transform? myTransform;
    public Vector3 targetPos;
    public float range = 10f;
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
    public bool once;
    public bool police;

    private CharacterDamage? _ownDamage;

    protected override void OnCreated() => fxVoulme = ProfileKeys.FXValue.ReadFloat();

    protected override void OnEnabled()
    {
        myTransform = Transform;
        AIComponent = GetComponent<AI>();
        _ownDamage = GetComponent<CharacterDamage>();
        LinkPlayer();
        shootStartTime = -2f * fireRate;
    }

    private void LinkPlayer()
    {
        playerObj = PlayerLinks.FindPlayer(Scene, AIComponent?.playerObj ?? playerObj);
        FPSWalker = PlayerLinks.Movement(playerObj);
        // Impacts show through the player's weapon holder, which carries the kit's impact effects.
        WeaponEffectsComponent = playerObj?.GetComponent<FPSPlayer>()?.weaponObj?.GetComponent<WeaponEffects>()
                                 ?? WeaponEffectsComponent ?? playerObj?.GetComponentInChildren<WeaponEffects>();
    }

    private float PlayerHitPoints => PlayerLinks.Vitals(playerObj)?.HitPoints ?? 100f;
    private bool PlayerCrouchedOrProne => FPSWalker is { crouched: true } or { prone: true };

    protected override void EveryFrame()
    {
        // A dead guard neither reacts to the player's death (its death clip must stay) nor finishes its burst.
        if (_ownDamage is { hitPoints: <= 0f }) return;

        if (!once && PlayerHitPoints < 1f) StandDown();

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

    /// <summary>The player is dead: stop aiming, stop firing for good, go back to the idle pose.</summary>
    private void StandDown()
    {
        once = true;
        if (_ownDamage?.Friend is { } friend) friend.target = null;
        var ai = AIComponent;
        if (ai != null)
        {
            ai.target = null;
            if (ai.AnimationComponent?["Fire"] is { } fire) fire.WrapMode = WrapMode.Once;
            ai.startShooting = false;
        }
        var anim = GetComponent<ClipAnimation>();
        if (anim != null)
        {
            anim.Stop();
            anim.PlayQueued("Idle");
        }
    }

    public void Fire()
    {
        if (once) return;
        FireOneShot();
        shootStartTime = Clock.GameTime;
        doneShooting = false;
    }

    public void FireOneShot()
    {
        var ai = AIComponent!;
        targetPos = AimPoint(ai);
        rayOrigin = myTransform!.Position + Vector3.UnitY * ai.eyeHeight;
        targetDir = MathX.NormalizeSafe(targetPos - rayOrigin);

        if (Scene.Physics.Raycast(rayOrigin, targetDir, out var hit, range, ai.searchMask))
        {
            if (hit.Body != null) hit.Body.AddForceAtPosition(force * targetDir / (Clock.PhysicsStep * 100f), hit.Point);
            int layer = hit.Object.Layer;
            if (layer != PlayerLayer && layer != PlayerPartsLayer) ShowImpact(hit);
            damageAmt = Random.Range(damage, 2f * damage);
            switch (layer)
            {
                case PlayerLayer:
                    AlertPartner();
                    HurtPlayerPart(hit.Object);
                    break;
                case PlayerPartsLayer:
                    HurtPlayerPart(hit.Object);
                    break;
                case PropLayer:
                    HurtProp(hit.Object);
                    break;
                case PartnerLayer:
                    HurtPartner(hit.Object);
                    break;
            }
        }

        var voice = GetComponent<AudioSource>();
        if (voice != null && firesnd != null)
        {
            voice.Clip = firesnd;
            voice.Pitch = Random.Range(fireFxRandPitch, 1f);
            voice.PlayOneShot(firesnd, fxVoulme);
        }
        shotsFired++;
        mFlashState = true;
        Enabled = true;
    }

    private Vector3 AimPoint(AI ai)
    {
        var l = ai.lastVisibleTargetPosition;
        if (ai.TargetAIComponent != null)
        {
            if (Vector3.Distance(myTransform!.Position, l) <= ScatterBeyond) return l;
            return l + new Vector3(Random.Range(-inaccuracy, inaccuracy), Random.Range(-inaccuracy, inaccuracy), Random.Range(-inaccuracy, inaccuracy));
        }
        if (PlayerCrouchedOrProne || playerObj == null) return l;
        // A standing player is aimed at higher than the aim point.
        return l + playerObj.Transform.Up * ai.targetEyeHeight;
    }

    private void ShowImpact(RayHit hit)
    {
        WeaponEffectsComponent?.ImpactEffects(hit, true);
    }

    /// <summary>A shot the player survives makes an idle partner turn on the shooter.</summary>
    private void AlertPartner()
    {
        if (_ownDamage?.Friend is not { IsAlive: true } friend) return;
        if (PlayerHitPoints - damageAmt > 0f && !friendsAI.Exists(friend.target)) friend.target = myTransform;
    }

    private void HurtPlayerPart(SceneObject part)
    {
        // The player's component, FPSPlayer in the game, takes the damage as the kit's shooter player.
        if (part.GetComponent<IShooterPlayer>() is IDamageReceiver player) player.ApplyDamage(damageAmt);
        part.GetComponent<LeanCollider>()?.ApplyDamage(damageAmt);
    }

    private void HurtProp(SceneObject prop)
    {
        IDamageReceiver? receiver = prop.GetComponent<BreakableProp>();
        receiver ??= prop.GetComponent<ExplosiveProp>();
        receiver ??= prop.GetComponent<Mine>();
        receiver?.ApplyDamage(damageAmt);
    }

    private void HurtPartner(SceneObject partner)
    {
        // Every hit costs her exactly one hit point, whatever the gun.
        partner.GetComponent<friendsCharacterDamage>()?.ApplyDamage(1f, Vector3.Zero, myTransform!.Position, myTransform, false);
    }

    protected override void LateInFrame()
    {
        StepFlicker();
        if (muzzleFlash == null) return;
        if (Clock.GameTime - shootStartTime < fireRate / 3f)
        {
            if (mFlashState) enableMuzzle();
        }
        else if (!mFlashState) muzzleFlash.Enabled = false;
    }

    public void enableMuzzle()
    {
        if (counter <= 2)
        {
            if (muzzleFlash != null) muzzleFlash.Enabled = true;
            // One flicker at a time: called every frame of the flash, it must not start another beside it.
            if (_flickerStep < 0) { _flickerStep = 0; _flickerFrom = Clock.FrameCount; }
        }
        else
        {
            mFlashState = false;
            counter = 0;
        }
    }

    // The flicker after a shot, a frame off and a frame on until it has shown three times. Stepped by
    // frame at the top of the late pass, never in the frame it began, so a shot starts no routine.
    private int _flickerStep = -1;
    private long _flickerFrom;

    public bool Flickering => _flickerStep >= 0;

    private void StepFlicker()
    {
        if (_flickerStep < 0 || Clock.FrameCount <= _flickerFrom) return;
        if (_flickerStep == 0)
        {
            if (muzzleFlash != null) muzzleFlash.Enabled = false;
            _flickerStep = 1;
            return;
        }
        counter++;
        if (counter > 2)
        {
            mFlashState = false;
            counter = 0;
            _flickerStep = -1;
            return;
        }
        if (muzzleFlash != null) muzzleFlash.Enabled = true;
        _flickerStep = 0;
    }

    // A flicker ends with the guard switched off, as any timed routine of his would.
    protected override void OnDisabled() => _flickerStep = -1;
}
