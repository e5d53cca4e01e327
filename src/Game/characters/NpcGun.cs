using System.Numerics;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Game.npc;
using Vaultbreak.Game.player;
using Vaultbreak.Kit;
using Vaultbreak.Kit.Effects;
using Vaultbreak.Kit.Movement;
using Vaultbreak.Kit.Props;

namespace Vaultbreak.Game.characters;

/// <summary>
/// An NPC's gun, either side: bursts booked frame by frame, and each shot one ray from the eye towards
/// the controller's aim point that pushes bodies, shows the impact and hurts what it hits by layer.
/// When a shot leaves, what each layer suffers and how loud it is are the side's own.
/// </summary>
public abstract class NpcGun : Component
{
    public const float ScatterBeyond = 2.5f;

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

    /// <summary>The behaviour controller on the same object, whose aim point the gun fires at.</summary>
    protected abstract NpcBrain? Brain { get; }

    /// <summary>Fetches the side's own controller when enabled.</summary>
    protected abstract void LinkBrain();

    protected override void OnEnabled()
    {
        myTransform = Transform;
        LinkBrain();
        LinkPlayer();
        shootStartTime = -2f * fireRate;
    }

    // The gun switches itself on only while it fires, so this is done when it is made: room for the shots'
    // sounds now, not at the first shot in the fight (a guard firing fast has up to eight sounding at once).
    protected override void OnCreated() => GetComponent<AudioSource>()?.ReserveOneShots(8);

    private void LinkPlayer()
    {
        playerObj = PlayerLinks.FindPlayer(Scene, Brain?.playerObj ?? playerObj);
        FPSWalker = PlayerLinks.Movement(playerObj);
        // Impacts show through the player's weapon holder, which carries the kit's impact effects.
        WeaponEffectsComponent = playerObj?.GetComponent<FPSPlayer>()?.weaponObj?.GetComponent<WeaponEffects>()
                                 ?? WeaponEffectsComponent ?? playerObj?.GetComponentInChildren<WeaponEffects>();
    }

    /// <summary>Asks for the next shot of a burst.</summary>
    public abstract void Fire();

    /// <summary>The frame's burst step: book a finished burst, or fire the next shot of this one.</summary>
    protected void StepBurst()
    {
        if (doneShooting || shotsFired >= BurstLimit || OutOfRounds)
        {
            shotsFired = 0;
            doneShooting = true;
            randBurstState = false;
            return;
        }
        if (!NextShotDue) return;
        Fire();
        if (!randBurstState)
        {
            randShotsAmt = randomShots > 0 ? Random.Range(0, randomShots) : 0;
            randBurstState = true;
        }
    }

    /// <summary>The run's difficulty as the gun's own controller takes part in it.</summary>
    protected DifficultyRules Rules => Brain?.Rules ?? DifficultyRules.Classic;

    /// <summary>Shots the current burst has, the first included.</summary>
    protected virtual int BurstLimit => burstShots + randShotsAmt;

    /// <summary>Whether the burst's next shot may leave in this frame; the designed bursts fire one a frame.</summary>
    protected virtual bool NextShotDue => true;

    /// <summary>Rounds left in the magazine, when the rules give guards one to empty.</summary>
    public int roundsLeft = -1;

    /// <summary>True when the gun must be reloaded before it fires again.</summary>
    public bool OutOfRounds => Rules.Magazine > 0 && roundsLeft == 0;

    /// <summary>Fills the magazine.</summary>
    public void Reload() => roundsLeft = Rules.Magazine;

    public void FireOneShot()
    {
        var ai = Brain;
        if (ai == null || myTransform == null) return;
        targetPos = AimPoint(ai);
        rayOrigin = myTransform.Position + Vector3.UnitY * ai.eyeHeight;
        targetDir = MathX.NormalizeSafe(targetPos - rayOrigin);

        if (Scene.Physics.Raycast(rayOrigin, targetDir, out var hit, range, ai.searchMask))
        {
            if (hit.Body != null) hit.Body.AddForceAtPosition(force * targetDir / (Clock.PhysicsStep * 100f), hit.Point);
            int layer = hit.Object.Layer;
            // Hits on the player show as his pain, not as marks.
            if (layer != GameLayers.Player && layer != GameLayers.PlayerParts) WeaponEffectsComponent?.ImpactEffects(hit, true);
            damageAmt = Random.Range(damage, 2f * damage) * DamageScale;
            Hurt(hit.Object, layer);
        }

        var voice = GetComponent<AudioSource>();
        if (voice != null && firesnd != null)
        {
            voice.Clip = firesnd;
            voice.Pitch = Random.Range(fireFxRandPitch, 1f);
            voice.PlayOneShot(firesnd, ShotVolumeScale(voice));
        }
        shotsFired++;
        if (Rules.Magazine > 0) roundsLeft = (roundsLeft < 0 ? Rules.Magazine : roundsLeft) - 1;
        mFlashState = true;
        Enabled = true;
    }

    /// <summary>
    /// The aim point of a shot: at another NPC, the controller's last aim point, scattered per axis by up
    /// to <see cref="inaccuracy"/> beyond <see cref="ScatterBeyond"/>; at the player, the side's own rule.
    /// </summary>
    protected virtual Vector3 AimPoint(NpcBrain ai)
    {
        var l = ai.lastVisibleTargetPosition;
        if (ai.TargetAIComponent != null)
        {
            if (Vector3.Distance(myTransform!.Position, l) <= ScatterBeyond) return l;
            return l + new Vector3(Random.Range(-inaccuracy, inaccuracy), Random.Range(-inaccuracy, inaccuracy), Random.Range(-inaccuracy, inaccuracy));
        }
        return AimAtPlayer(ai, l);
    }

    /// <summary>Multiplies the damage each hit deals.</summary>
    protected virtual float DamageScale => 1f;

    /// <summary>Where a shot at the player goes, from the controller's last aim point.</summary>
    protected abstract Vector3 AimAtPlayer(NpcBrain ai, Vector3 lastAim);

    /// <summary>What a hit on an object of <paramref name="layer"/> does, once the damage is drawn.</summary>
    protected abstract void Hurt(SceneObject hit, int layer);

    /// <summary>The one-shot volume scale of the shot sound on <paramref name="voice"/>.</summary>
    protected abstract float ShotVolumeScale(AudioSource voice);

    protected void HurtPlayerPart(SceneObject part)
    {
        // The player's component, FPSPlayer in the game, takes the damage as the kit's shooter player.
        // The HUD shows where the shot came from.
        (part.GetComponent<IShooterPlayer>() as FPSPlayer)?.NoteShotFrom(Transform.Position);
        if (part.GetComponent<IShooterPlayer>() is IDamageReceiver player) player.ApplyDamage(damageAmt);
        part.GetComponent<LeanCollider>()?.ApplyDamage(damageAmt);
    }

    protected void HurtProp(SceneObject prop)
    {
        IDamageReceiver? receiver = prop.GetComponent<BreakableProp>();
        receiver ??= prop.GetComponent<ExplosiveProp>();
        receiver ??= prop.GetComponent<Mine>();
        receiver?.ApplyDamage(damageAmt);
    }
}
