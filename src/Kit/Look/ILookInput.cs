namespace Vaultbreak.Kit.Look;

/// <summary>Look axes of this frame: yaw and pitch deltas, already in view units.</summary>
public interface ILookInput
{
    float lookX { get; }
    float lookY { get; }
}
