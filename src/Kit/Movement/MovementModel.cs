using System.Numerics;

namespace Vaultbreak.Kit.Movement;

[Flags]
public enum MoveContact { None = 0, Sides = 1, Above = 2, Below = 4 }

/// <summary>The world as the movement model sees it: a capsule that moves and slides, and a headroom test.</summary>
public interface IMoveBody
{
    Vector3 Position { get; }
    MoveContact Move(Vector3 motion);
    /// <summary>True when a capsule of this height, standing on the current feet, fits.</summary>
    bool HasHeadroom(float height);
}

/// <summary>Speeds, responses and postures of the player's movement.</summary>
public struct MovementTuning
{
    public float WalkSpeed, SprintSpeed, CrouchSpeed, ProneSpeed, BackwardFactor;
    /// <summary>Rate (1/s) at which velocity approaches the wished velocity on the ground and in the air.</summary>
    public float GroundResponse, AirResponse;
    public float JumpSpeed, Gravity, MaxFallSpeed, GroundStick;
    public float StandHeight, CrouchHeight, ProneHeight;
    /// <summary>Eye heights above the player's origin (the standing capsule's centre).</summary>
    public float StandEye, CrouchEye, ProneEye;
    public float PostureRate;

    public static MovementTuning Default => new()
    {
        WalkSpeed = 4f, SprintSpeed = 7.5f, CrouchSpeed = 2f, ProneSpeed = 1f, BackwardFactor = 0.75f,
        GroundResponse = 14f, AirResponse = 2f,
        JumpSpeed = 5.5f, Gravity = 18f, MaxFallSpeed = 40f, GroundStick = 2f,
        StandHeight = 1.8f, CrouchHeight = 1.1f, ProneHeight = 0.5f,
        StandEye = 0.7f, CrouchEye = 0.05f, ProneEye = -0.55f,
        PostureRate = 10f,
    };
}

/// <summary>One frame's movement input.</summary>
public struct MoveCommand
{
    public float X, Y;
    public bool Sprint, Crouch, Prone, Jump;
    /// <summary>Firing, aiming or reloading this frame: any of them ends a sprint until sprint is released.</summary>
    public bool BreaksSprint;
}

public struct MovementState
{
    public Vector3 Velocity;
    public bool Grounded, Jumping, JumpedThisStep, Crouched, Prone, ProneHeld, ProneRisen;
    public bool SprintActive, CancelSprint, CanRun, Moving;
    public float Height, EyeHeight, AirTopY, FallingDistance;

    public static MovementState Standing(in MovementTuning t) => new()
    {
        Grounded = false, Height = t.StandHeight, EyeHeight = t.StandEye, AirTopY = float.NegativeInfinity,
    };
}

