using System.Numerics;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Engine.Navigation;

/// <summary>
/// Walks its object over the scene's navigation mesh: plans a path to the destination, follows the
/// corners with limited acceleration, turns toward its motion, keeps to the mesh (ramps and stairs
/// included) and stands <see cref="BaseOffset"/> above the surface.
/// </summary>
public sealed class NavAgent : Component
{
    /// <summary>How far from the mesh an agent (or a warp target) may be and still be placed on it.</summary>
    public const float PlacementDistance = 1.5f;
    private const float CornerReach = 0.1f;
    // Being held against an edge this long means the plan no longer fits; plan again.
    private const float ReplanWhenBlockedFor = 0.3f;
    // A corner this far above or below counts as being on another floor.
    private const float WrongFloorHeight = 1f;

    public float Speed = 3.5f;
    public float Acceleration = 8f;
    /// <summary>Degrees per second.</summary>
    public float AngularSpeed = 120f;
    public float Radius = 0.4f;
    public float Height = 1.8f;
    public float StoppingDistance;
    /// <summary>Vertical offset of the object above the mesh surface; lowering it sinks the body into the floor.</summary>
    public float BaseOffset;
    public bool UpdateRotation = true;
    public bool UpdatePosition = true;
    /// <summary>Agents closer than the sum of their radii push each other apart (a stopped agent is not pushed).</summary>
    public bool PushApart = true;

    private Navigation? _nav;
    private NavMesh? _mesh;
    private int _meshVersion = -1;
    private NavPath _path = new();
    private int _corner;
    private int _tri = -1;
    private Vector3 _surface;
    private Vector3 _lastWritten;
    private Vector3 _destination;
    private float _blockedTime;
    private float _lastReplan = float.NegativeInfinity;

    internal int Serial;

