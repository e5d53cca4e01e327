/*
 * Sets the player up, then carries each hit from the loss of health to a possible death. Start-up
 * picks the starting hit points and stores them as totalHitPoints, the divisor used wherever
 * healthLeft is worked out. ApplyDamage lowers hitPoints, then runs the flash, the sound and the
 * camera jerk, and last sends Die. Below 1 hit point the player counts as dead, and damage, shot
 * notes and healing are then ignored. The health bar follows healthLeft when healthBarHandler
 * copies it over.
 */
using System.Numerics;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Engine.UI;
using Vaultbreak.Game.state;
using Vaultbreak.Kit;
using Vaultbreak.Kit.Aim;
using Vaultbreak.Kit.Effects;
using Vaultbreak.Kit.Look;
using Vaultbreak.Kit.Movement;
using Vaultbreak.Kit.Weapons;

namespace Vaultbreak.Game.player;

// Start-up, damage, death and healing.
public partial class FPSPlayer
{
    private const float CrosshairAlpha = 0.25f;
    /// <summary>
    /// In hit points, not a share: a hit that leaves 150 or less turns the button on if at least
    /// one pack is held. From the normal start of 400 that takes 250 damage.
    /// </summary>
    private const float HealthPackThreshold = 150f;

    private ScreenOverlay? _crosshair;
    private PainFader? _painFlash;

    protected override void BeforeFirstFrame()
    {
        fxVoulme = ProfileKeys.FXValue.ReadFloat();
        healthOfPlayer = HealthModifiers.Tier;
        hitPoints = HealthModifiers.StartingHitPoints(healthOfPlayer);
        healthLeft = 1f;
        if (healthBarImage != null) healthBarImage.FillAmount = 1f;
        // Taken after the tier has set hitPoints, because healthLeft is measured against it: 400
        // less a hit of 100 gives 300 / 400 = 0.75.
        totalHitPoints = hitPoints;

        if (removePrefabRoot) DissolvePrefabRoot();

        mainCamTransform = Scene.Service<RenderWorld>().MainCamera?.Transform;
        IronsightsComponent = GetComponent<AimController>();
        InputComponent = GetComponent<InputControl>();
        FPSWalkerComponent = GetComponent<MovementController>();
        WorldRecenterComponent = GetComponent<WorldRecenter>();
        if (weaponObj != null)
        {
            PlayerWeaponsComponent = weaponObj.GetComponent<WeaponSwitcher>();
            WeaponEffectsComponent = weaponObj.GetComponent<WeaponEffects>();
        }
        // The look controller is sought on the camera's parent, not on the camera, so a camera
        // without a parent leaves this null.
        MouseLookComponent = mainCamTransform?.Parent?.Object.GetComponent<LookController>();
        aSources = Object.GetComponents<AudioSource>();
        // The first audio source on the object plays the pain and death sounds; with none,
        // PlayOnOtherFx returns silently.
        otherfx = aSources.Count > 0 ? aSources[0] : null;

        foreach (var (a, b) in GameLayers.PlayerIgnoredPairs) Scene.Physics.IgnoreLayerCollision(a, b);

        RequestLevelFade(true);
        // Called only to create the flash object now, so the first hit finds it in _painFlash.
        PainFlash();

        if (CrosshairGuiObj != null)
        {
            CrosshairGuiObjInstance = Copy(CrosshairGuiObj, new Vector3(0.5f, 0.5f, 0f), Transform.Rotation);
            _crosshair = CrosshairGuiObjInstance.GetComponent<ScreenOverlay>();
            if (_crosshair != null) _crosshair.Texture = aimingReticle;
        }
        pickupReticleColor = pickupReticleColor with { A = 0.5f };
        if (crosshairEnabled) reticleColor = reticleColor with { A = CrosshairAlpha };
        else
        {
            // A crosshair that is switched off still exists as an overlay, but is fully
            // transparent.
            reticleColor = reticleColor with { A = 0f };
            if (_crosshair != null) _crosshair.Color = reticleColor;
        }
    }

    // The template's root only groups the player's parts; the parts stay where they are.
    private void DissolvePrefabRoot()
    {
        var parent = Transform.Parent;
        if (parent == null) return;
        // Counts down because detaching a child shortens the list, which would make an upward loop
        // skip children. The player is one of these children, so it is detached before the parent
        // is destroyed.
        for (int i = parent.ChildCount - 1; i >= 0; i--) parent.GetChild(i).SetParent(null, keepWorld: true);
        Destroy(parent.Object);
    }