/// <summary>
/// Player movement as a function of state, command and world. Velocity follows the wished velocity
/// along an exponential curve and gravity is integrated exactly, so the path does not depend on how
/// the time is cut into frames.
/// </summary>
public static class MovementModel
{
    public static void Step(ref MovementState s, in MoveCommand c, in MovementTuning t, Vector3 forward, Vector3 right, float dt, IMoveBody body)
    {
        s.JumpedThisStep = false;
        if (dt <= 0f) return;
        UpdatePosture(ref s, c, t, dt, body);

        s.Moving = MathF.Abs(c.X) > 0.01f || MathF.Abs(c.Y) > 0.01f;
        s.SprintActive = c.Sprint && !s.Crouched && !s.Prone;
        if (!c.Sprint) s.CancelSprint = false;
        else if (c.BreaksSprint) s.CancelSprint = true;
        s.CanRun = s.SprintActive && !s.CancelSprint && c.Y > 0.01f && s.Grounded;

        float speed = s.Prone ? t.ProneSpeed : s.Crouched ? t.CrouchSpeed : s.CanRun ? t.SprintSpeed : t.WalkSpeed;
        var wish = new Vector2(c.X, c.Y);
        if (wish.LengthSquared() > 1f) wish = Vector2.Normalize(wish);
        if (wish.Y < 0f) wish.Y *= t.BackwardFactor;
        var flatForward = Flatten(forward);
        var flatRight = Flatten(right);
        var target = (flatRight * wish.X + flatForward * wish.Y) * speed;

        var vH = new Vector3(s.Velocity.X, 0f, s.Velocity.Z);
        float k = s.Grounded ? t.GroundResponse : t.AirResponse;
        float decay = MathF.Exp(-k * dt);
        var motion = target * dt + (vH - target) * ((1f - decay) / k);
        vH = target + (vH - target) * decay;

        float vy = s.Velocity.Y;
        if (c.Jump && s.Grounded && !s.Crouched && !s.Prone)
        {
            vy = t.JumpSpeed;
            s.Grounded = false;
            s.Jumping = true;
            s.JumpedThisStep = true;
            s.AirTopY = body.Position.Y;
        }
        if (s.Grounded)
        {
            // Pressed down hard enough to follow slopes and step-downs at the current speed.
            motion.Y = -(t.GroundStick + vH.Length()) * dt;
            vy = 0f;
        }
        else
        {
            motion.Y = vy * dt - 0.5f * t.Gravity * dt * dt;
            vy = MathF.Max(vy - t.Gravity * dt, -t.MaxFallSpeed);
        }

        var before = body.Position;
        var contact = body.Move(motion);
        var after = body.Position;

        if ((contact & MoveContact.Sides) != 0)
        {
            var moved = after - before;
            vH = new Vector3(moved.X, 0f, moved.Z) / dt;
        }
        if ((contact & MoveContact.Above) != 0 && vy > 0f) vy = 0f;

        if ((contact & MoveContact.Below) != 0 && vy <= 0f)
        {
            s.Grounded = true;
            s.Jumping = false;
            vy = 0f;
            s.FallingDistance = 0f;
            s.AirTopY = after.Y;
        }
        else
        {
            if (s.Grounded) { s.Grounded = false; s.AirTopY = before.Y; }
            if (after.Y > s.AirTopY) s.AirTopY = after.Y;
            s.FallingDistance = s.AirTopY - after.Y;
        }
        s.Velocity = new Vector3(vH.X, vy, vH.Z);
    }

    private static void UpdatePosture(ref MovementState s, in MoveCommand c, in MovementTuning t, float dt, IMoveBody body)
    {
        bool pronePress = c.Prone && !s.ProneHeld;
        s.ProneHeld = c.Prone;
        bool wasProne = s.Prone;
        if (pronePress)
        {
            if (!s.Prone) s.Prone = true;
            else if (body.HasHeadroom(c.Crouch ? t.CrouchHeight : t.StandHeight)) s.Prone = false;
        }
        if (s.Prone && (c.Jump || c.Sprint) && body.HasHeadroom(t.StandHeight)) s.Prone = false;
        if (wasProne && !s.Prone) s.ProneRisen = true;

        bool wantCrouch = c.Crouch && !s.Prone;
        if (wantCrouch) s.Crouched = true;
        else if (s.Crouched && (s.Prone || body.HasHeadroom(t.StandHeight))) s.Crouched = false;

        s.Height = s.Prone ? t.ProneHeight : s.Crouched ? t.CrouchHeight : t.StandHeight;
        float eye = s.Prone ? t.ProneEye : s.Crouched ? t.CrouchEye : t.StandEye;
        s.EyeHeight = eye + (s.EyeHeight - eye) * MathF.Exp(-t.PostureRate * dt);
        if (MathF.Abs(s.EyeHeight - eye) < 0.001f) s.EyeHeight = eye;
        if (s.ProneRisen && !s.Prone && s.EyeHeight >= t.StandEye - 0.001f) s.ProneRisen = false;
    }

    private static Vector3 Flatten(Vector3 v)
    {
        v.Y = 0f;
        float len = v.Length();
        return len > 1e-6f ? v / len : Vector3.Zero;
    }
}
