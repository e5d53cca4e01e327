/*
 * Turns a held trigger into shots and decides what each hit does. TriggerHandling applies the
 * single, burst or automatic mode and calls Fire, which checks the gates and hands an accepted
 * shot to FireOneShot. For a gun that casts its rays at once; a melee swing only stores a due
 * time, which RunDueShotParts watches along with the one for the ejected shell. CastRays takes a
 * direction from SprayDirection for each projectile and passes what it strikes to HitObject. The
 * steps share counters: hitCount covers one shot, while bulletsJustFired covers a string of fire
 * and widens the spread.
 */
using System.Collections;
using System.Numerics;
using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Engine.UI;
using Vaultbreak.Game.npc;
using Vaultbreak.Game.partner;
using Vaultbreak.Game.state;
using Vaultbreak.Kit;
using Vaultbreak.Kit.Props;

namespace Vaultbreak.Game.weapons;

// Trigger handling, the shot routine, spread and what a hit does.
public sealed partial class WeaponBehavior
{
    /// <summary>
    /// Seconds that shooting stays true after a shot, whatever the gun's fire rate. At 0.075 s
    /// between shots it holds through steady fire; at the shotgun's 0.85 s it drops between shots.
    /// </summary>
    private const float ShootingWindow = 0.2f;

    private void TriggerHandling()
    {
        float now = Clock.GameTime;
        bool fire = FireHeld;
        // While waterFireState is set, a held trigger takes the same branch as a released one, so
        // Fire is not asked again on each frame.
        if (fire && !waterFireState)
        {
            if (semiAuto)
            {
                // Fire must come before the latch, because it refuses a semi-automatic gun whose
                // semiState is already set. The press is spent even if another gate refuses the
                // shot, so a press made too early needs a new one.
                if (!semiState) { Fire(); semiState = true; }
            }
            else if (burstFire)
            {
                // burstHold keeps a trigger that is still held from starting a second burst; only
                // the release branch clears it.
                if (!burstState && !burstHold)
                {
                    burstState = true;
                    if (burstShotsFired < burstShots) burstHold = true;
                }
            }
            else Fire();
        }
        else
        {
            semiState = false;
            burstHold = false;
        }
        // This stands outside the trigger test so that a burst runs on after the trigger is let
        // go.
        if (burstState)
        {
            if (!canShoot || AimReloading || Switching || SprintPoseTime(SprintPose) > 0.35f || now <= startTime + readyTime)
            {
                burstState = false;
                burstShotsFired = 0;
            }
            // Refused calls do not raise burstShotsFired, so Fire's own rate gate paces the burst.
            // With burstShots at 3, the third accepted shot ends the firing, and the burst is then
            // reset once the trigger is up.
            if (burstShotsFired < burstShots) Fire();
            else if (!fire)
            {
                burstState = false;
                burstShotsFired = 0;
            }
        }
        if (now > shootStartTime + ShootingWindow) shooting = false;
    }

    /// <summary>Fires one shot now if every gate lets it through.</summary>
    public void Fire()
    {
        float now = Clock.GameTime;
        // Melee weapons pass this gate too, so they need bulletsLeft of at least 1 although a
        // swing uses none up.
        if (bulletsLeft < 1 || (semiAuto && semiState) || lastReload || now < shootStartTime + fireRate) return;
        var walker = FPSWalkerComponent;
        if (walker is { holdingBreath: true } && (!fireableUnderwater || walker.lowerGunForSwim))
        {
            // cantFireState lets the empty click sound once, and waterFireState then stops
            // TriggerHandling from calling again.
            if (cantFireState)
            {
                PlayOther(noammoSnd);
                cantFireState = false;
                waterFireState = true;
            }
            return;
        }
        // A shell-by-shell reload may be cut short by firing once two steps are in; a magazine reload may not.
        if (AimReloading && !(LoadsShells && bulletsLeft >= 2 * bulletsToReload && now > reloadEndTime + reloadTime)) return;
        if (!canShoot || Switching) return;
        recoveryTimeAmt = PistolSprintAnim ? 0.2f : 0.4f;
        if (LoadsShells) bulletsReloaded = 0;
        if (now <= recoveryTime + recoveryTimeAmt || now <= startTime + readyTime) return;

        FireOneShot();
        // Reached only by an accepted shot, so a refused trigger pull leaves a running reload
        // alone.
        StopRoutine(ReloadRoutine);
        if (IronsightsComponent != null) IronsightsComponent.reloading = false;
        if (otherfx != null) otherfx.Clip = null;
        if (!IsMelee)
        {
            MuzzFlash();
            if (shellPrefabRB != null && shellPrefabMesh != null) QueueShell();
            // Counted after FireOneShot, so kick and spread see the shots before this one. With
            // shotsBeforeRecoil at 4 and a count starting from 0, the sixth shot is the first to
            // use the growing curve.
            bulletsJustFired++;
        }
        // Dated back by a twentieth of a frame, so a frame that falls just short of fireRate still
        // fires. With 0.02 s frames that allows 0.001 s.
        shootStartTime = now - Clock.DeltaTime / 20f;
        shooting = true;
    }