    // The fade object stays in the scene; its request itself changes nothing on screen.
    private void RequestLevelFade(bool fadeIn)
    {
        if (levelLoadFadeObj == null) return;
        Copy(levelLoadFadeObj).GetComponent<LevelLoadFader>()?.RequestFade(Color.Black, 2f, fadeIn);
    }

    /// <summary>Where the last shot that hit the player was fired from, and how many such shots there have been (the HUD's damage direction reads them).</summary>
    public Vector3 lastShotFrom;
    /// <summary>
    /// Goes up even when two shots come from the same spot, so a reader can tell a repeated shot
    /// from no shot.
    /// </summary>
    public int shotsTaken;

    /// <summary>A shooter's gun says where it fired from, just before its damage lands.</summary>
    public void NoteShotFrom(Vector3 from)
    {
        // Same test as in ApplyDamage, so a shot that would do nothing is not counted. The killing
        // shot still is, since its damage has not landed yet.
        if (hitPoints < 1f || godMode) return;
        lastShotFrom = from;
        shotsTaken++;
    }

    public void ApplyDamage(float damage)
    {
        // Stops a dead player from being hurt again and Die from being sent twice. God mode leaves
        // here too, so it also skips the flash, the sound and the jerk.
        if (hitPoints < 1f || godMode) return;
        timeLastDamaged = Clock.GameTime;

        // Tier 2 loses no hit points, but the hit is still seen, heard and felt below.
        if (healthOfPlayer != 2)
        {
            hitPoints -= damage;
            healthLeft = hitPoints / totalHitPoints;
            if (hitPoints <= 0f) SetHealthPackButton(false);
            if (hitPoints <= HealthPackThreshold && ProfileKeys.HealthPacks.ReadInt() >= 1) SetHealthPackButton(true);
        }

        if (PainFlash() is { } flash)
        {
            // The running alpha is read before FadeIn restarts the flash. A hit of 2 gives 0.4;
            // over a flash at 0.5 that becomes 0.4 + 0.5 * 0.6 = 0.7. Damage of 5 or more gives 1
            // or above, and then the larger alpha is used without a clamp.
            painFadeColor = PainColor with { A = OverlappedAlpha(flash.CurrentAlpha, damage / 5f) };
            flash.FadeIn(painFadeColor, painTexture, 0.1f);
        }

        // Within the pause set by the last pain sound, a hit still flashes and jerks but stays
        // silent.
        if (Clock.GameTime > gotHitTimer) PlayPainSound(damage);
        JerkCamera(damage);

        // Die is reached by its name in this string, so the two must be renamed together. A
        // completed level can no longer be failed by a late hit.
        if (hitPoints < 1f && !LevelIsComplete) Object.SendMessage("Die");
    }

    // One flash object for the player's life, re-triggered on every hit rather than copied per hit.
    private PainFader? PainFlash()
    {
        // The object may have been destroyed while this reference remained, so it is checked for
        // life and copied anew if gone.
        if (_painFlash is { Object.IsAlive: true }) return _painFlash;
        if (painFadeObj == null) return null;
        _painFlash = Copy(painFadeObj).GetComponent<PainFader>();
        if (_painFlash != null) _painFlash.keepWhenDone = true;
        return _painFlash;
    }

    /// <summary>
    /// A hit during a fading flash looks as two flashes laid over each other did: the alphas combine
    /// as layers, and anything at full strength or beyond keeps the stronger one.
    /// </summary>
    public static float OverlappedAlpha(float current, float hit) =>
        current <= 0f ? hit : current >= 1f || hit >= 1f ? MathF.Max(current, hit) : hit + current * (1f - hit);

    private void PlayPainSound(float damage)
    {
        AudioClip? clip = null;
        // Holding breath decides first, whatever the damage. Otherwise both clips must be set, and
        // hitPoints is already reduced here: a hit of 10 that leaves 39 plays painBig, one that
        // leaves 40 plays painLittle.
        if (FPSWalkerComponent is { holdingBreath: true }) clip = painDrown;
        else if (painBig != null && painLittle != null) clip = damage > 30f || hitPoints < 40f ? painBig : painLittle;
        if (clip == null) return;
        PlayOnOtherFx(clip);
        // Reached only when a clip was chosen, so a hit without a sound does not start the pause.
        gotHitTimer = Clock.GameTime + Random.Range(0.5f, 0.75f);
    }

