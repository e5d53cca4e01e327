using Vaultbreak.Engine.Core;

namespace Vaultbreak.Game.partner;

/// <summary>One wave of the friendly side as designers describe it; kept as scene data.</summary>
public sealed class friendsMultiDimensionalInt
{
    public int[] NpcCounts = Array.Empty<int>();
    public int[] NpcLoads = Array.Empty<int>();
    public float[] NpcDelay = Array.Empty<float>();
    public SceneObject?[] NpcTypes = Array.Empty<SceneObject?>();
}
