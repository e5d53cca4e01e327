using System.Numerics;
using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Core;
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

    Vector3 ICameraBob.bobAngles { get => bobAngles; set => bobAngles = value; }
    float ICameraBob.dampOriginX { get => dampOriginX; set => dampOriginX = value; }
    float ICameraBob.dampOriginY { get => dampOriginY; set => dampOriginY = value; }
}
