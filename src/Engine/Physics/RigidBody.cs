/*
 * Holds the mass, gravity, motion type and velocities of an object's physics body and passes them
 * to a Jitter2 body while one is linked. Enabling the component registers it with the scene's
 * physics, disabling unregisters it and destroying discards it. Property setters store the value
 * first and then push it to the linked body, so settings made without one are kept in the fields.
 * Force methods store nothing: they act on a linked dynamic body or return at once.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Engine.Physics;

/// <summary>
/// A simulated body. Its colliders are those on its object and on children without a body of their
/// own. The body drives the object's transform after each physics step; moving the transform by hand
/// teleports the body. Forces before the body is in the world are dropped.
/// </summary>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    /// <summary>
    /// Plain fields, unlike Mass: writing them neither reaches the linked body nor wakes it.
    /// </summary>
    public float Drag;
    public float AngularDrag = 0.05f;

    /// <summary>
    /// Null while no body is linked, so test it, or Body, before going through to the simulation.
    /// </summary>
    internal BodyLink? Link;
    /// <summary>The body kept in the world while the component is off.</summary>
    internal BodyLink? Parked;

    internal Jitter2.Dynamics.RigidBody? Body => Link?.Body;

    public float Mass
    {
        get => _mass;
        // The floor keeps 1 / mass finite: a mass of 0 is stored as 0.0001.
        set { _mass = MathF.Max(value, 1e-4f); if (Link != null) Scene.Physics.ApplyMass(Link); }
    }

    public bool UseGravity
    {
        get => _useGravity;
        // Woken because a sleeping body would hang where it is until something else disturbed it.
        set { _useGravity = value; if (Body is { } b) { b.AffectedByGravity = value; b.SetActivationState(true); } }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Link != null) Scene.Physics.ApplyMotionType(Link);
        }
    }

    public Vector3 Velocity
    {
        // A linked body answers with its simulated velocity; the field answers only without one.
        get => Body is { } b ? b.Velocity.ToN() : _velocity;
        set
        {
            _velocity = value;
            // A body that isn't dynamic is left alone, so there the value goes to the field only.
            if (Body is { } b && b.MotionType == MotionType.Dynamic) { b.Velocity = value.ToJ(); b.SetActivationState(true); }
        }
    }

    public Vector3 AngularVelocity
    {
        get => Body is { } b ? b.AngularVelocity.ToN() : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body is { } b && b.MotionType == MotionType.Dynamic) { b.AngularVelocity = value.ToJ(); b.SetActivationState(true); }
        }
    }

    /// <summary>The body's centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Body is { } b ? b.Position.ToN() : Transform.Position;

    /// <summary>
    /// Also false when no body is linked.
    /// </summary>
    public bool IsSleeping => Body is { } b && !b.IsActive;

    public void WakeUp() => Body?.SetActivationState(true);

    public void AddForce(Vector3 f, ForceMode mode = ForceMode.Force)
    {
        if (Body is not { } b || b.MotionType != MotionType.Dynamic) return;
        var j = f.ToJ();
        switch (mode)
        {
            case ForceMode.Force: b.AddForce(j); break;
            // Multiplied by mass to cancel the solver's division by it, so bodies of any mass gain
            // the same speed.
            case ForceMode.Acceleration: j *= b.Mass; b.AddForce(j); break;
            // Changes velocity at once rather than at the next step: an impulse of 10 on mass 2
            // adds 5.
            case ForceMode.Impulse: b.Velocity += j * (1f / b.Mass); break;
            default: b.Velocity += j; break;
        }
        b.SetActivationState(true);
    }

    public void AddForceAtPosition(Vector3 f, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (Body is not { } b || b.MotionType != MotionType.Dynamic) return;
        var j = f.ToJ();
        var p = worldPoint.ToJ();
        switch (mode)
        {
            case ForceMode.Force: b.AddForce(j, p); break;
            case ForceMode.Acceleration: j *= b.Mass; b.AddForce(j, p); break;
            case ForceMode.Impulse: b.ApplyImpulse(j, p); break;
            // The remaining mode is a velocity change; scaling by mass turns it into the impulse
            // that gives it.
            default: j *= b.Mass; b.ApplyImpulse(j, p); break;
        }
        b.SetActivationState(true);
    }

    public void AddTorque(Vector3 t, ForceMode mode = ForceMode.Force)
    {
        if (Body is not { } b || b.MotionType != MotionType.Dynamic) return;
        var j = t.ToJ();
        var invInertia = b.InverseInertia;
        switch (mode)
        {
            case ForceMode.Force: b.Torque += j; break;
            case ForceMode.Impulse: b.AngularVelocity += JVector.Transform(j, invInertia); break;
            // Adds one physics step's worth of spin immediately, ignoring inertia, so a lasting
            // acceleration needs a call every step.
            case ForceMode.Acceleration: b.AngularVelocity += j * Clock.PhysicsStep; break;
            default: b.AngularVelocity += j; break;
        }
        b.SetActivationState(true);
    }

    /// <summary>
    /// Pushes the body away from <paramref name="center"/> with an impulse that falls off linearly to
    /// zero at <paramref name="radius"/>; <paramref name="upwards"/> lowers the centre to lift the body.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 center, float radius, float upwards = 0f)
    {
        if (Body is not { } b || b.MotionType != MotionType.Dynamic) return;
        var origin = center - new Vector3(0f, upwards, 0f);
        var at = b.Position.ToN();
        var d = at - origin;
        float dist = d.Length();
        // Distance runs from the lowered centre, so raising upwards can put a body above it out of
        // range. A radius of zero or less means no limit and no falloff.
        if (radius > 0f && dist > radius) return;
        // With force 10, radius 4 and distance 1, falloff is 0.75 and the impulse 7.5.
        float falloff = radius > 0f ? 1f - dist / radius : 1f;
        // At the centre itself there is no direction to normalise, so the push goes straight up.
        var dir = dist > 1e-5f ? d / dist : Vector3.UnitY;
        AddForce(dir * (force * falloff), ForceMode.Impulse);
    }

    protected override void OnEnabled()
    {
        if (Object.Scene is { } s) s.Physics.Register(this);
    }

    protected override void OnDisabled()
    {
        if (Object.Scene is { } s) s.Physics.Unregister(this);
    }

    protected override void OnDestroyed()
    {
        if (Object.Scene is { } s) s.Physics.Discard(this);
    }

    protected override void OnCopied(CopyMap map)
    {
        // A copy must not hold its source's links, or two components would steer one body.
        Link = null;
        Parked = null;
    }

    /// <summary>
    /// Writes the fields directly, since the property setters would also push to the body and wake
    /// it.
    /// </summary>
    internal void StoreVelocities(Vector3 v, Vector3 w) { _velocity = v; _angularVelocity = w; }
    internal Vector3 PendingVelocity => _velocity;
    internal Vector3 PendingAngularVelocity => _angularVelocity;
}
