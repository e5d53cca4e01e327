/*
 * Builds the view in a fixed order each frame: position first, then rotation, then the landing
 * dip. The position is a damped chase of the player, with the bob offset added after the damping
 * so that it is not smoothed away. The rotation decays toward the parent's and gets this frame's
 * bob, kick and roll added on top. Bob values arrive through ICameraBob, and the dip leaves
 * through the aim controller's jumpAmt. Much of the state carries over between frames, so a paused
 * frame must change none of it.
 */
using System.Numerics;
using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Kit.Aim;
using Vaultbreak.Kit.Movement;

namespace Vaultbreak.Game.player;

/// <summary>
/// Places and turns the first-person camera late in the frame: smooth follow with lean and bob, the
/// return to rest after pain jerks and weapon kicks, shake, lean and strafe roll, and the landing dip.
/// </summary>
public class CameraKick : Component, ICameraBob
{
    public SceneObject? gun;
    public SceneObject? playerObj;
    public SceneObject? weaponObj;
    public Transform? myTransform;
    public MovementController? FPSWalkerComponent;
    public AimController? IronsightsComponent;
    public FPSPlayer? FPSPlayerComponent;
    public ClipAnimation? AnimationComponent;
    public float CameraYawAmt, CameraPitchAmt, CameraRollAmt;
    public Vector3 bobAngles;
    public float returnSpeed = 4f;
    public bool landState;
    public float landStartTime;
    public float landElapsedTime;
    public float landTime = 0.35f;
    public float landAmt = 20f;
    public float landValue;
    public float gunDown;
    public float dampOriginX, dampOriginY;
    public Vector3 tempLerpPos;
    public Vector3 dampVel;
    public float camSmoothSpeed = 0.075f;
    public float lerpSpeedAmt;
    public Transform? playerObjTransform;
    public Transform? mainCameraTransform;
    public bool leanState;
    public Vector3 targetPos;
    public float strafeRollAmt;

    private const float ShakeRate = 75f;
    private const float CarriedSmoothTime = 0.025f;
    private const float OpeningReturnSpeed = 32f;
    private const float NormalReturnSpeed = 4f;

    protected override void BeforeFirstFrame()
    {
        myTransform = Transform;
        mainCameraTransform = Scene.Service<RenderWorld>().MainCamera?.Transform ?? Transform;
        // The view opens looking straight down and the return to rest swings it up to the look direction.
        var q = mainCameraTransform.Rotation;
        mainCameraTransform.Rotation = MathX.Euler(90f, q.Y, q.Z);
        if (playerObj != null)
        {
            playerObjTransform = playerObj.Transform;
            FPSWalkerComponent = playerObj.GetComponent<MovementController>();
            IronsightsComponent = playerObj.GetComponent<AimController>();
            FPSPlayerComponent = playerObj.GetComponent<FPSPlayer>();
            // Starts the damped position at the player, or the first frames would sweep the camera
            // in from the world origin.
            tempLerpPos = playerObjTransform.Position;
        }
        AnimationComponent = GetComponent<ClipAnimation>();
    }

