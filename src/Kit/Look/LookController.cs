using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Kit.Ui;

namespace Vaultbreak.Kit.Look;

/// <summary>
/// Turns the view from the look axes: yaw on the player's body, yaw and pitch on this object (the
/// camera's parent). Weapons push recoilX/recoilY, which add to the view and settle back to zero.
/// </summary>
public sealed class LookController : Component
{
    public float sensitivity = 3f;
    /// <summary>Multiplier while aiming; the aim controller sets it from the held weapon.</summary>
    public float zoomSensitivity = 1f;
    public float minimumPitch = -85f, maximumPitch = 85f;
    public float recoilX, recoilY;
    public float recoilRecoverySpeed = 6f;
    public float yaw, pitch;

    public SceneObject? playerObj;
    public ILookInput? InputComponent;
    public TouchLookArea? touchLook;

    protected override void BeforeFirstFrame()
    {
        InputComponent ??= playerObj?.GetComponent<ILookInput>();
        if (playerObj != null) yaw = playerObj.Transform.EulerAngles.Y;
    }

    protected override void EveryFrame()
    {
        float dt = Clock.DeltaTime;
        float gain = sensitivity * zoomSensitivity;
        float dx = 0f, dy = 0f;
        if (InputComponent != null) { var d = InputComponent.LookDelta; dx += d.X; dy += d.Y; }
        if (touchLook != null) { var d = touchLook.TakeDelta(); dx += d.X; dy += d.Y; }
        if (dt > 0f) Turn(dx * gain, dy * gain);

        float settle = MathF.Exp(-recoilRecoverySpeed * dt);
        recoilX *= settle;
        recoilY *= settle;
        Apply();
    }

    /// <summary>Turns by degrees: positive yaw turns right, positive up looks up.</summary>
    public void Turn(float yawDegrees, float upDegrees)
    {
        yaw = MathX.Wrap360(yaw + yawDegrees);
        pitch = MathX.Clamp(pitch - upDegrees, minimumPitch, maximumPitch);
    }

    /// <summary>Pitch of the view including the recoil climb, within the limits.</summary>
    public float ViewPitch => MathX.Clamp(pitch - recoilY, minimumPitch, maximumPitch);

    private void Apply()
    {
        if (playerObj != null) playerObj.Transform.Rotation = MathX.Euler(0f, yaw, 0f);
        Transform.Rotation = MathX.Euler(new Vector3(ViewPitch, yaw + recoilX, 0f));
    }
}