    /// <summary>One shot: sound, animation, kick, ammunition, then each ray, or the melee sweep once the swing lands.</summary>
    public void FireOneShot()
    {
        if (!canShoot) return;
        if (firefx != null)
        {
            // The sound follows the time scale, so slowed time also lowers its pitch.
            firefx.Pitch = Clock.TimeScale;
            firefx.SpatialBlend = 0f;
            firefx.PanStereo = 0f;
            if (firefx.Clip != null) firefx.PlayOneShot(firefx.Clip, SoundValue);
        }
        // HitObject and HitHostile use this count to show one wound and mark one landed shot,
        // however many pellets strike flesh.
        hitCount = 0;
        if (IsMelee)
        {
            var cam = CameraAnimationComponent;
            if (!swingSide)
            {
                PlayFromStart(cam, "CameraMeleeSwingLeft", 1.6f, 0.35f);
                PlayFromStart(WeaponAnimationComponent, "MeleeSwingLeft", fireAnimSpeed, 0.1f);
                swingSide = true;
            }
            else
            {
                PlayFromStart(cam, "CameraMeleeSwingRight", 1.7f, 0.35f);
                PlayFromStart(WeaponAnimationComponent, "MeleeSwingRight", fireAnimSpeed, 0.1f);
                swingSide = false;
            }
            // A swing still in the air when the next one starts lands now rather than being lost.
            if (SwingPending) CastRays();
            _swingLandsAt = Clock.GameTimeExact + meleeSwingDelay;
            // A swing leaves here without view kick or ammunition use; its rays wait for the due
            // time.
            return;
        }
        PlayFromStart(WeaponAnimationComponent, "Fire", fireAnimSpeed, 0.35f);
        WeaponKick();
        bulletsLeft--;
        if (burstFire) burstShotsFired++;
        CastRays();
    }

    // The swing and the ejected case come a moment after the shot. They are due times looked at each
    // frame, not timed routines, so a shot allocates nothing; putting the weapon away drops them.
    private double _swingLandsAt = double.NaN, _shellLeavesAt = double.NaN;

    public bool SwingPending => !double.IsNaN(_swingLandsAt);
    public bool ShellPending => !double.IsNaN(_shellLeavesAt);

    private void RunDueShotParts()
    {
        double now = Clock.GameTimeExact;
        // NaN means nothing is pending, and any comparison with NaN is false, so an idle timer
        // needs no test of its own.
        if (_swingLandsAt <= now) { _swingLandsAt = double.NaN; CastRays(); }
        if (_shellLeavesAt <= now) { _shellLeavesAt = double.NaN; SpawnShell(); }
    }

    private void DropPendingShotParts()
    {
        _swingLandsAt = double.NaN;
        _shellLeavesAt = double.NaN;
    }

    private void CastRays()
    {
        var physics = Scene.Physics;
        // Each projectile has its own spread and does full damage: the shotgun's eight pellets at
        // 14 add up to 112 if all land.
        for (int i = 0; i < projectileCount; i++)
        {
            var direction = SprayDirection();
            var origin = mainCamTransform?.Position ?? Transform.Position;
            if (!IsMelee)
            {
                if (!physics.Raycast(origin, direction, out var hit, range, bulletMask)) continue;
                HitObject(hit, direction);
                // The first HitObject may have destroyed the object, so it must be found alive
                // before its tag is read.
                if (hit.Object.IsAlive && hit.Object.CompareTag("Water") && BeyondWater(physics, hit, direction, out var below))
                    HitObject(below, direction);
                continue;
            }
            float radius = (capsule?.Radius ?? 0.35f) / 3f;
            // playerHeightMod lengthens only the sphere sweep: range 2 with a modifier of 0.5
            // reaches 2.5. The thin fallback ray keeps the plain range.
            float reach = range + range * (FPSWalkerComponent?.playerHeightMod ?? 0f) * 0.5f;
            if (physics.SphereCast(origin, radius, direction, out var swept, reach, bulletMask)) HitObject(swept, direction);
            else if (physics.Raycast(origin, direction, out var hit, range, bulletMask)) HitObject(hit, direction);
        }
    }

