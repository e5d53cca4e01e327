using Vaultbreak.Engine.Core;

namespace Vaultbreak.Engine.Physics;

/// <summary>Base of every collider; its layer is its object's layer.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger;
}