    private void JerkCamera(float damage)
    {
        if (mainCamTransform == null) return;
        float kx = KickAngle(Random.Range(-100, 101));
        float ky = KickAngle(Random.Range(-100, 101));
        var e = mainCamTransform.LocalEulerAngles;
        var target = MathX.Euler(e.X - kx, e.Y - ky, e.Z);
        // With painScreenKickAmt at 0.016 the divisor is 0.16, so a hit of 0.024 already gives
        // 0.15, the cap below. Zoom divides by three before the cap, which moves that point to
        // 0.072.
        float t = damage / (painScreenKickAmt * 10f);
        if (zoomed) t /= 3f;
        t = MathX.Clamp(t, 0f, 0.15f);
        // Moves at most 15 percent of the way to the target, so a 50 degree kick on one axis turns
        // the view by about 7.5 degrees.
        mainCamTransform.LocalRotation = Quaternion.Slerp(mainCamTransform.LocalRotation, target, t);
    }

    /// <summary>Small draws are pushed out to 50 degrees so every jerk is felt; 0 stays 0.</summary>
    public static float KickAngle(int drawn) => drawn switch
    {
        >= 1 and <= 49 => 50f,
        <= -1 and >= -49 => -50f,
        _ => drawn,
    };

    /// <summary>
    /// Marks the level as failed, silences movement input and fades the screen out. It leaves
    /// hitPoints alone, which ApplyDamage has already brought below 1.
    /// </summary>
    public void Die()
    {
        if (GameHandler.gsh != null) GameHandler.gsh.playerDie = true;
        if (gameHandlerScript != null)
        {
            gameHandlerScript.isLevelFailed = true;
            gameHandlerScript.levelFailHandler(true);
        }
        bulletTimeActive = false;
        var clip = FPSWalkerComponent is { drowning: true } ? dieDrown : die;
        if (clip != null) PlayOnOtherFx(clip);
        if (FPSWalkerComponent != null)
        {
            FPSWalkerComponent.inputX = 0f;
            FPSWalkerComponent.inputY = 0f;
            FPSWalkerComponent.cancelSprint = true;
        }
        RequestLevelFade(false);
    }

    /// <summary>
    /// With a cap of 200, healing 150 by 100 gives 200, while 400 stays 400. A negative amount
    /// changes nothing, because the larger value is kept.
    /// </summary>
    public void HealPlayer(float healAmt)
    {
        if (hitPoints < 1f) return;
        // The cap stops healing; it never takes away what the player has (start health is above it).
        hitPoints = MathF.Max(hitPoints, MathF.Min(maximumHitPoints, hitPoints + healAmt));
        healthLeft = hitPoints / totalHitPoints;
    }

    public void UpdateHunger(float hungerAmt) { }

    public void UpdateThirst(float thirstAmt) { }

    public void healthBarHandler()
    {
        if (healthBarImage != null) healthBarImage.FillAmount = healthLeft;
    }

    /// <summary>
    /// Pain and death sounds share one source. The volume is set at each play, so a change to
    /// fxVoulme is heard from the next sound on.
    /// </summary>
    private void PlayOnOtherFx(AudioClip clip)
    {
        if (otherfx == null) return;
        otherfx.Clip = clip;
        otherfx.Volume = fxVoulme;
        otherfx.Play();
    }

    /// <summary>
    /// Without a game handler the level counts as not complete, so the player can still die.
    /// </summary>
    private bool LevelIsComplete => gameHandlerScript is { isLevelComplete: true };

    private void SetHealthPackButton(bool usable) => uiHanlerScript?.HealthPackButton(usable);

    private void Regenerate()
    {
        // The health limit is tested before the step, so the last step can end slightly above
        // maxRegenHealth. Time must be strictly past the delay since the last hit, and a dead
        // player does not recover.
        if (!regenerateHealth || hitPoints >= maxRegenHealth || Clock.GameTime <= timeLastDamaged + healthRegenDelay || hitPoints < 1f) return;
        hitPoints = MathF.Min(maximumHitPoints, hitPoints + healthRegenRate * Clock.DeltaTime);
        healthLeft = hitPoints / totalHitPoints;
    }
}
