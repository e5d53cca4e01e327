using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Kit.Effects;

namespace Vaultbreak.Game.weapons;

// What a shot feels and looks like: camera kick, view climb, the muzzle flash and light, and shells.
public sealed partial class WeaponBehavior
{
    private const float MuzzleLightIntensity = 8f;

    /// <summary>How much harder than the base a shot kicks in the player's current stance.</summary>
    public static float KickMultiplier(bool aimedOrProne, bool crouched, bool moving) =>
        aimedOrProne ? 1f : crouched && moving ? 2.75f : 1.75f;

    /// <summary>Growth of the view climb over a string of fire.</summary>
    public static float ViewClimbGrowth(bool useRecoilIncrease, int bulletsJustFired, int shotsBeforeRecoil, float viewKickIncrease, bool prone)
    {
        if (useRecoilIncrease && bulletsJustFired > shotsBeforeRecoil && !prone)
            return MathF.Pow(bulletsJustFired - shotsBeforeRecoil + 1, 1.2f / viewKickIncrease);
        return prone ? 0.5f : 1.2f;
    }

    /// <summary>Recoil of one gun shot: a camera kick and, for some guns, a climbing view.</summary>
    public void WeaponKick()
    {
        var walker = FPSWalkerComponent;
        bool prone = walker is { prone: true };
        float k = KickMultiplier((!IsMelee && Zoomed) || prone, walker is { crouched: true }, horizontal != 0f || vertical != 0f);
        kickUpAmt = kickUp * k;
        kickSideAmt = kickSide * k;
        float side = Random.Range(-2f * kickSideAmt, 2f * kickSideAmt);
        float up = Random.Range(1.5f * kickUpAmt, 2f * kickUpAmt);
        if (mainCamTransform != null)
        {
            var angles = mainCamTransform.LocalEulerAngles;
            kickRotation = MathX.Euler(angles.X - up, angles.Y - side, angles.Z);
            mainCamTransform.LocalRotation = Quaternion.Slerp(mainCamTransform.LocalRotation, kickRotation, 0.1f);
        }
        if (!useViewClimb || MouseLookComponent is not { } look) return;
        float d = ViewClimbGrowth(useRecoilIncrease, bulletsJustFired, shotsBeforeRecoil, viewKickIncrease, prone);
        if (viewClimbUp > 0f)
            look.recoilY += up * 0.125f * viewClimbUp * (useRecoilIncrease ? d / 6f : 1f);
        if (viewClimbSide > 0f || viewClimbRight > 0f)
            look.recoilX += (viewClimbRight + side * 0.25f * viewClimbSide) * (useRecoilIncrease ? d * 0.5f : 1f);
    }

    /// <summary>Shows the muzzle flash at a random turn and brightness, and lights the muzzle light.</summary>
    public void MuzzFlash()
    {
        if (muzzleFlash == null) return;
        bool underwater = FPSWalkerComponent is { holdingBreath: true };
        if (!underwater && muzzleLightComponent != null)
        {
            muzzleLightComponent.Enabled = true;
            muzzleLightComponent.Intensity = MuzzleLightIntensity;
        }
        var tint = underwater && PlayerWeaponsComponent != null ? PlayerWeaponsComponent.waterMuzzleFlashColor : Color.White;
        muzzleFlashColor = new Color(tint.R, tint.G, tint.B, Random.Range(0.4f, 0.5f));
        muzzleFlash.LocalRotation = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Random.Range(0f, 360f) * MathF.PI / 180f), muzzleFlash.LocalRotation);
        if (muzzleRendererComponent != null)
        {
            muzzleRendererComponent.Tint = FlashTint(muzzleFlashColor);
            muzzleRendererComponent.Enabled = true;
        }
    }

    // The flash's fade runs from about half down to nothing; drawn, it starts near full strength so the
    // core reads white-hot against a dark room. Only the picture changes: the fade's timing is the same.
    private static Color FlashTint(Color fade) => fade with { A = MathF.Min(1f, fade.A * 2f) };

    private void FadeFlashAndLight()
    {
        float dt = Clock.DeltaTime;
        if (muzzleRendererComponent is { Enabled: true } flash)
        {
            if (muzzleFlashColor.A > 0f)
            {
                muzzleFlashColor = muzzleFlashColor with { A = muzzleFlashColor.A - muzzleFlashReduction * dt };
                flash.Tint = FlashTint(muzzleFlashColor);
            }
            if (muzzleFlashColor.A <= 0f) flash.Enabled = false;
        }
        if (muzzleLightComponent is { Enabled: true } light)
        {
            if (light.Intensity > 0f && Clock.GameTime > shootStartTime + muzzleLightDelay)
                light.Intensity -= muzzleLightReduction * dt;
            if (light.Intensity <= 0f) light.Enabled = false;
        }
    }

    private void QueueShell()
    {
        if (shellEjectDelay <= 0f) { SpawnShell(); return; }
        // A case still waiting when the next shot comes leaves now rather than being lost.
        if (ShellPending) SpawnShell();
        _shellLeavesAt = Clock.GameTimeExact + shellEjectDelay;
    }

    // At most as many cases as can be out at once, so steady fire never takes one still in view.
    private CasePool? _cases;

    public static int ShellPoolSize(float lifetime, float fireRate) =>
        Math.Clamp((int)MathF.Ceiling(lifetime / MathF.Max(fireRate, 0.01f)) + 2, 2, 128);

    /// <summary>A physical case and its model thrown out of the ejection point.</summary>
    public void SpawnShell()
    {
        if (shellPrefabRB == null || shellPrefabMesh == null) return;
        shellEjectPos = shellEjectPositionZoom != null && Zoomed ? shellEjectPositionZoom : shellEjectPosition;
        var at = shellEjectPos ?? Transform;
        if (_cases == null || _cases.BodyTemplate != shellPrefabRB || _cases.ModelTemplate != shellPrefabMesh)
            _cases = new CasePool(shellPrefabRB, shellPrefabMesh, ShellPoolSize(shellDuration, fireRate));
        (shell, shell2) = _cases.Take(this, at.Position, at.Rotation);
        shell2.Transform.LocalScale = shellScale;
        shellEjectDirection = new Vector3(
            shellSide * (0.7f + 0.4f * Random.Value),
            shellUp * (0.6f + 0.5f * Random.Value),
            shellForward * (0.4f + 0.2f * Random.Value));
        var body = shell.GetComponent<RigidBody>();
        // A reused case must not keep the tumble it had when it was put away.
        if (body != null) { body.Velocity = Vector3.Zero; body.AngularVelocity = Vector3.Zero; }
        body?.AddForce(Transform.TransformDirection(shellEjectDirection) * shellForce, ForceMode.Impulse);
        if (shell.GetComponent<ShellEjector>() is { } ejector)
        {
            ejector.playerObj = playerObj;
            ejector.playerRB = playerObj?.GetComponent<RigidBody>();
            ejector.RBComponent = body;
            ejector.FPSPlayerComponent = FPSPlayerComponent;
            ejector.shellMesh = shell2.Transform;
            ejector.gunObj = Object;
            ejector.reuse = true;
            ejector.Launch();
        }
        // Cases stay in the world rather than under the weapon: a case that turned with the view would
        // never reach the floor.
    }
}
