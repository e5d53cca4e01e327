using System.Numerics;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Storage;
using Vaultbreak.Game.characters;
using Vaultbreak.Game.npc;
using Vaultbreak.Game.state;
using Vaultbreak.Kit;

namespace Vaultbreak.Game.partner;

/// <summary>
/// The partner's gun. Each shot leaves 0.7 s after it is asked for, at most one per fire rate, and her
/// hits stagger guards and hurt them as the player's own shots would.
/// </summary>
public sealed class friendsNPCAttack : NpcGun
{
    public const float ShotDelay = 0.7f;
    private const float ShotVolume = 0.9f;

    public friendsAI? AIComponent;

    private Action? _fireOneShot;

    public friendsNPCAttack() => range = 100f;

    protected override NpcBrain? Brain => AIComponent;

    protected override void LinkBrain()
    {
        AIComponent = GetComponent<friendsAI>();
        _fireOneShot ??= FireOneShot;
    }

    protected override void EveryFrame()
    {
        if (Clock.GameTime > shootStartTime + fireRate) shooting = false;
        StepBurst();
    }

    public override void Fire()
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

    // No crouch rule: she aims above the aim point whatever his stance.
    protected override Vector3 AimAtPlayer(NpcBrain ai, Vector3 lastAim)
    {
        var up = playerObj != null ? playerObj.Transform.Up : Vector3.UnitY;
        return lastAim + up * ai.targetEyeHeight;
    }

    protected override void Hurt(SceneObject hit, int layer)
    {
        switch (layer)
        {
            case GameLayers.Player:
            case GameLayers.PlayerParts:
                // A player who steps into her line of fire takes the full shot.
                HurtPlayerPart(hit);
                break;
            case GameLayers.HostileNpcs:
                HurtNpc(hit);
                break;
            case GameLayers.ExplosiveProps:
                HurtProp(hit);
                break;
        }
    }

    // Scaled against the source's own volume so that her shot always sounds at 0.9.
    protected override float ShotVolumeScale(AudioSource voice) => voice.Volume > 1e-6f ? ShotVolume / voice.Volume : 0f;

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
