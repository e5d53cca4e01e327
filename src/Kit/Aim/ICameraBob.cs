using System.Numerics;

namespace Vaultbreak.Kit.Aim;

/// <summary>The camera's follow component, which takes the bob angles and offsets the aim controller computes.</summary>
public interface ICameraBob
{
    /// <summary>Pitch, yaw and roll of the bob, in degrees.</summary>
    Vector3 BobAngles { get; set; }
    /// <summary>Side (X) and up (Y) offset of the camera, in metres.</summary>
    Vector2 BobOffset { get; set; }
}
