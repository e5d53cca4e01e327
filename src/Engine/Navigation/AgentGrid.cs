using System.Numerics;

namespace Vaultbreak.Engine.Navigation;

/// <summary>
/// A spatial hash of agent positions, rebuilt once a frame, for finding close neighbours cheaply.
/// Cells are sized by the widest agent, so a query looks at a few cells' worth of agents even in a crowd.
/// </summary>
internal sealed class AgentGrid
{
    public const float MinCellSize = 0.5f, MaxCellSize = 4f;
    // Beyond this many overlaps the push already points out of the crowd; more only costs time.
    public const int MaxPushers = 16;
    private const int BucketCount = 4096;

    public float CellSize { get; private set; } = 2f;

    private readonly int[] _head = new int[BucketCount];
    private int[] _next = new int[64];
    private Vector3[] _position = new Vector3[64];
    private float[] _radius = new float[64];
    private float[] _height = new float[64];
    private NavAgent[] _agent = new NavAgent[64];
    public int Count { get; private set; }
    public float MaxRadius { get; private set; }

    public void Rebuild(List<NavAgent> agents)
    {
        Array.Fill(_head, -1);
        if (_next.Length < agents.Count)
        {
            int size = Math.Max(agents.Count, _next.Length * 2);
            _next = new int[size]; _position = new Vector3[size]; _radius = new float[size];
            _height = new float[size]; _agent = new NavAgent[size];
        }
        Count = 0;
        MaxRadius = 0f;
        foreach (var a in agents)
            if (a.IsOnNavMesh && a.PushApart) MaxRadius = MathF.Max(MaxRadius, a.Radius);
        CellSize = Math.Clamp(MaxRadius * 2f, MinCellSize, MaxCellSize);
        foreach (var a in agents)
        {
            if (!a.IsOnNavMesh || !a.PushApart) continue;
            int i = Count++;
            _position[i] = a.SurfacePosition;
            _radius[i] = a.Radius;
            _height[i] = a.Height;
            _agent[i] = a;
            int b = Bucket(Cell(_position[i].X), Cell(_position[i].Z));
            _next[i] = _head[b];
            _head[b] = i;
        }
        // Drop references to agents beyond the live count so destroyed ones can be collected.
        Array.Clear(_agent, Count, _agent.Length - Count);
    }

    /// <summary>
    /// Sum of the pushes that move <paramref name="self"/> out of its neighbours (half of each overlap). A
    /// neighbour ahead also makes it step to the right, so that two agents meeting head-on pass each other.
    /// </summary>
    public Vector3 Separation(NavAgent self, Vector3 position, float radius, float height, Vector3 heading)
    {
        float hl = MathF.Sqrt(heading.X * heading.X + heading.Z * heading.Z);
        var right = hl > 1e-5f ? new Vector3(heading.Z / hl, 0f, -heading.X / hl) : Vector3.Zero;
        var push = Vector3.Zero;
        int pushers = 0;
        float reach = radius + MaxRadius;
        int x0 = Cell(position.X - reach), x1 = Cell(position.X + reach);
        int z0 = Cell(position.Z - reach), z1 = Cell(position.Z + reach);
        for (int cz = z0; cz <= z1; cz++)
        for (int cx = x0; cx <= x1; cx++)
        {
            for (int i = _head[Bucket(cx, cz)]; i >= 0; i = _next[i])
            {
                if (ReferenceEquals(_agent[i], self)) continue;
                var other = _position[i];
                // Agents on different floors do not touch.
                if (MathF.Abs(other.Y - position.Y) >= MathF.Max(height, _height[i])) continue;
                if (Cell(other.X) != cx || Cell(other.Z) != cz) continue;
                float dx = position.X - other.X, dz = position.Z - other.Z;
                float min = radius + _radius[i];
                float d2 = dx * dx + dz * dz;
                if (d2 >= min * min) continue;
                if (++pushers > MaxPushers) return push;
                float d = MathF.Sqrt(d2);
                if (d < 1e-4f)
                {
                    // Exactly on top of each other: split them sideways, the older agent to the left.
                    push += new Vector3(self.Serial < _agent[i].Serial ? -1f : 1f, 0f, 0f) * (min * 0.5f);
                    continue;
                }
                float overlap = (min - d) * 0.5f;
                push += new Vector3(dx / d, 0f, dz / d) * overlap;
                // dx, dz point from the neighbour to us: it is ahead when that runs against our heading.
                if (dx * heading.X + dz * heading.Z < 0f) push += right * overlap;
            }
        }
        return push;
    }

    private int Cell(float v) => (int)MathF.Floor(v / CellSize);
    private static int Bucket(int cx, int cz) => (int)(((uint)cx * 73856093u ^ (uint)cz * 19349663u) & (BucketCount - 1));
}
