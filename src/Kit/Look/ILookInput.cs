using System.Numerics;

namespace Vaultbreak.Kit.Look;

/// <summary>Look axes of this frame: yaw (X) and pitch (Y) deltas, already in view units.</summary>
public interface ILookInput
{
    Vector2 LookDelta { get; }
}
