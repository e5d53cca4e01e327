using Vaultbreak.Engine.Core;

namespace Vaultbreak.Engine.Physics;

/// <summary>The scene's physics world. Stepped by the runtime once per physics step.</summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly Scene _scene;

    public PhysicsWorld(Scene scene) => _scene = scene;

    /// <summary>Advances bodies by one step and reports trigger contacts.</summary>
    public void Step(float dt) { }

    public void Dispose() { }
}
