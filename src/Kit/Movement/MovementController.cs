/*
 * Turns the player's input into movement once per frame. EveryFrame reads a command, lets
 * MovementModel.Step advance the private state, with MoverBody as its link to the character mover
 * and the physics scene, and copies the result into public fields for others to read. Lean is
 * worked out from those fresh fields, so it must come after the copy. OnCreated builds the tuning
 * and state, BeforeFirstFrame the mover and body, and frames before that do nothing. Water volumes
 * report separately through SetHeadUnderwater.
 */
using System.Numerics;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Kit.Props;

namespace Vaultbreak.Kit.Movement;

/// <summary>
/// The player's walking, sprinting, crouching, jumping and leaning on a character mover. The public
/// fields are the state the weapons, camera and NPCs read; inputX, inputY and cancelSprint are also
/// written by the player component.
/// </summary>
public sealed class MovementController : Component
{
    private const float LeanRate = 8f;
    private const float DrownAfter = 15f;
    private const float GaspAfter = 2f;

    public float walkSpeed = 4f, sprintSpeed = 7.5f, crouchSpeed = 2f, proneSpeed = 1f;
    public float jumpSpeed = 5.5f, gravity = 18f;
    public float standingHeight = 1.8f, crouchHeight = 1.1f, proneHeight = 0.5f;
    public float leanDistance = 0.45f;
    public int playerPartsLayer = GameLayers.PlayerParts;

    public float inputX, inputY;
    public bool sprintActive, cancelSprint, moving, canRun;
    public bool grounded, jumping;
    public float fallingDistance;
    public bool crouched, prone, proneMove, proneRisen;
    public float midPos, standingCamHeight;
    public float playerHeightMod;
    public bool hideWeapon, lowerGunForClimb, lowerGunForSwim;
    public bool holdingBreath, drowning, holdingObject;
    public float sprintStopTime;
    public Vector3 velocity;
    /// <summary>The player's capsule: the character mover, which queries see as the player's body.</summary>
    public CharacterMover? capsule;
    public float leanAmt, leanPos;
    public SceneObject? leanObj;
    public SphereCollider? leanCol;
    public SceneObject? mainObj;

    public IMovementInput? InputComponent;
    public IShooterPlayer? FPSPlayerComponent;
    public AudioSource? soundSource;

    private CharacterMover? _mover;
    private MoverBody? _body;
    private MovementState _state;
    private MovementTuning _tuning;
    private float _underwaterSince;

    public MovementTuning Tuning => _tuning;

    protected override void OnCreated()
    {
        mainObj ??= Transform.Parent?.Object ?? Object;
        RefreshTuning();
        // The standing state is built from the tuning, so RefreshTuning has to run first.
        _state = MovementState.Standing(_tuning);
        midPos = standingCamHeight = _tuning.StandEye;
    }

    protected override void BeforeFirstFrame()
    {
        InputComponent ??= GetComponent<IMovementInput>();
        FPSPlayerComponent ??= GetComponent<IShooterPlayer>();
        soundSource ??= GetComponent<AudioSource>();
        _mover = GetComponent<CharacterMover>() ?? Object.AddComponent<CharacterMover>();
        capsule = _mover;
        _mover.Height = standingHeight;
        _body = new MoverBody(this, _mover);
        if (leanObj == null) CreateLeanObject();
    }

    /// <summary>Re-reads the designer speeds and heights into the tuning table.</summary>
    public void RefreshTuning()
    {
        // Values that have no field here keep their defaults. A speed or height field changed
        // later reaches Step only when this method runs again.
        var t = MovementTuning.Default;
        t.WalkSpeed = walkSpeed; t.SprintSpeed = sprintSpeed; t.CrouchSpeed = crouchSpeed; t.ProneSpeed = proneSpeed;
        t.JumpSpeed = jumpSpeed; t.Gravity = gravity;
        t.StandHeight = standingHeight; t.CrouchHeight = crouchHeight; t.ProneHeight = proneHeight;
        _tuning = t;
    }

    private void CreateLeanObject()
    {
        leanObj = Object.AddChild("LeanHead");
        // HasHeadroom leaves this layer out, so the player's own lean collider is not taken for a
        // ceiling.
        leanObj.Layer = playerPartsLayer;
        leanCol = leanObj.AddComponent<SphereCollider>();
        leanCol.Radius = 0.2f;
        leanCol.Enabled = false;
        leanObj.AddComponent<LeanCollider>();
    }

    protected override void EveryFrame()
    {
        if (_body == null || _mover == null) return;
        float dt = Clock.DeltaTime;
        var cmd = ReadCommand();
        inputX = cmd.X;
        inputY = cmd.Y;

        // Goes in before the step and is read back after it, so a request from another component
        // reaches the model and the model's answer replaces it.
        _state.CancelSprint = cancelSprint;
        // Kept from the last frame so that sprintStopTime is stamped only on the change from able
        // to run to not.
        bool couldRun = canRun;
        var forward = Transform.Forward;
        var right = Transform.Right;
        MovementModel.Step(ref _state, cmd, _tuning, forward, right, dt, _body);

        ApplyPosture();
        sprintActive = _state.SprintActive;
        cancelSprint = _state.CancelSprint;
        canRun = _state.CanRun;
        moving = _state.Moving;
        grounded = _state.Grounded;
        jumping = _state.Jumping;
        fallingDistance = _state.FallingDistance;
        crouched = _state.Crouched;
        prone = _state.Prone;
        proneMove = prone && moving;
        proneRisen = _state.ProneRisen;
        midPos = _state.EyeHeight;
        standingCamHeight = _tuning.StandEye;
        velocity = _state.Velocity;
        if (couldRun && !canRun) sprintStopTime = Clock.GameTime;
        if (_state.JumpedThisStep) PlaySound(FPSPlayerComponent?.JumpSound);

        UpdateLean(cmd, dt);
        UpdateBreath();
    }

