using System.Numerics;

namespace Vaultbreak.Engine.Navigation;

/// <summary>
/// A way from one triangle into a neighbour across (part of) one of its edges. Inside one surface the
/// portal is the whole shared edge; where a ramp meets a floor it is the stretch the two edges share.
/// </summary>
internal readonly struct NavLink
{
    public NavLink(int neighbor, int edge, int neighborEdge, Vector3 a, Vector3 b)
    {
        Neighbor = neighbor;
        Edge = edge;
        NeighborEdge = neighborEdge;
        A = a;
        B = b;
    }

    public readonly int Neighbor;
    /// <summary>Edge of the owning triangle (0: v0-v1, 1: v1-v2, 2: v2-v0).</summary>
    public readonly int Edge;
    public readonly int NeighborEdge;
    /// <summary>Portal ends, in the order of the owning triangle's edge.</summary>
    public readonly Vector3 A, B;

    public Vector3 Middle => (A + B) * 0.5f;
}