    protected override void LateInFrame()
    {
        float dt = Clock.DeltaTime;
        if (Clock.TimeScale <= 0f || dt <= 0f || playerObjTransform == null || myTransform == null) return;
        var walker = FPSWalkerComponent;

        // The rotation step below adds these amounts every frame, so a value left over after the
        // last clip would keep turning the view. A missing animation component counts as no clip
        // playing.
        if (AnimationComponent is not { IsPlayingAny: true }) CameraYawAmt = CameraPitchAmt = CameraRollAmt = 0f;

        // The smoothing time itself changes gradually, by one second per second: going from 0.025
        // to the default 0.075 takes 0.05 s, which avoids a jump in how far the camera trails.
        lerpSpeedAmt = MathX.MoveTowards(lerpSpeedAmt, InNormalPlace() ? camSmoothSpeed : CarriedSmoothTime, dt);

        var right = playerObjTransform.Right;
        targetPos = playerObjTransform.Position + right * (walker?.leanPos ?? 0f);
        tempLerpPos = SmoothDamp(tempLerpPos, targetPos, ref dampVel, lerpSpeedAmt, dt);
        var camPos = tempLerpPos + right * dampOriginX + new Vector3(0f, dampOriginY, 0f);
        // The parent has to be moved first, because moving it carries this transform along; the
        // next line then puts the camera at the exact spot.
        if (myTransform.Parent != null) myTransform.Parent.Position = camPos;
        myTransform.Position = camPos;

        returnSpeed = Clock.TimeSinceSceneLoad < 1f ? OpeningReturnSpeed : NormalReturnSpeed;
        var aim = IronsightsComponent;
        strafeRollAmt = aim == null ? 0f : walker is { sprintActive: true } ? aim.sprintStrafeRoll : aim.walkStrafeRoll;

        // At speed 4 and 60 frames a second this removes about 7% of the remaining turn per frame,
        // at the opening speed of 32 about 53%. The clamp makes a long frame land on rest instead
        // of overshooting it.
        myTransform.LocalRotation = Quaternion.Slerp(myTransform.LocalRotation, Quaternion.Identity, MathX.Clamp01(dt * returnSpeed));
        var e = myTransform.LocalEulerAngles;
        float leanAmt = walker?.leanAmt ?? 0f, inputX = walker?.inputX ?? 0f;
        // Lean and strafe roll are scaled by the same dt * returnSpeed as the decay above, so a
        // held lean settles instead of growing: a steady leanAmt of 1 ends near 3 degrees of roll.
        // Bob angles go in unscaled, as this frame's full amount.
        myTransform.LocalEulerAngles = new Vector3(
            e.X - bobAngles.X + CameraPitchAmt * dt * ShakeRate,
            e.Y + bobAngles.Y + CameraYawAmt * dt * ShakeRate,
            e.Z - bobAngles.Z + CameraRollAmt * dt * ShakeRate - 3f * leanAmt * dt * returnSpeed - inputX * strafeRollAmt * dt * returnSpeed);

        LandingDip(walker, dt);
    }

    /// <summary>
    /// Tells whether the player hangs where it normally does: at the top level when
    /// removePrefabRoot is set, otherwise under the walker's mainObj. Any other parent selects the
    /// shorter smoothing time, so the camera follows more tightly. The caller has already checked
    /// playerObjTransform for null.
    /// </summary>
    private bool InNormalPlace()
    {
        var parent = playerObjTransform!.Parent;
        if (FPSPlayerComponent is { removePrefabRoot: true }) return parent == null;
        return parent != null && parent.Object == FPSWalkerComponent?.mainObj;
    }

    private void LandingDip(MovementController? walker, float dt)
    {
        float now = Clock.GameTime;
        landElapsedTime = now - landStartTime;
        // A fall shorter than 1.25 still counts as ground, so small steps do not set off a dip.
        // Without a walker the player counts as grounded.
        bool onGround = walker == null || (walker.fallingDistance < 1.25f && !walker.jumping);
        if (onGround)
        {
            if (!landState) { landStartTime = now; landState = true; }
        }
        else if (landState && landElapsedTime >= landTime) landState = false;

        if (landElapsedTime < landTime)
        {
            // The value sinks for the first half of landTime and climbs back in the second. With
            // the defaults it bottoms out near -3.5, which gives a gunDown of about -0.036, or
            // half that when zoomed. The reset to 0 afterwards clears what uneven frame times
            // leave over.
            if (landElapsedTime > landTime * 0.5f) landValue += landAmt * dt;
            else landValue -= landAmt * dt;
        }
        else landValue = 0f;

        gunDown = landValue / (FPSPlayerComponent is { zoomed: true } ? 192f : 96f);
        if (IronsightsComponent != null) IronsightsComponent.jumpAmt = gunDown;
    }

    private static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float dt)
    {
        // A smoothing time of zero means no lag: it jumps to the target and drops the stored
        // velocity.
        if (smoothTime <= 0f) { velocity = Vector3.Zero; return target; }
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        var r = new Vector3(
            MathX.SmoothDamp(current.X, target.X, ref vx, smoothTime, dt),
            MathX.SmoothDamp(current.Y, target.Y, ref vy, smoothTime, dt),
            MathX.SmoothDamp(current.Z, target.Z, ref vz, smoothTime, dt));
        velocity = new Vector3(vx, vy, vz);
        return r;
    }

    Vector3 ICameraBob.BobAngles { get => bobAngles; set => bobAngles = value; }
    /// <summary>
    /// X shifts the camera along the player's right, Y along the world's up axis.
    /// </summary>
    Vector2 ICameraBob.BobOffset { get => new(dampOriginX, dampOriginY); set => (dampOriginX, dampOriginY) = (value.X, value.Y); }
}