    private MoveCommand ReadCommand()
    {
        var cmd = new MoveCommand();
        var input = InputComponent;
        var player = FPSPlayerComponent;
        // Less than 1 hit point counts as dead, so 0.5 is not enough; without a player component
        // the body counts as alive. A dead or restarting player yields an empty command, and Step
        // still runs with it.
        bool alive = player == null || (player.HitPoints >= 1f && !player.Restarting);
        if (input == null || !alive) return cmd;
        var move = input.Move;
        cmd.X = MathX.Clamp(move.X, -1f, 1f);
        cmd.Y = MathX.Clamp(move.Y, -1f, 1f);
        cmd.Sprint = input.SprintHeld;
        cmd.Crouch = input.CrouchHeld;
        cmd.Prone = input.ProneHeld;
        cmd.Jump = input.JumpPressed;
        // Zoomed is checked besides the held button because aiming can stay on after the button is
        // released.
        cmd.BreaksSprint = input.FireHeld || input.ZoomHeld || input.ReloadPressed || (player?.Zoomed ?? false);
        return cmd;
    }

    private void ApplyPosture()
    {
        float h = _state.Height;
        // Moves the centre down by half the lost height so the feet stay put. With a standing
        // height of 1.8, crouching to 1.1 puts the centre at -0.35 and the bottom at -0.9, the
        // same as when standing.
        var center = new Vector3(0f, (h - _tuning.StandHeight) * 0.5f, 0f);
        _mover!.Height = h;
        _mover.Center = center;
    }

    private void UpdateLean(in MoveCommand cmd, float dt)
    {
        var input = InputComponent;
        float target = 0f;
        // In the air, running or prone, the target stays 0, so a lean already begun eases back
        // instead of snapping.
        if (input != null && grounded && !canRun && !prone)
        {
            if (input.LeanLeftHeld && !input.LeanRightHeld) target = -leanDistance;
            else if (input.LeanRightHeld && !input.LeanLeftHeld) target = leanDistance;
        }
        leanPos = target + (leanPos - target) * MathF.Exp(-LeanRate * dt);
        if (MathF.Abs(leanPos - target) < 0.0005f) leanPos = target;
        leanAmt = leanDistance > 0f ? leanPos / leanDistance : 0f;
        if (leanObj != null) leanObj.Transform.LocalPosition = new Vector3(leanPos, midPos, 0f);
        // The collider is on only past a tenth of the full lean, which is 0.045 m at the default
        // distance.
        if (leanCol != null) leanCol.Enabled = MathF.Abs(leanAmt) > 0.1f;
    }

    /// <summary>Tells the controller whether the player's head is under water (water volumes call it).</summary>
    public void SetHeadUnderwater(bool under)
    {
        // Repeated calls with the same value are ignored; otherwise each one would restart the
        // breath clock.
        if (under == holdingBreath) return;
        var now = Clock.GameTime;
        if (under) _underwaterSince = now;
        else
        {
            float held = now - _underwaterSince;
            // Must run before drowning is cleared. Surfacing after 1 s is silent, after 5 s plays
            // the gasp, and once drowning has set in plays the catch-breath sound instead.
            if (drowning) PlaySound(FPSPlayerComponent?.CatchBreathSound);
            else if (held > GaspAfter) PlaySound(FPSPlayerComponent?.GaspSound);
            drowning = false;
        }
        holdingBreath = under;
        lowerGunForSwim = under;
    }

    private void UpdateBreath()
    {
        // Drowning is only flagged here; it stays set until the head surfaces.
        if (holdingBreath && !drowning && Clock.GameTime - _underwaterSince > DrownAfter) drowning = true;
    }

    private void PlaySound(AudioClip? clip)
    {
        if (clip == null || soundSource == null) return;
        soundSource.PlayOneShot(clip, FPSPlayerComponent?.EffectsVolume ?? 1f);
    }

    /// <summary>The character mover and the world's headroom test behind the movement model.</summary>
    private sealed class MoverBody : IMoveBody
    {
        private readonly MovementController _owner;
        private readonly CharacterMover _mover;

        public MoverBody(MovementController owner, CharacterMover mover) { _owner = owner; _mover = mover; }

        public Vector3 Position => _mover.Transform.Position;

        /// <summary>
        /// The contact flags are converted by number, so both enums must keep matching values.
        /// </summary>
        public MoveContact Move(Vector3 motion) => (MoveContact)(int)_mover.Move(motion);

        public bool HasHeadroom(float height)
        {
            // Slightly thinner than the mover, so a wall the player is touching does not count as
            // a blocked ceiling.
            float r = _mover.Radius * 0.95f;
            var feet = Position + new Vector3(0f, _mover.Center.Y - _mover.Height * 0.5f, 0f);
            var a = feet + new Vector3(0f, r + 0.05f, 0f);
            // The top sphere ends at the asked height, but its centre never drops below the lower
            // one. With r = 0.38, a height of 1.8 gives centres at 0.43 and 1.42 above the feet; a
            // height of 0.5 gives 0.43 for both.
            var b = feet + new Vector3(0f, MathF.Max(height - r, r + 0.05f), 0f);
            // Without this mask the test could hit the player's own capsule and report no
            // headroom.
            int self = (1 << _owner.Object.Layer) | (1 << _owner.playerPartsLayer);
            return !_owner.Scene.Physics.CheckCapsule(a, b, r, Layers.All & ~self, TriggerRule.Ignore);
        }
    }
}