    // The second ray starts on the water's own surface; the water itself is not what lies behind it.
    private bool BeyondWater(PhysicsWorld physics, RayHit water, Vector3 direction, out RayHit below)
    {
        physics.RaycastAll(water.Point, direction, range, _waterHits, liquidMask);
        foreach (var h in _waterHits)
            if (h.Collider != water.Collider) { below = h; return true; }
        below = default;
        return false;
    }

    /// <summary>
    /// One list serves all water shots, so its contents matter only within a single BeyondWater
    /// call.
    /// </summary>
    private readonly List<RayHit> _waterHits = new();

    /// <summary>Direction of one ray in world space, with the spread of the moment (not normalised).</summary>
    public Vector3 SprayDirection()
    {
        bool narrow = fireModeSelectable && semiAuto;
        // For the ak47, 0.018 from the hip becomes 0.006 zoomed, and crouching then cuts it to
        // 0.0045.
        float spread = !IsMelee && Zoomed ? shotSpread / (narrow ? 5f : 3f) : shotSpread * (narrow ? 0.5f : 1f);
        shotSpreadAmt = FPSWalkerComponent is { crouched: true } ? spread * 0.75f : spread;
        float m = SpreadGrowth(useRecoilIncrease, bulletsJustFired, shotsBeforeRecoil, aimDirRecoilIncrease);
        float r1 = Random.Value, r2 = Random.Value;
        // With 1 as the forward part, the spread is the tangent of the largest angle on each axis:
        // 0.07 is about 4 degrees. The two axes vary separately, so the pattern is square.
        var local = new Vector3(m * shotSpreadAmt * (1f - 2f * r1), m * shotSpreadAmt * (1f - 2f * r2), 1f);
        return Transform.TransformDirection(local);
    }

    /// <summary>How much a string of fire has widened the spread.</summary>
    public static float SpreadGrowth(bool useRecoilIncrease, int bulletsJustFired, int shotsBeforeRecoil, float aimDirRecoilIncrease)
    {
        if (!useRecoilIncrease) return 1f;
        if (bulletsJustFired <= shotsBeforeRecoil) return 1.2f;
        // With shotsBeforeRecoil 4 and aimDirRecoilIncrease 2, a count of 5 gives 2^0.6, about
        // 1.52, and a count of 6 gives 3^0.6, about 1.93.
        return MathF.Pow(bulletsJustFired - shotsBeforeRecoil + 1, 1.2f / aimDirRecoilIncrease);
    }

    /// <summary>Resolves one hit by the hit object's layer, name and tag.</summary>
    public void HitObject(RayHit hit, Vector3 direction)
    {
        var obj = hit.Object;
        // The push comes before the damage, which may remove the object. At a physics step of 0.02
        // s the divisor is 2, so a force of 150 pushes with 75.
        if (hit.Body is { UseGravity: true, IsKinematic: false } body)
            body.AddForceAtPosition(force * direction / (Clock.PhysicsStep * 100f), hit.Point);
        switch (obj.Layer)
        {
            case GameLayers.Props:
                if (obj.GetComponent<BreakableProp>() is { } breakable)
                {
                    Log.Debug("i am in breakable items");
                    breakable.ApplyDamage(damage);
                }
                break;
            case GameLayers.FallingProps:
                obj.GetComponent<FallingProp>()?.ApplyDamage(damage);
                break;
            case GameLayers.HostileNpcs:
                HitHostile(obj, direction);
                break;
            case GameLayers.ExplosiveProps:
                if (obj.GetComponent<BreakableProp>() is { } second)
                {
                    Log.Debug("i am in breakable items the 2 one");
                    second.ApplyDamage(damage);
                }
                else if (obj.GetComponent<ExplosiveProp>() is { } explosive) explosive.ApplyDamage(damage);
                else obj.GetComponent<Mine>()?.ApplyDamage(damage);
                break;
            case GameLayers.Hostages:
                // One flag serves all hostages: until allowIt clears it 3 s later, a hit on
                // another one starts no death.
                if (!once)
                {
                    once = true;
                    obj.GetComponentInParent<StateAnimator>()?.SetBool("death", true);
                    StartRoutine(nameof(allowIt), allowIt(obj));
                }
                break;
            case GameLayers.OtherCharacters:
                obj.GetComponent<CharacterDamage>()?.ApplyDamage(damage, direction, ShooterPosition, Transform, true);
                break;
            case GameLayers.Friendly:
                PartnerReaction(obj);
                break;
        }
        // An object destroyed by its damage gets no impact effect or bullet mark.
        if (!obj.IsAlive) return;
        if (obj.CompareTag("Flesh"))
        {
            hitCount++;
            // Pellets of one shot that all land in flesh show one wound.
            if (hitCount == 1) WeaponEffectsComponent?.ImpactEffects(hit, false);
            return;
        }
        if (obj.CompareTag("TargetPratice")) Log.Debug("do target pratice shit here");
        WeaponEffectsComponent?.ImpactEffects(hit, false);
        WeaponEffectsComponent?.BulletMarks(hit);
    }

