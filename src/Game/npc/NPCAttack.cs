using System.Numerics;
using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Storage;
using Vaultbreak.Game.characters;
using Vaultbreak.Game.partner;
using Vaultbreak.Game.state;
using Vaultbreak.Kit;

namespace Vaultbreak.Game.npc;

/// <summary>
/// A hostile NPC's gun: the behaviour controller fires the first shot of a burst and the rest follow one
/// per frame. Each shot is one ray from the eye to the aim point, hurting what it hits by layer.
/// </summary>
public sealed class NPCAttack : NpcGun
{
    public float fxVoulme;
    public AI? AIComponent;
    public bool once;
    public bool police;

    private CharacterDamage? _ownDamage;

    protected override void OnCreated()
    {
        base.OnCreated();
        fxVoulme = ProfileKeys.FXValue.ReadFloat();
    }

    protected override NpcBrain? Brain => AIComponent;

    protected override void LinkBrain()
    {
        AIComponent = GetComponent<AI>();
        _ownDamage = GetComponent<CharacterDamage>();
    }

    private float PlayerHitPoints => PlayerLinks.Vitals(playerObj)?.HitPoints ?? 100f;
    private bool PlayerCrouchedOrProne => FPSWalker is { crouched: true } or { prone: true };

    protected override void EveryFrame()
    {
        // A dead guard neither reacts to the player's death (its death clip must stay) nor finishes its burst.
        if (_ownDamage is { hitPoints: <= 0f }) return;

        if (!once && PlayerHitPoints < 1f) StandDown();
        StepBurst();
    }

    /// <summary>The player is dead: stop aiming, stop firing for good, go back to the idle pose.</summary>
    private void StandDown()
    {
        once = true;
        if (_ownDamage?.Friend is { } friend) friend.target = null;
        var ai = AIComponent;
        if (ai != null)
        {
            ai.SetState(NpcState.StoodDown, "the player died");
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

    public override void Fire()
    {
        if (once || OutOfRounds) return;
        // A guard who fights as a person does draws how long this burst is as it starts.
        if (doneShooting && Rules.Tactical) _tacticalBurst = Rules.BurstMin + (Rules.BurstExtra > 0 ? Random.Range(0, Rules.BurstExtra) : 0);
        FireOneShot();
        shootStartTime = Clock.GameTime;
        doneShooting = false;
    }

    private int _tacticalBurst = 1;

    protected override int BurstLimit => Rules.Tactical ? _tacticalBurst : Rules.BurstLength(burstShots + randShotsAmt);

    protected override bool NextShotDue => !Rules.Tactical || Clock.GameTime - shootStartTime >= Rules.BurstSpacing;

    protected override float DamageScale => Rules.DamageScale;

    // A crouching or prone player is aimed at the aim point itself; a standing one higher.
    protected override Vector3 AimAtPlayer(NpcBrain ai, Vector3 lastAim)
    {
        var aim = PlayerCrouchedOrProne || playerObj == null ? lastAim : lastAim + playerObj.Transform.Up * ai.targetEyeHeight;
        return Rules.AimErrorBase > 0f ? Scatter(ai, aim) : aim;
    }

    // The shot goes somewhere in a disc around the aim point, wider far off, at a running player and
    // before the guard has settled its aim; wider still at a player crouching behind something solid.
    private Vector3 Scatter(NpcBrain ai, Vector3 aim)
    {
        var eye = myTransform!.Position + Vector3.UnitY * ai.eyeHeight;
        var dir = aim - eye;
        float distance = dir.Length();
        if (distance < 1e-4f) return aim;
        dir /= distance;
        float speed = FPSWalker?.velocity.Length() ?? 0f;
        bool hidden = PlayerCrouchedOrProne && playerObj != null
                      && CoverPoints.LineBroken(Scene, eye, playerObj.Transform.Position - Vector3.UnitY * LowerHalf);
        float r = Rules.AimError(distance, speed, ai.AimedFor, hidden) * MathF.Sqrt(Random.Value);
        float a = Random.Range(0f, 2f * MathF.PI);
        var side = MathX.NormalizeSafe(Vector3.Cross(dir, Vector3.UnitY));
        if (side.LengthSquared() < 0.5f) side = Vector3.UnitX;
        var up = Vector3.Cross(side, dir);
        return aim + (side * MathF.Cos(a) + up * MathF.Sin(a)) * r;
    }

    private const float LowerHalf = 0.3f;

    protected override void Hurt(SceneObject hit, int layer)
    {
        switch (layer)
        {
            case GameLayers.Player:
                AlertPartner();
                HurtPlayerPart(hit);
                break;
            case GameLayers.PlayerParts:
                HurtPlayerPart(hit);
                break;
            case GameLayers.ExplosiveProps:
                HurtProp(hit);
                break;
            case GameLayers.Friendly:
                HurtPartner(hit);
                break;
        }
    }

    protected override float ShotVolumeScale(AudioSource voice) => fxVoulme;

    /// <summary>A shot the player survives makes an idle partner turn on the shooter.</summary>
    private void AlertPartner()
    {
        if (_ownDamage?.Friend is not { IsAlive: true } friend) return;
        if (PlayerHitPoints - damageAmt > 0f && !NpcBrain.Exists(friend.target)) friend.target = myTransform;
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
