using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Engine.Physics;

/// <summary>
/// An upright capsule moved by sweeping it through the world (not simulated): it slides along walls,
/// climbs steps up to <see cref="StepHeight"/>, will not walk up slopes steeper than
/// <see cref="SlopeLimit"/>, and keeps to the ground when walking down stairs and ramps. Queries see
/// it as a capsule collider on its object's layer; ignored layer pairs let it pass through things.
/// </summary>
public sealed class CharacterMover : Collider
{
    private float _radius = 0.4f;
    private float _height = 1.8f;
    private Vector3 _center;

    public float Radius { get => _radius; set => Set(ref _radius, value); }
    /// <summary>Full height including both caps; crouching lowers it (the capsule is rebuilt at once).</summary>
    public float Height { get => _height; set => Set(ref _height, value); }
    /// <summary>Capsule centre relative to the object's position, in world axes (the capsule never tilts).</summary>
    public Vector3 Center { get => _center; set => Set(ref _center, value); }
    public float StepHeight = 0.35f;
    public float SlopeLimit = 45f;
    public float SkinWidth = 0.02f;

    private const float MinMove = 1e-5f;

    public bool IsGrounded { get; private set; }
    /// <summary>Velocity of the last move (its displacement over the step's time).</summary>
    public Vector3 Velocity { get; private set; }
    public CollisionFlags LastFlags { get; private set; }
    /// <summary>Normal of the ground under the capsule after the last move (up when airborne).</summary>
    public Vector3 GroundNormal { get; private set; } = Vector3.UnitY;

    private float R => MathF.Max(Radius, 0.01f);
    private float HalfLength => MathF.Max(Height * 0.5f - R, 0f);
    private float WalkableY => MathF.Cos(Math.Clamp(SlopeLimit, 0f, 90f) * MathX.Deg2Rad) - 1e-4f;

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        float length = HalfLength * 2f;
        if (Center.LengthSquared() < 1e-12f) into.Add(new OwnedCapsule(this, R, length));
        else into.Add(new OwnedTransformed(this, new CapsuleShape(R, length), Center.ToJ(), JMatrix.Identity));
    }

    /// <summary>Moves by a world-space displacement for this step and reports what the capsule touched.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var scene = Object.Scene;
        if (Link == null || scene == null || !float.IsFinite(motion.X + motion.Y + motion.Z))
        {
            if (float.IsFinite(motion.X + motion.Y + motion.Z)) Transform.Position += motion;
            LastFlags = CollisionFlags.None;
            return CollisionFlags.None;
        }
        var world = scene.Physics;
        world.SyncMoving();

        var sweeper = world.Sweeper;
        sweeper.Begin(this, R, HalfLength, SkinWidth, WalkableY);
        var start = Transform.Position;
        var pos = start + Center;
        bool wasGrounded = IsGrounded;
        var flags = CollisionFlags.None;
        Vector3 groundNormal = Vector3.UnitY;
        bool grounded = false;

        sweeper.Depenetrate(ref pos);

        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        if (horizontal.LengthSquared() > MinMove * MinMove)
        {
            var plain = pos;
            var plainFlags = sweeper.Slide(ref plain, horizontal, horizontalPass: true, out var plainGround);
            if ((plainFlags & CollisionFlags.Sides) != 0 && StepHeight > 0f && (wasGrounded || motion.Y <= 0f)
                && sweeper.TryStep(pos, horizontal, StepHeight, out var stepped, out var stepFlags, out var stepGround)
                && Progress(stepped - pos, horizontal) > Progress(plain - pos, horizontal) + 1e-3f)
            {
                pos = stepped;
                flags |= stepFlags | CollisionFlags.Below;
                grounded = true;
                groundNormal = stepGround;
            }
            else
            {
                pos = plain;
                flags |= plainFlags;
                if ((plainFlags & CollisionFlags.Below) != 0) { grounded = true; groundNormal = plainGround; }
            }
        }

        if (MathF.Abs(motion.Y) > MinMove)
        {
            var vFlags = sweeper.Slide(ref pos, new Vector3(0f, motion.Y, 0f), horizontalPass: false, out var vGround);
            flags |= vFlags;
            if ((vFlags & CollisionFlags.Below) != 0) { grounded = true; groundNormal = vGround; }
            else if (motion.Y > 0f) grounded = false;
        }

        // Keep to the ground over step edges and down ramps unless leaving it on purpose.
        if (!grounded && motion.Y <= 0f)
        {
            float reach = wasGrounded ? StepHeight + SkinWidth * 2f : SkinWidth * 2f;
            if (sweeper.Probe(pos, reach, out float drop, out var n))
            {
                pos.Y -= MathF.Max(drop - SkinWidth, 0f);
                grounded = true;
                groundNormal = n;
                flags |= CollisionFlags.Below;
            }
        }

        Transform.Position = pos - Center;
        float dt = Clock.DeltaTime;
        Velocity = dt > 0f ? (Transform.Position - start) / dt : Vector3.Zero;
        IsGrounded = grounded;
        GroundNormal = grounded ? groundNormal : Vector3.UnitY;
        LastFlags = flags;
        world.SyncMoving();
        return flags;
    }

    private static float Progress(Vector3 moved, Vector3 horizontal)
    {
        float len = horizontal.Length();
        return len > 0f ? Vector3.Dot(new Vector3(moved.X, 0f, moved.Z), horizontal / len) : 0f;
    }

    protected override void OnCopied(CopyMap map)
    {
        base.OnCopied(map);
        IsGrounded = false;
        Velocity = Vector3.Zero;
        LastFlags = CollisionFlags.None;
    }
}
