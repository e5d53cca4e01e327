namespace Vaultbreak.Kit.Npc;

/// <summary>A hostile NPC's patrol route (see <see cref="WaypointRoute"/>).</summary>
public sealed class WaypointGroup : WaypointRoute
{
}
