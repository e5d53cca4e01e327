using Vaultbreak.Engine.Core;

namespace Vaultbreak.Kit.Npc;

/// <summary>A patrol route: its child transforms, in child order, are the waypoints.</summary>
public abstract class WaypointRoute : Component
{
    public bool drawWaypoints = true;
    public List<Transform> wayPoints = new();
    public Transform? myTransform;

    protected override void BeforeFirstFrame() => Collect();

    /// <summary>Refills <see cref="wayPoints"/> from the children.</summary>
    public void Collect()
    {
        myTransform = Transform;
        wayPoints.Clear();
        foreach (var child in Transform.Children) wayPoints.Add(child);
    }
}
