using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Kit.Movement;
using Vaultbreak.Kit.Weapons;

namespace Vaultbreak.Kit.Effects;

/// <summary>
/// An ejected case: a small rigid body that bounces about, spun by the weapon's shell spin (up and
/// sideways), with the visible shell model following it, both removed after the shells' lifetime
/// (or switched off, when the weapon keeps its cases for reuse). The weapon fills the links when it
/// creates the shell, and calls Launch again each time it throws out a reused one.
/// </summary>
public sealed class ShellEjector : Component
{
    public SceneObject? playerObj;
    public RigidBody? playerRB;
    public RigidBody? RBComponent;
    public IShooterPlayer? FPSPlayerComponent;
    public Transform? shellMesh;
    public SceneObject? gunObj;

    public float rotateUp = 0.25f, rotateSide = 0.25f;
    public float duration = 5f;
    /// <summary>Turns per second of spin for a rotate value of 1.</summary>
    public float spinScale = 40f;
    public float startTime;
    public bool reuse;
    private bool _launched;

    protected override void BeforeFirstFrame()
    {
        if (!_launched) Launch();
    }

    /// <summary>Starts the case's life: its clock, the shooter's motion and a spin.</summary>
    public void Launch()
    {
        _launched = true;
        startTime = Clock.GameTime;
        RBComponent ??= GetComponent<RigidBody>();
        if (gunObj?.GetComponent<IHeldWeapon>() is { } weapon)
        {
            var shells = weapon.Shells;
            rotateUp = shells.Up;
            rotateSide = shells.Side;
            duration = shells.LifetimeSeconds;
        }
        if (RBComponent != null)
        {
            // Cases leave with the shooter's motion so they do not lag behind a running player.
            if (playerRB != null) RBComponent.Velocity += playerRB.Velocity;
            else if (playerObj?.GetComponent<MovementController>() is { } walker) RBComponent.Velocity += walker.velocity;
            RBComponent.AngularVelocity += Transform.TransformDirection(new Vector3(
                Random.Range(-rotateUp, rotateUp), rotateSide * Random.Range(0.5f, 1f), 0f)) * spinScale;
        }
    }

    protected override void LateInFrame()
    {
        if (Clock.GameTime - startTime > duration)
        {
            if (reuse)
            {
                if (shellMesh != null && shellMesh.Object.IsAlive) shellMesh.Object.SetActive(false);
                Object.SetActive(false);
                return;
            }
            if (shellMesh != null && shellMesh.Object.IsAlive) Destroy(shellMesh.Object);
            Destroy(Object);
            return;
        }
        if (shellMesh != null && shellMesh.Object.IsAlive && !shellMesh.IsChildOf(Transform))
            shellMesh.SetPositionAndRotation(Transform.Position, Transform.Rotation);
    }
}
