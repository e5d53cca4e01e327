using Vaultbreak.Kit.Npc;

namespace Vaultbreak.Game.partner;

/// <summary>A friendly patrol route (see <see cref="WaypointRoute"/>).</summary>
public sealed class friendsWaypointGroup : WaypointRoute
{
}
