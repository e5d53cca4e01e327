using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;

namespace Vaultbreak.Engine.Tests.Physics;

/// <summary>A live scene to put colliders in, stepped at 60 frames a second with 50 Hz physics.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public readonly Runtime Runtime;
    public readonly HeadlessLoop Loop;

    public PhysicsFixture(float physicsStep = 0.02f)
    {
        Runtime = new Runtime(seed: 1);
        Runtime.Clock.PhysicsStep = physicsStep;
        Runtime.Scenes.Register(0, "Test", new DelegateSceneBuilder(_ => { }));
        Runtime.Scenes.StartWith(0);
        Loop = new HeadlessLoop(Runtime);
        // One frame in, so the clock has a frame time for movers' velocities.
        Loop.Step();
    }

    public Scene Scene => Runtime.Scene!;
    public PhysicsWorld World => Scene.Physics;

    public BoxCollider Box(Vector3 center, Vector3 size, int layer = 0, string name = "Box", bool trigger = false)
    {
        var o = Scene.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = center;
        var b = o.AddComponent<BoxCollider>();
        b.Size = size;
        b.IsTrigger = trigger;
        return b;
    }

    public CapsuleCollider Capsule(Vector3 center, float radius, float height, int layer = 0, string name = "Capsule")
    {
        var o = Scene.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = center;
        var c = o.AddComponent<CapsuleCollider>();
        c.Radius = radius; c.Height = height;
        return c;
    }

    public CharacterMover Mover(Vector3 feet, int layer = 11, string name = "Player")
    {
        var o = Scene.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = feet;
        var m = o.AddComponent<CharacterMover>();
        m.Center = new Vector3(0f, m.Height / 2f, 0f);
        return m;
    }

    /// <summary>Runs one physics step's worth of mover motion, with the clock inside a step.</summary>
    public void Step(int frames = 1) => Loop.Step(frames);

    public void Dispose() => Runtime.Dispose();
}