    public bool IsOnNavMesh { get; private set; }
    public bool IsStopped { get; set; }
    public Vector3 Velocity { get; private set; }
    public Vector3 DesiredVelocity { get; private set; }
    public NavPath Path => _path;
    public bool HasPath => _path.Status != NavPathStatus.None && _path.CornerCount > 0;
    /// <summary>Always false: paths are planned at once when the destination is set.</summary>
    public bool PathPending => false;
    /// <summary>The point on the mesh the agent stands on (its object is <see cref="BaseOffset"/> above it).</summary>
    public Vector3 SurfacePosition => _surface;
    /// <summary>The next corner the agent is heading for, or its own position without a path.</summary>
    public Vector3 SteeringTarget => HasPath ? _path[Math.Min(_corner, _path.CornerCount - 1)] : _surface;

    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>Distance left along the path; 0 without one.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath) return 0f;
            int c = Math.Min(_corner, _path.CornerCount - 1);
            float sum = Vector3.Distance(_surface, _path[c]);
            for (int i = c + 1; i < _path.CornerCount; i++) sum += Vector3.Distance(_path[i - 1], _path[i]);
            return sum;
        }
    }

    /// <summary>Plans a path to <paramref name="target"/>; false when the agent is off the mesh.</summary>
    public bool SetDestination(Vector3 target)
    {
        _destination = target;
        SyncWithMesh();
        if (!IsOnNavMesh || _mesh == null) { _path.Clear(); return false; }
        _blockedTime = 0f;
        if (!_mesh.FindPath(_tri, _surface, target, _path)) return false;
        _corner = 1;
        return true;
    }

    public void ResetPath()
    {
        _path.Clear();
        _corner = 0;
        DesiredVelocity = Vector3.Zero;
    }

    /// <summary>
    /// Places the agent on the mesh near <paramref name="position"/>, dropping its path. With no mesh
    /// near, nothing changes and the result is false.
    /// </summary>
    public bool Warp(Vector3 position)
    {
        SyncWithMesh();
        if (_mesh == null || _mesh.FindNearest(position, PlacementDistance, -1, out _) < 0) return false;
        ResetPath();
        Velocity = Vector3.Zero;
        Place(position);
        WriteTransform();
        return true;
    }

    protected override void OnEnabled()
    {
        _nav = Scene.Service<Navigation>();
        _nav.Add(this);
        _meshVersion = -1;
        SyncWithMesh();
    }

    protected override void OnDisabled()
    {
        _nav?.Remove(this);
    }

    protected override void OnCopied(CopyMap map)
    {
        // The copy must not share the template's path buffer.
        _path = new NavPath();
        _nav = null;
        _mesh = null;
        IsOnNavMesh = false;
        _tri = -1;
    }

    protected override void EveryFrame() => Step(Clock.DeltaTime);

    /// <summary>Follows the mesh the scene holds now; a new mesh places the agent again.</summary>
    private void SyncWithMesh()
    {
        if (_nav == null) return;
        if (_meshVersion == _nav.MeshVersion && ReferenceEquals(_mesh, _nav.Mesh)) return;
        _meshVersion = _nav.MeshVersion;
        _mesh = _nav.Mesh;
        bool hadPath = HasPath;
        ResetPath();
        Place(Transform.Position - new Vector3(0f, BaseOffset, 0f));
        if (hadPath && IsOnNavMesh) SetDestination(_destination);
    }

    private bool Place(Vector3 surfaceGuess)
    {
        _tri = _mesh?.FindNearest(surfaceGuess, PlacementDistance, -1, out _surface) ?? -1;
        IsOnNavMesh = _tri >= 0;
        _lastWritten = Transform.Position;
        return IsOnNavMesh;
    }

    internal void Step(float dt)
    {
        SyncWithMesh();
        if (_mesh == null) return;
        var now = Transform.Position;
        // Someone else moved the object: stand where they put it.
        if (UpdatePosition && now != _lastWritten)
        {
            Place(now - new Vector3(0f, BaseOffset, 0f));
            if (IsOnNavMesh && HasPath) SetDestination(_destination);
        }
        if (!IsOnNavMesh) return;
        if (dt <= 0f) { WriteTransform(); return; }

        var desired = Vector3.Zero;
        float toEnd = float.MaxValue;
        bool lastCorner = false;
        if (HasPath && !IsStopped && AdvanceCorners())
        {
            int last = _path.CornerCount - 1;
            var target = _path[_corner];
            lastCorner = _corner == last;
            float remaining = RemainingDistance;
            toEnd = lastCorner ? NavGeometry.DistanceXZ(_surface, target) : float.MaxValue;
            if (remaining > StoppingDistance && (!lastCorner || toEnd > 1e-4f))
            {
                float cap = Speed;
                // Brake so as to come to rest at the stopping distance rather than overshoot it.
                float brakeRoom = remaining - StoppingDistance;
                if (brakeRoom < Speed * Speed / (2f * MathF.Max(Acceleration, 1e-3f)))
                    cap = MathF.Min(cap, MathF.Sqrt(2f * Acceleration * brakeRoom));
                var dir = new Vector3(target.X - _surface.X, 0f, target.Z - _surface.Z);
                float len = dir.Length();
                if (len > 1e-6f) desired = dir * (cap / len);
            }
        }
        DesiredVelocity = desired;

        var vel = new Vector3(Velocity.X, 0f, Velocity.Z);
        vel = MathX.MoveTowards(vel, desired, Acceleration * dt);
        var step = vel * dt;
        bool arriving = lastCorner && desired != Vector3.Zero && step.Length() >= toEnd && StoppingDistance <= 0f;
        if (arriving)
        {
            var end = _path[_path.CornerCount - 1];
            step = new Vector3(end.X - _surface.X, 0f, end.Z - _surface.Z);
        }
        // A stopped agent holds its ground (a guard turning to shoot, a body); the others walk round it.
        if (PushApart && !IsStopped && _nav != null) step += _nav.GridFor(Clock.FrameCount).Separation(this, _surface, Radius, Height, desired);

        var from = _surface;
        _tri = _mesh.MoveAlongSurface(_tri, from, from + step, out _surface, out bool blocked);
        var moved = _surface - from;
        if (arriving) vel = Vector3.Zero;
        else if (blocked) vel = new Vector3(moved.X, 0f, moved.Z) / dt;
        Velocity = new Vector3(vel.X, moved.Y / dt, vel.Z);

        if (blocked && desired != Vector3.Zero)
        {
            _blockedTime += dt;
            if (_blockedTime >= ReplanWhenBlockedFor) Replan();
        }
        else _blockedTime = 0f;

        WriteTransform();
        if (UpdateRotation) TurnTowardMotion(dt);
    }

    /// <summary>Moves on past corners already reached; false when the path was dropped on the way.</summary>
    private bool AdvanceCorners()
    {
        int last = _path.CornerCount - 1;
        while (_corner <= last && NavGeometry.DistanceXZ(_surface, _path[_corner]) <= CornerReach)
        {
            // Right place seen from above but on another floor: the walk went astray, so plan again.
            if (MathF.Abs(_surface.Y - _path[_corner].Y) > WrongFloorHeight)
            {
                Replan();
                return HasPath;
            }
            if (_corner == last) break;
            _corner++;
        }
        if (_corner > last) _corner = last;
        return true;
    }

    private void Replan()
    {
        // Rate-limited so that a hopeless spot does not plan every frame.
        if (Clock.GameTime - _lastReplan < ReplanWhenBlockedFor) return;
        _lastReplan = Clock.GameTime;
        SetDestination(_destination);
    }

    private void WriteTransform()
    {
        if (!UpdatePosition) return;
        Transform.Position = _surface + new Vector3(0f, BaseOffset, 0f);
        _lastWritten = Transform.Position;
    }

    private void TurnTowardMotion(float dt)
    {
        float vx = Velocity.X, vz = Velocity.Z;
        if (vx * vx + vz * vz < 1e-4f) return;
        var forward = Transform.Forward;
        float yaw = MathF.Atan2(forward.X, forward.Z) * MathX.Rad2Deg;
        // Positive yaw turns +Z toward +X.
        float want = MathF.Atan2(vx, vz) * MathX.Rad2Deg;
        float turned = yaw + MathX.Clamp(MathX.DeltaAngle(yaw, want), -AngularSpeed * dt, AngularSpeed * dt);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turned * MathX.Deg2Rad);
    }
}
