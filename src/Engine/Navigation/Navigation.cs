using System.Numerics;

namespace Vaultbreak.Engine.Navigation;

/// <summary>
/// The scene's navigation: the mesh agents walk on (the level builder sets it and swaps it when a
/// layout activates) and the list of agents, which push each other apart through a coarse grid.
/// Get it with <c>scene.Service&lt;Navigation&gt;()</c>.
/// </summary>
public sealed class Navigation
{
    private NavMesh? _mesh;
    private readonly List<NavAgent> _agents = new();
    private readonly AgentGrid _grid = new();
    private long _gridFrame = -1;
    private int _nextSerial;

    public NavMesh? Mesh
    {
        get => _mesh;
        set
        {
            if (ReferenceEquals(_mesh, value)) return;
            _mesh = value;
            MeshVersion++;
        }
    }

    /// <summary>Bumped on every mesh change; agents re-place themselves when it moves.</summary>
    public int MeshVersion { get; private set; }

    public IReadOnlyList<NavAgent> Agents => _agents;

    public bool SamplePosition(Vector3 p, float maxDistance, out Vector3 nearest)
    {
        nearest = p;
        return _mesh != null && _mesh.SamplePosition(p, maxDistance, out nearest);
    }

    public bool FindPath(Vector3 from, Vector3 to, NavPath path)
    {
        if (_mesh != null) return _mesh.FindPath(from, to, path);
        path.Clear();
        return false;
    }

    public bool Raycast(Vector3 from, Vector3 to, out Vector3 hitPoint)
    {
        hitPoint = from;
        return _mesh == null || _mesh.Raycast(from, to, out hitPoint);
    }

    internal void Add(NavAgent agent)
    {
        if (_agents.Contains(agent)) return;
        agent.Serial = _nextSerial++;
        _agents.Add(agent);
    }

    internal void Remove(NavAgent agent) => _agents.Remove(agent);

    /// <summary>The agents' positions as they stood at the start of this frame's agent updates.</summary>
    internal AgentGrid GridFor(long frame)
    {
        if (_gridFrame != frame)
        {
            _gridFrame = frame;
            _grid.Rebuild(_agents);
        }
        return _grid;
    }
}
