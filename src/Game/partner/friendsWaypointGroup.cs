using Vaultbreak.Engine.Core;

namespace Vaultbreak.Game.partner;

/// <summary>A friendly patrol route: its child transforms, in child order, are the waypoints.</summary>
public sealed class friendsWaypointGroup : Component
{
    public bool drawWaypoints = true;
    public List<Transform> wayPoints = new();
    public Transform? myTransform;

    protected override void BeforeFirstFrame()
    {
        myTransform = Transform;
        wayPoints.Clear();
        foreach (var child in Transform.Children) wayPoints.Add(child);
    }
}