    private Vector3 ShooterPosition => mainCamTransform?.Position ?? Transform.Position;

    private void HitHostile(SceneObject obj, Vector3 direction)
    {
        if (obj.GetComponent<CharacterDamage>() is not { } npc) return;
        // Tested before the damage is applied, so a character already down does not flinch.
        if (npc.hitPoints > 0f && obj.GetComponent<ClipAnimation>() is { } anim && anim["HitReaction"] is { } reaction)
        {
            anim.Stop();
            anim.WrapMode = WrapMode.Once;
            reaction.Speed = 2f;
            anim.PlayQueued("HitReaction");
        }
        // The guard the player shoots becomes hers too.
        if (PartnerLinks.Resolve(myFriend, Scene) is { } friend) friend.target = obj.Transform;
        // The alert comes before the failed-level test below, so a guard is still roused when the
        // shot can no longer hurt him.
        if (obj.GetComponent<AI>() is { } ai)
        {
            ai.onceAgain = true;
            if (ai.allowMoving) { ai.attackRange = 60f; ai.listenRange = 60f; ai.attackRangeAmt = 1000f; ai.shootRange = 30f; }
            else { ai.attackRange = 1000f; ai.listenRange = 1000f; ai.attackRangeAmt = 1000f; ai.shootRange = 1000f; }
        }
        var level = gameHandlerScript ?? GameHandler.gsh;
        if (level is { isLevelFailed: true }) return;
        // Read before the damage so that only the hit taking hitPoints from above zero to zero or
        // less counts as a kill; later pellets in the same body do not.
        bool wasStanding = npc.hitPoints > 0f;
        npc.ApplyDamage(damage, direction, ShooterPosition, Transform, true);
        // Pellets of one shot mark one hit; a pellet that drops the guard marks the kill.
        if (hitCount == 0) shotsLanded++;
        if (wasStanding && npc.hitPoints <= 0f) shotsThatKilled++;
    }

    /// <summary>
    /// The names are matched exactly, so renaming a scene object silences its reply.
    /// </summary>
    private void PartnerReaction(SceneObject obj)
    {
        // The player's guns never hurt a friend; she only answers back.
        if (obj.Name == "zorell")
        {
            if (Random.Range(1, 3) == 1) soundManager?.playwhatrudoing();
            else soundManager?.playouchDontShootMe();
        }
        else if (obj.Name == "vantor") soundManager?.playYouwantmetodie();
    }

    /// <summary>Removes a character that plays its death after 3 s and lets the next one die.</summary>
    public IEnumerator allowIt(SceneObject toDestroy)
    {
        yield return Wait.Seconds(3f);
        once = false;
        // Something else may have removed the character during the wait.
        if (toDestroy.IsAlive) Destroy(toDestroy);
        Log.Debug("Destroy");
    }

    public IEnumerator hitAnimControl()
    {
        yield return Wait.Seconds(1f);
        // This is the weapon's own onceAgain, not the one HitHostile sets on the AI.
        onceAgain = false;
    }

    /// <summary>Writes the magazine count as "left/clip".</summary>
    public void bulletsHandler()
    {
        // FireOneShot lowers bulletsLeft without touching the label, so this has to be called for
        // the new count to show.
        if (countMagzineBullets == null) return;
        countMagzineBullets.Text = NumberText.Fraction(bulletsLeft, bulletsPerClip);
    }
}
