using System.Numerics;

namespace Vaultbreak.Kit.Aim;

/// <summary>The camera's follow component, which takes the bob angles and offsets the aim controller computes.</summary>
public interface ICameraBob
{
    Vector3 bobAngles { get; set; }
    float dampOriginX { get; set; }
    float dampOriginY { get; set; }
}
