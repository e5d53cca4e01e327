using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Vaultbreak.Engine.Physics;

/// <summary>
/// The physics library marks its contact solver and its penetration search to be compiled fully
/// optimised on first use, which leaves them out of the precompiled image: the first capsule to
/// touch a body in a fight, or the first bodies to meet, stalled their frame while the JIT compiled
/// them (some 10 ms for the capsule alone). A small world of its own, run once on a worker at
/// start-up, meets each of them first: bodies of the shapes the game uses falling onto a box and a
/// triangle mesh, and the penetration tests the character mover and the overlap queries make.
/// </summary>
public static class PhysicsWarmUp
{
    /// <summary>Runs the warm-up; true when every falling body ended on the ground and every probe was found in it, so each path ran.</summary>
    public static bool Run()
    {
        var world = new World { SolveMode = SolveMode.Deterministic };
        try
        {
            var ground = world.CreateRigidBody();
            ground.AddShape(new TransformedShape(new BoxShape(new JVector(8f, 1f, 8f)), new JVector(0f, -0.5f, 0f)));
            ground.MotionType = MotionType.Static;
            var floor = world.CreateRigidBody();
            var corners = new[] { new JVector(8f, 0.01f, -4f), new JVector(16f, 0.01f, -4f), new JVector(16f, 0.01f, 4f), new JVector(8f, 0.01f, 4f) };
            var mesh = new TriangleMesh(corners, new[] { 0, 2, 1, 0, 3, 2 }, true);
            foreach (var tri in TriangleShape.CreateAllShapes(mesh)) floor.AddShape(tri, MassInertiaUpdateMode.Preserve);
            floor.MotionType = MotionType.Static;

            RigidBodyShape[] falling = { new BoxShape(0.5f), new SphereShape(0.3f), new CapsuleShape(0.3f, 1f) };
            var bodies = new Jitter2.Dynamics.RigidBody[falling.Length * 2];
            for (int i = 0; i < falling.Length; i++)
            {
                for (int side = 0; side < 2; side++)
                {
                    var body = bodies[i * 2 + side] = world.CreateRigidBody();
                    body.AddShape(new TransformedShape(falling[i], JVector.Zero));
                    body.Position = new JVector(side == 0 ? -2f + 2f * i : 10f + 2f * i, 0.6f, 0f);
                }
            }
            for (int step = 0; step < 30; step++) world.Step(1f / 60f, false);
            bool met = true;
            foreach (var body in bodies) met &= body.Contacts.Count > 0;

            var groundShape = (RigidBodyShape)ground.Shapes[0];
            var at = new JVector(0f, 0.2f, 0f);
            var up = JQuaternion.Identity;
            var capsule = SupportPrimitives.CreateCapsule(0.3f, 0.6f);
            met &= NarrowPhase.MprEpa(capsule, groundShape, up, ground.Orientation, at, ground.Position, out _, out _, out _, out _, 0.05f);
            var sphere = SupportPrimitives.CreateSphere(0.3f);
            met &= NarrowPhase.MprEpa(sphere, groundShape, up, ground.Orientation, at, ground.Position, out _, out _, out _, out _, 0.05f);
            met &= NarrowPhase.Overlap(sphere, groundShape, up, ground.Orientation, at, ground.Position);
            var box = SupportPrimitives.CreateBox(new JVector(0.3f));
            met &= NarrowPhase.MprEpa(box, groundShape, up, ground.Orientation, at, ground.Position, out _, out _, out _, out _, 0.05f);
            met &= NarrowPhase.Overlap(box, groundShape, up, ground.Orientation, at, ground.Position);
            met &= NarrowPhase.Overlap(capsule, groundShape, up, ground.Orientation, at, ground.Position);
            return met;
        }
        finally { world.Dispose(); }
    }
}
